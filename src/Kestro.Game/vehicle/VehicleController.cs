using Kestro.Engine;

namespace Kestro;

/// <summary>Base of every vehicle: its rigid body and wheels, its measured size, speed and drift angle, visibility,
/// ground contact, contact events and the standard reset.</summary>
public class VehicleController : Component
{
    /// <summary>Seconds of game time between two real visibility tests.</summary>
    public const float VisibilityCheckInterval = 0.5f;
    /// <summary>Height a reset lifts the vehicle by, in metres.</summary>
    public const float ResetLift = 2f;
    /// <summary>Below this speed (m/s) the vehicle counts as standing.</summary>
    public const float StandingSpeed = 1f;
    /// <summary>Below this horizontal speed (m/s) the velocity has no direction worth reading: a parked car's
    /// solver noise (around 1e-6 m/s) would otherwise swing the drift angle at random.</summary>
    public const float DirectionlessSpeed = 0.01f;

    public bool ShowBoundsGizmo;
    /// <summary>The vehicle's identity, matched exactly against template names.</summary>
    public string VehicleName = "";
    public Wheel[] Wheels = Array.Empty<Wheel>();
    /// <summary>Marker whose local position becomes the centre of mass.</summary>
    public SceneObject? COM;
    /// <summary>Meshes whose visibility decides <see cref="VehicleIsVisible"/>.</summary>
    public MeshRenderer[]? BaseViews;

    public event Action<VehicleController, Collision>? CollisionAction;
    public event Action<VehicleController, Collision>? CollisionStayAction;
    public event Action? ResetVehicleAction;

    public RigidBody RB { get; private set; } = null!;
    /// <summary>The union of the vehicle's mesh bounds: centre in local coordinates, size in world units.</summary>
    public Bounds Bounds { get; private set; }
    /// <summary>The largest bounds dimension, metres.</summary>
    public float Size { get; private set; }
    public float LastCheckVisibleTime { get; private set; }
    public float CurrentSpeed { get; private set; }
    /// <summary>Signed horizontal angle from the nose to the velocity, degrees, positive to the right.</summary>
    public float VelocityAngle { get; private set; }

    private bool _vehicleIsVisible;
    private readonly List<MeshRenderer> _renderers = new();

    public float SpeedInHour => CurrentSpeed * (B.GameSettings.EnumMeasurementSystem == MeasurementSystem.KM ? C.KPHMult : C.MPHMult);

    /// <summary>0 standing, 1 forwards, −1 backwards.</summary>
    public int VehicleDirection => CurrentSpeed < StandingSpeed ? 0 : MathF.Abs(VelocityAngle) < 90f ? 1 : -1;

    public bool VehicleIsGrounded
    {
        get
        {
            for (var i = 0; i < Wheels.Length; i++)
                if (Wheels[i].IsAlive() && Wheels[i].IsGrounded) return true;
            return false;
        }
    }

    /// <summary>Whether a camera sees the vehicle; tested for real at most twice a second.</summary>
    public bool VehicleIsVisible
    {
        get
        {
            var now = Time.Time;
            if (now - LastCheckVisibleTime > VisibilityCheckInterval)
            {
                _vehicleIsVisible = AnyBaseViewVisible();
                LastCheckVisibleTime = now;
            }
            return _vehicleIsVisible;
        }
    }

    protected override void OnCreate()
    {
        RB = GetComponent<RigidBody>()!;
        if (BaseViews is null || BaseViews.Length == 0)
        {
            var first = FirstActiveRenderer();
            BaseViews = first is null ? Array.Empty<MeshRenderer>() : new[] { first };
        }
        if (RB is not null && COM is not null) RB.CenterOfMass = COM.LocalPosition;
        MeasureBounds();
    }

    protected override void OnPhysicsStep()
    {
        var velocity = RB.Velocity;
        CurrentSpeed = velocity.Length();
        var flatVelocity = velocity.ZeroHeight();
        var flatForward = Object.Forward.ZeroHeight();
        var product = flatVelocity.Length() * flatForward.Length();
        var angle = product < 1e-15f || flatVelocity.Length() < DirectionlessSpeed ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(flatVelocity, flatForward) / product, -1f, 1f)) * GameMath.Rad2Deg;
        var sign = Vector3.Cross(flatVelocity, flatForward).Y >= 0f ? 1f : -1f;
        VelocityAngle = -sign * angle;
    }

    protected override void OnContactBegin(Collision collision) => HandleContactBegin(collision);

    /// <summary>A contact that begins on the vehicle, or on a loose part still hanging from it.</summary>
    public void HandleContactBegin(Collision collision) => CollisionAction.SafeInvoke(this, collision);

    protected sealed override void OnContactStay(Collision collision) => CollisionStayAction.SafeInvoke(this, collision);

    /// <summary>Stops the vehicle, lifts it and sets it upright on its heading.</summary>
    public virtual void ResetVehicle()
    {
        RB.Velocity = Vector3.Zero;
        RB.AngularVelocity = Vector3.Zero;
        var heading = Object.EulerAngles.Y;
        Object.Position += Vector3.UnitY * ResetLift;
        Object.Rotation = Rotations.Euler(0f, heading, 0f);
        ResetVehicleAction.SafeInvoke();
    }

    /// <summary>Called once the level's recovery has set the vehicle back on the road, upright and still. A car needs
    /// nothing more; a vehicle with a state of its own (a crashed bike) makes itself ready to drive again.</summary>
    public virtual void AfterRecovery() { }

    private MeshRenderer? FirstActiveRenderer()
    {
        _renderers.Clear();
        Object.GetComponentsInChildren(_renderers);
        for (var i = 0; i < _renderers.Count; i++)
            if (_renderers[i].IsActiveAndEnabled) return _renderers[i];
        return null;
    }

    private void MeasureBounds()
    {
        var rotation = Object.Rotation;
        Object.Rotation = Quaternion.Identity;
        _renderers.Clear();
        Object.GetComponentsInChildren(_renderers);
        var found = false;
        var box = default(Bounds);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
            // The shadow patch on the ground is not part of the car's size.
            if (r.GetComponent<ContactShadow>() is not null) continue;
            if (!found) { box = r.Bounds; found = true; }
            else box.Encapsulate(r.Bounds);
        }
        if (found)
        {
            var size = box.Size;
            Bounds = new Bounds(Object.InverseTransformPoint(box.Center), size);
            Size = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        else Log.Error($"[{Name}] VehicleController found no mesh renderer to measure");
        Object.Rotation = rotation;
    }

    private bool AnyBaseViewVisible()
    {
        var views = BaseViews;
        if (views is null) return false;
        for (var i = 0; i < views.Length; i++)
            if (views[i].IsAlive() && views[i].IsVisible) return true;
        return false;
    }
}
