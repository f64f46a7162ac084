using Kestro.Engine;

namespace Kestro;

/// <summary>Turns a vehicle's contacts into damage: dents its visible and collision meshes around the contact, shoves
/// its movable parts, hurts the damageable parts near the hit and pushes its detachable parts towards coming loose.
/// Vertices are edited in cached copies and written back once per hit.</summary>
public class VehicleDamageController : Component
{
    /// <summary>Size of the ring of recorded contacts.</summary>
    public const int GizmoCount = 20;
    /// <summary>Impulses (N·s) are scaled by this into the units of a relative velocity.</summary>
    public const float ImpulseScale = 0.001f;
    /// <summary>A hit at or below this strength does nothing.</summary>
    public const float MinStrength = 1f;
    /// <summary>Below this facing-and-aim weight a damage point does nothing.</summary>
    public const float MinAimWeight = 0.02f;
    /// <summary>Other bodies lighter than this share of the vehicle's mass weaken the hit (by the square root).</summary>
    public const float LightBodyShare = 0.1f;
    private const float DirectionEpsilon = 0.00001f;

    /// <summary>Fall-off of every effect: 1 at the hit, 0 at the radius, as (1 − x)² of x = squared distance / squared radius.</summary>
    public static readonly Curve DefaultDistanceCurve = new(new CurveKey(0f, 1f, 0f, -2f), new CurveKey(1f, 0f, 0f, 0f));

    /// <summary>Overall strength (0..5): scales the hit threshold, the damage and the dent depth.</summary>
    public float DamageFactor = 1f;
    /// <summary>The largest damage force taken into account; a force of this size gives the full dent radius.</summary>
    public float MaxCollisionMagnitude = 50f;
    /// <summary>The largest scaled impulse taken into account for continuing contacts.</summary>
    public float MaxImpulseMagnitude = 35f;
    /// <summary>Dent radius (m) at a damage magnitude of <see cref="MaxCollisionMagnitude"/>.</summary>
    public float MaxDeformRadiusInMaxMag = 3f;
    /// <summary>Scale of vertex and part displacement.</summary>
    public float DeformMultiplier = 0.3f;
    public int MaxContactPoints = 2;
    /// <summary>After a processed hit, further hits are ignored this long (s).</summary>
    public float MinTimeBetweenCollisions = 0.1f;
    public Curve? DamageDistanceCurve = DefaultDistanceCurve;
    public bool UseNoise = true;
    /// <summary>Spatial frequency of the dent noise.</summary>
    public int NoiseSize = 10;
    public bool CalculateNormals = true;
    public List<MeshFilter> IgnoreDeformMeshes = new();
    public List<MeshCollider> IgnoreDeformColliders = new();
    /// <summary>Meshes and colliders below these objects (not on them) never deform.</summary>
    public List<SceneObject> IgnoreFindInChildsMeshesAndColliders = new();
    public bool EnableLogAndGizmo;
    /// <summary>Collision meshes take their dents once the vehicle has been free of contacts this long (s): a shape
    /// rebuilt mid-collision jolts the bodies that touch it, and cars bumped apart that way would meet again. A car
    /// leaning on a wall keeps its old hull until it pulls away. 0 rebuilds at once.</summary>
    public float ColliderRebuildDelay = 0.3f;
    /// <summary>Collision meshes take their dents once these have pushed a vertex this far (m): shallower dents barely
    /// change the shape, and each rebuild costs the physics a new shape and jolts the body's contacts.</summary>
    public float ColliderRebuildDepth = 0.1f;

    /// <summary>Raised after each applied damage point.</summary>
    public event Action<DamageData>? OnDamageAction;

    private SceneObject TR = null!;
    private RigidBody? RB;
    private DamageMeshData[] DamageableMeshes = Array.Empty<DamageMeshData>();
    private DetachableObject[] DetachableObjects = Array.Empty<DetachableObject>();
    private DamageableObjectData[] DamageableObjects = Array.Empty<DamageableObjectData>();
    private MoveableDO[] MoveObjects = Array.Empty<MoveableDO>();
    private int CurrentGizmoIndex;
    private readonly GizmoData[] GizmosData = new GizmoData[GizmoCount];
    private bool _started;
    private bool _collidersPending;
    private float _lastContactTime = float.NegativeInfinity;

