using Kestro.Engine;

namespace Kestro;

/// <summary>One deformable mesh of a vehicle: its object, its private mesh, the collider that follows it, and the
/// working copy of its vertices that hits edit. It remembers which vertices a hit moved, so the write-back copies and
/// re-shades only the dented region.</summary>
public sealed class DamageMeshData
{
    /// <summary>Above this share of moved vertices the whole mesh is re-shaded at once.</summary>
    private const float WholeMeshShare = 0.3f;

    /// <summary>The object that carries the mesh; vertices are in its local space.</summary>
    public SceneObject MeshObject = null!;
    /// <summary>The collision mesh that follows the dents, when there is one.</summary>
    public MeshCollider? MeshCollider;
    /// <summary>Vertices changed since the last write-back.</summary>
    public bool Damaged;
    /// <summary>Working copy of the vertex positions.</summary>
    public Vector3[] Verts = Array.Empty<Vector3>();
    /// <summary>The vehicle's own mesh that receives <see cref="Verts"/>.</summary>
    public Mesh Mesh = null!;
    /// <summary>Whether <see cref="Mesh"/> is drawn (a collision-only entry has no normals to keep).</summary>
    public bool IsVisible;
    /// <summary>The collider has not yet been given the latest dents.</summary>
    public bool ColliderPending { get; private set; }
    /// <summary>The most any vertex can have moved since the collider last took the dents (m).</summary>
    public float PendingDepth;

    // Triangles of each vertex (CSR: the triangles of vertex v are _faces[_faceStart[v] .. _faceStart[v + 1]]).
    private int[] _faceStart = Array.Empty<int>();
    private int[] _faces = Array.Empty<int>();
    // Vertices moved since the last write-back, and those whose shading they change.
    private int[] _moved = Array.Empty<int>(), _affected = Array.Empty<int>();
    private int[] _movedMark = Array.Empty<int>(), _affectedMark = Array.Empty<int>();
    private int _movedCount, _stamp = 1, _first = int.MaxValue, _last = -1;

    /// <summary>Sizes the bookkeeping once at start-up, so hits allocate nothing.</summary>
    public void Prepare()
    {
        var count = Verts.Length;
        _moved = new int[count];
        _movedMark = new int[count];
        if (!IsVisible) return;
        _affected = new int[count];
        _affectedMark = new int[count];
        var triangles = Mesh.Triangles;
        _faceStart = new int[count + 1];
        for (var i = 0; i < triangles.Length; i++) _faceStart[triangles[i] + 1]++;
        for (var v = 0; v < count; v++) _faceStart[v + 1] += _faceStart[v];
        _faces = new int[triangles.Length];
        var fill = new int[count];
        for (var i = 0; i < triangles.Length; i++)
        {
            var v = triangles[i];
            _faces[_faceStart[v] + fill[v]++] = i / 3;
        }
    }

    /// <summary>Notes that vertex <paramref name="index"/> moved.</summary>
    public void MarkMoved(int index)
    {
        Damaged = true;
        if (_movedMark.Length == 0) return;
        if (_movedMark[index] == _stamp) return;
        _movedMark[index] = _stamp;
        _moved[_movedCount++] = index;
        if (index < _first) _first = index;
        if (index > _last) _last = index;
    }

    /// <summary>Gives the mesh the moved vertices, its new normals and bounds, and the collider its points again (now,
    /// or later through <see cref="RebuildCollider"/> when <paramref name="deferCollider"/>).
    /// The collider is given the dents only once they add up to <paramref name="colliderDepth"/>: a shallower dent
    /// hardly changes the shape, and every rebuild costs the physics a new shape.</summary>
    public void WriteBack(bool calculateNormals, bool deferCollider = false, float colliderDepth = 0f)
    {
        if (!Damaged) return;
        var target = Mesh.Vertices;
        if (_last >= _first) Array.Copy(Verts, _first, target, _first, _last - _first + 1);
        else Array.Copy(Verts, target, Verts.Length);
        if (IsVisible && calculateNormals) Shade();
        else Mesh.MarkChanged();
        Mesh.RecalculateBounds();
        ColliderPending = MeshCollider is not null && PendingDepth >= colliderDepth;
        if (!deferCollider) RebuildCollider();
        Damaged = false;
        _movedCount = 0;
        _first = int.MaxValue;
        _last = -1;
        _stamp++;
    }

    /// <summary>Hands the collider its dented points: the physics rebuilds the shape before the next step.</summary>
    public void RebuildCollider()
    {
        if (!ColliderPending) return;
        ColliderPending = false;
        PendingDepth = 0f;
        if (MeshCollider.IsAlive()) MeshCollider!.SetMesh(Mesh.Vertices, Mesh.Triangles);
    }

    /// <summary>Smooth normals (area-weighted face normals, as the mesh computes them) for the moved vertices and
    /// every vertex that shares a triangle with one.</summary>
    private void Shade()
    {
        var normals = Mesh.Normals;
        if (normals is null || normals.Length != Verts.Length || _faceStart.Length == 0 || _movedCount > Verts.Length * WholeMeshShare)
        {
            Mesh.RecalculateNormals();
            return;
        }
        var triangles = Mesh.Triangles;
        var affected = 0;
        for (var m = 0; m < _movedCount; m++)
        {
            var v = _moved[m];
            for (var f = _faceStart[v]; f < _faceStart[v + 1]; f++)
            {
                var t = _faces[f] * 3;
                for (var corner = 0; corner < 3; corner++)
                {
                    var u = triangles[t + corner];
                    if (_affectedMark[u] == _stamp) continue;
                    _affectedMark[u] = _stamp;
                    _affected[affected++] = u;
                }
            }
        }
        var verts = Mesh.Vertices;
        for (var k = 0; k < affected; k++)
        {
            var u = _affected[k];
            var sum = Vector3.Zero;
            for (var f = _faceStart[u]; f < _faceStart[u + 1]; f++)
            {
                var t = _faces[f] * 3;
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                // Clockwise front faces in a left-handed world: (b - a) x (c - a) points out of the front.
                sum += Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            }
            var len = sum.Length();
            normals[u] = len > 1e-12f ? sum / len : Vector3.UnitY;
        }
        Mesh.MarkChanged();
    }
}

/// <summary>One recorded contact, for debug drawing.</summary>
public struct GizmoData
{
    public Vector3 ContactPoint;
    public Vector3 Normal;
    public Vector3 Force;
}