    /// <summary>Game time of the last processed hit (0 before any).</summary>
    public float LastHitTime { get; private set; }
    /// <summary>The vehicle's centre in its own frame, from its deformable vertices.</summary>
    public Vector3 LocalCenterPoint { get; private set; }
    /// <summary>How many hits have been processed.</summary>
    public int HitCount { get; private set; }
    /// <summary>The deformable meshes in the order found (visible ones first).</summary>
    public IReadOnlyList<DamageMeshData> Meshes => DamageableMeshes;
    public IReadOnlyList<DetachableObject> Detachables => DetachableObjects;
    /// <summary>The last <see cref="GizmoCount"/> recorded contacts (with <see cref="EnableLogAndGizmo"/>).</summary>
    public ReadOnlySpan<GizmoData> Gizmos => GizmosData;

    private Vector3 CenterPoint => TR.TransformPoint(LocalCenterPoint);

    protected override void OnStart() => Setup();

    /// <summary>Finds the meshes and parts once; later calls do nothing.</summary>
    public void Setup()
    {
        if (_started) return;
        _started = true;
        TR = Object;
        RB = GetComponent<RigidBody>();
        var meshes = new List<DamageMeshData>();
        var filters = TR.GetComponentsInChildren<MeshFilter>();
        for (var i = 0; i < filters.Count; i++)
        {
            var filter = filters[i];
            if (filter.Mesh is not { VertexCount: > 0 } shared || IgnoreDeformMeshes.Contains(filter) || IsIgnoredBelow(filter.Object)) continue;
            // Every vehicle dents its own copy; copies of a template share the original.
            var mesh = shared.Clone();
            filter.Mesh = mesh;
            // On the GPU now, not when it first comes into view mid-drive (a door seen as the camera swings round).
            mesh.Upload();
            var entry = new DamageMeshData { MeshObject = filter.Object, Mesh = mesh, Verts = (Vector3[])mesh.Vertices.Clone(), IsVisible = true };
            var collider = filter.Object.GetComponent<MeshCollider>();
            if (collider is not null && !IgnoreDeformColliders.Contains(collider))
            {
                entry.MeshCollider = collider;
                collider.SetMesh(mesh.Vertices, mesh.Triangles);
            }
            meshes.Add(entry);
        }
        var colliders = TR.GetComponentsInChildren<MeshCollider>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Vertices is not { Length: > 0 } points || IgnoreDeformColliders.Contains(collider) || IsIgnoredBelow(collider.Object) || HasEntryFor(meshes, collider)) continue;
            var mesh = new Mesh($"{Name} {collider.Object.Name} collision") { Vertices = (Vector3[])points.Clone(), Triangles = (int[])(collider.Indices ?? Array.Empty<int>()).Clone() };
            meshes.Add(new DamageMeshData { MeshObject = collider.Object, MeshCollider = collider, Mesh = mesh, Verts = (Vector3[])points.Clone() });
        }
        DamageableMeshes = meshes.ToArray();
        for (var i = 0; i < DamageableMeshes.Length; i++) DamageableMeshes[i].Prepare();

        DetachableObjects = TR.GetComponentsInChildren<DetachableObject>().ToArray();
        MoveObjects = TR.GetComponentsInChildren<MoveableDO>(includeInactive: true).ToArray();
        var parts = TR.GetComponentsInChildren<DamageableObject>();
        DamageableObjects = new DamageableObjectData[parts.Count];
        for (var i = 0; i < parts.Count; i++) DamageableObjects[i] = new DamageableObjectData(parts[i]);
        LocalCenterPoint = MeasureCenter();
    }

    /// <summary>Whether dented collision meshes are waiting for the vehicle to come free of its contacts.</summary>
    public bool CollidersPending => _collidersPending;

    protected override void OnPhysicsStep()
    {
        if (_collidersPending && Time.Time - _lastContactTime >= ColliderRebuildDelay) RebuildColliders();
    }

    protected override void OnContactBegin(Collision collision) => OnCollision(collision, false);

    protected override void OnContactStay(Collision collision) => OnCollision(collision, true);

    /// <summary>Handles one contact report of the vehicle (or of a loose part of it).</summary>
    public void OnCollision(Collision col, bool fromStayCollistion) =>
        OnCollision(col.Contacts, col.RelativeVelocity, col.Impulse, col.Body, fromStayCollistion);

    /// <summary>Handles one contact given by its parts: the contact points (normals into the vehicle), the other body's
    /// velocity relative to the vehicle, the step's total impulse and the other body (null for static geometry).</summary>
    public void OnCollision(ReadOnlySpan<ContactPoint> contacts, Vector3 relativeVelocity, Vector3 totalImpulse, RigidBody? otherBody, bool fromStayCollistion)
    {
        Setup();
        var now = Time.Time;
        _lastContactTime = now;
        if (HitCount > 0 && now - LastHitTime < MinTimeBetweenCollisions) return;
        var n = Math.Min(MaxContactPoints, contacts.Length);
        var scaledImpulse = totalImpulse * ImpulseScale;
        var impulse = MathF.Min(scaledImpulse.Length(), MaxImpulseMagnitude);
        var relative = relativeVelocity.Length();
        var massFactor = MassFactor(otherBody);
        var strength = MathF.Max(relative, fromStayCollistion ? impulse : 0f) * DamageFactor;
        if (strength <= MinStrength) return;

        var force = Vector3.Zero;
        var normalFromImpulse = Vector3.Zero;
        var useContactNormal = true;
        if (!fromStayCollistion || relative > impulse) force = relativeVelocity;
        else if (impulse > relative)
        {
            force = ClampLength(scaledImpulse, MaxImpulseMagnitude);
            normalFromImpulse = Direction(scaledImpulse);
            useContactNormal = false;
        }
        else useContactNormal = false;

        var center = CenterPoint;
        for (var i = 0; i < n; i++)
        {
            var contact = contacts[i];
            var f = force;
            var normal = useContactNormal ? contact.Normal : normalFromImpulse;
            // A continuing push reported away from the vehicle is turned back into it.
            if (fromStayCollistion && Vector3.Dot(f, contact.Point - center) > 0f)
            {
                f = -f;
                normal = -normal;
            }
            SetDamage(new DamageData { DamagePoint = contact.Point, DamageForce = f, SurfaceNormal = normal, MassFactor = massFactor });
            if (EnableLogAndGizmo)
            {
                CurrentGizmoIndex = (CurrentGizmoIndex + 1) % GizmoCount;
                GizmosData[CurrentGizmoIndex] = new GizmoData { ContactPoint = contact.Point, Normal = normal, Force = f };
            }
        }
        if (EnableLogAndGizmo)
        {
            if (fromStayCollistion && relative <= impulse) Log.Info($"impuls {impulse}");
            else Log.Info($"relativeVelocity {relative}");
        }
        FinalizeDamage();
        LastHitTime = now;
        HitCount++;
    }

    /// <summary>Weight of a hit from the other body: light bodies hit softer; static and kinematic ones count fully.</summary>
    public float MassFactor(RigidBody? other)
    {
        if (other is null || other.IsKinematic || RB is null || RB.Mass <= 0f) return 1f;
        var r = Math.Clamp(other.Mass / RB.Mass, 0f, 1f);
        return r <= LightBodyShare ? MathF.Sqrt(r) : 1f;
    }

    /// <summary>Applies one damage point: dents, part damage (pending until <see cref="FinalizeDamage"/>), shoves and
    /// loosening force.</summary>
    public void SetDamage(DamageData data)
    {
        Setup();
        var force = ClampLength(data.DamageForce, MaxCollisionMagnitude);
        var d = Direction(force);
        var facing = Math.Clamp(Vector3.Dot(data.SurfaceNormal, d), 0f, 1f);
        var c = Direction(CenterPoint - data.DamagePoint);
        // 2 for a force aimed at the centre, 1 across it, 0 away from it.
        var k = facing * (Vector3.Dot(d, c) + 1f) * 0.3f;
        if (k <= MinAimWeight) return;

        var magnitude = force.Length() * DamageFactor * data.MassFactor;
        var radius = MaxDeformRadiusInMaxMag * magnitude / MaxCollisionMagnitude;
        var radiusSq = radius * radius;
        if (radiusSq <= 0f) return;
        var depth = k * 0.01f * DamageFactor;
        var point = data.DamagePoint;

        DentMeshes(point, force, radius, radiusSq, depth);
        DamageParts(point, radiusSq, magnitude * k);
        MoveParts(point, force, radiusSq, depth);
        PushDetachables(point, radiusSq, magnitude * k);
        OnDamageAction.SafeInvoke(data);
    }

    /// <summary>Writes the dents back to their meshes and colliders and applies the pending part damage.</summary>
    public void FinalizeDamage()
    {
        var defer = ColliderRebuildDelay > 0f;
        for (var i = 0; i < DamageableMeshes.Length; i++)
        {
            var entry = DamageableMeshes[i];
            if (!entry.Damaged) continue;
            entry.WriteBack(CalculateNormals, defer, ColliderRebuildDepth);
            _collidersPending |= entry.ColliderPending;
        }
        for (var i = 0; i < DamageableObjects.Length; i++)
        {
            if (DamageableObjects[i].DamageableObject.IsAlive()) DamageableObjects[i].ApplyDamage();
            else DamageableObjects[i].Damage = 0f;
        }
    }

    /// <summary>Hands every dented collision mesh to its collider now.</summary>
    public void RebuildColliders()
    {
        _collidersPending = false;
        for (var i = 0; i < DamageableMeshes.Length; i++) DamageableMeshes[i].RebuildCollider();
    }

    /// <summary>Copies the tuning of <paramref name="other"/> (the curve is shared); ignore lists and debugging stay.</summary>
    public void CopySettings(VehicleDamageController other)
    {
        DamageFactor = other.DamageFactor;
        MaxCollisionMagnitude = other.MaxCollisionMagnitude;
        MaxImpulseMagnitude = other.MaxImpulseMagnitude;
        MaxDeformRadiusInMaxMag = other.MaxDeformRadiusInMaxMag;
        DeformMultiplier = other.DeformMultiplier;
        MaxContactPoints = other.MaxContactPoints;
        MinTimeBetweenCollisions = other.MinTimeBetweenCollisions;
        DamageDistanceCurve = other.DamageDistanceCurve;
        UseNoise = other.UseNoise;
        NoiseSize = other.NoiseSize;
        CalculateNormals = other.CalculateNormals;
        ColliderRebuildDelay = other.ColliderRebuildDelay;
        ColliderRebuildDepth = other.ColliderRebuildDepth;
    }

    private float Falloff(float distanceSq, float radiusSq)
    {
        var x = distanceSq / radiusSq;
        return DamageDistanceCurve?.Evaluate(x) ?? 1f - x;
    }

    private void DentMeshes(Vector3 point, Vector3 force, float radius, float radiusSq, float depth)
    {
        var scale = depth * DeformMultiplier;
        for (var m = 0; m < DamageableMeshes.Length; m++)
        {
            var entry = DamageableMeshes[m];
            var owner = entry.MeshObject;
            // A part that fell off is no longer the vehicle's to dent.
            if (!owner.IsAlive() || !(ReferenceEquals(owner, TR) || owner.CheckParent(TR))) continue;
            var p = owner.InverseTransformPoint(point);
            var bounds = entry.Mesh.Bounds;
            // Every vertex within the radius lies in a box of half size R round the point.
            if (!Overlaps(bounds.Min, bounds.Max, p - new Vector3(radius), p + new Vector3(radius))) continue;
            var f = owner.InverseTransformDirection(force) * scale;
            var verts = entry.Verts;
            var noise = UseNoise;
            var size = (float)NoiseSize;
            var deepest = 0f;
            for (var i = 0; i < verts.Length; i++)
            {
                var v = verts[i];
                var distSq = Vector3.DistanceSquared(v, p);
                if (distSq >= radiusSq) continue;
                var w = Falloff(distSq, radiusSq);
                var g = noise ? PerlinNoise.Noise(size * v.X, size * v.Y) + 0.5f : 1f;
                verts[i] = v + f * (w * g);
                entry.MarkMoved(i);
                deepest = MathF.Max(deepest, w * g);
            }
            entry.PendingDepth += deepest * f.Length();
        }
    }

    private void DamageParts(Vector3 point, float radiusSq, float damage)
    {
        for (var i = 0; i < DamageableObjects.Length; i++)
        {
            var part = DamageableObjects[i].DamageableObject;
            if (!part.IsAlive() || part.Health <= 0f) continue;
            var distSq = Vector3.DistanceSquared(part.Object.TransformPoint(part.LocalCenterPoint), point);
            if (distSq < radiusSq) DamageableObjects[i].TrySetMaxDamage(damage * Falloff(distSq, radiusSq));
        }
    }

    private void MoveParts(Vector3 point, Vector3 force, float radiusSq, float depth)
    {
        for (var i = 0; i < MoveObjects.Length; i++)
        {
            var part = MoveObjects[i];
            // A wheel keeps its mount: shoving it would move where the tyre pushes, and the car would pull to one side
            // ever after. Its health and its bent rim show the hit instead.
            if (!part.IsAlive() || part.Health <= 0f || part is Wheel) continue;
            var distSq = Vector3.DistanceSquared(part.Object.TransformPoint(part.LocalCenterPoint), point);
            if (distSq >= radiusSq) continue;
            part.MoveObject(part.Object.InverseTransformDirection(force) * (depth * Falloff(distSq, radiusSq) * DeformMultiplier));
        }
    }

    private void PushDetachables(Vector3 point, float radiusSq, float damage)
    {
        for (var i = 0; i < DetachableObjects.Length; i++)
        {
            var part = DetachableObjects[i];
            if (!part.IsAlive()) continue;
            var p = part.Object.InverseTransformPoint(point);
            var checkPoints = part.DamageCheckPoints;
            for (var j = 0; j < checkPoints.Length; j++)
            {
                var distSq = Vector3.DistanceSquared(checkPoints[j], p);
                if (distSq < radiusSq) part.SetDamageForce(damage * Falloff(distSq, radiusSq));
            }
        }
    }

    private bool IsIgnoredBelow(SceneObject o)
    {
        for (var i = 0; i < IgnoreFindInChildsMeshesAndColliders.Count; i++)
            if (o.CheckParent(IgnoreFindInChildsMeshesAndColliders[i])) return true;
        return false;
    }

    private static bool HasEntryFor(List<DamageMeshData> meshes, MeshCollider collider)
    {
        for (var i = 0; i < meshes.Count; i++)
            if (ReferenceEquals(meshes[i].MeshCollider, collider)) return true;
        return false;
    }

    // The mean of every deformable vertex in the vehicle's frame.
    private Vector3 MeasureCenter()
    {
        var sum = Vector3.Zero;
        var count = 0;
        var toVehicle = TR.WorldToLocal;
        for (var m = 0; m < DamageableMeshes.Length; m++)
        {
            var entry = DamageableMeshes[m];
            var toLocal = entry.MeshObject.LocalToWorld * toVehicle;
            var verts = entry.Verts;
            for (var i = 0; i < verts.Length; i++) sum += Vector3.Transform(verts[i], toLocal);
            count += verts.Length;
        }
        // Without vertices the centre is the origin: the aim towards it then reads as zero near it.
        return count > 0 ? sum / count : Vector3.Zero;
    }

    private static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        var len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    private static Vector3 Direction(Vector3 v)
    {
        var len = v.Length();
        return len > DirectionEpsilon ? v / len : Vector3.Zero;
    }
}
