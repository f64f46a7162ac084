using Kestro;
using Kestro.Engine;

/// <summary>Lays a wheel's skid marks: every physics step in which the wheel slides sideways past
/// <see cref="startSlipValue"/> it adds a section to the scene's <see cref="Skidmarks"/>, joined to its last one.</summary>
public sealed class WheelSkidmarks : Component
{
    /// <summary>The section lands this many physics steps of the car's motion ahead of the contact, where the
    /// drawn wheel is by the time the mark shows.</summary>
    private const float LeadSteps = 2f;
    /// <summary>Share of the sideways slip that becomes the mark's darkness.</summary>
    private const float IntensityPerSlip = 0.5f;

    /// <summary>Sideways slip above which the wheel marks the road.</summary>
    public float startSlipValue = 0.4f;

    private SceneObject? _skidCaller;
    private Skidmarks? _skidmarks;
    private PhysicsWheel? _wheelCol;
    private RigidBody? _body;
    private Wheel? _wheel;
    private int _lastSkidmark = -1;
    // This step's mark waits with the world's wheel batch, with the car's velocity as it was when the step came here.
    private readonly WheelStepPart _step;
    private Vector3 _velocity;

    public WheelSkidmarks() => _step = new WheelStepPart(this, LayMark);

    /// <summary>The root of the wheel's object tree.</summary>
    public SceneObject? skidCaller => _skidCaller;
    /// <summary>The scene's skid marks, or none.</summary>
    public Skidmarks? skidmarks => _skidmarks;
    /// <summary>The wheel component on this object.</summary>
    public PhysicsWheel? wheel_col => _wheelCol;
    /// <summary>Running number of this wheel's last section, or −1 between marks.</summary>
    public int lastSkidmark { get { Sync(); return _lastSkidmark; } }

    protected override void OnStart()
    {
        _skidCaller = Object.Root;
        _wheelCol = GetComponent<PhysicsWheel>();
        _body = _skidCaller.GetComponent<RigidBody>();
        _wheel = GetComponent<Wheel>();
        _skidmarks = Host.ActiveScene.FindComponent<Skidmarks>();
        if (_skidmarks is null) Log.Info("No skidmarks object found. Skidmarks will not be drawn");
    }

    protected override void OnPhysicsStep()
    {
        if (_wheelCol is null) return;
        _velocity = _body.IsAlive() ? _body!.Velocity : Vector3.Zero;
        // While grounded wheels wait for their spins in the world's batch, the mark waits with them rather than
        // running the batch now for one wheel.
        _step.Follow();
    }

    private void Sync() => _step.Finish();

    protected override void OnDestroyed() => Sync();

    private void LayMark()
    {
        if (_wheelCol is null) return;
        WheelHit hit = default;
        if (_wheelCol.IsActiveAndEnabled) _wheelCol.TryGetGroundHit(out hit);
        var s = MathF.Abs(hit.SidewaysSlip);
        // The surface decides how dark its marks are: rubber on asphalt, none on grass.
        var surface = _wheel.IsAlive() && _wheel!.CurrentGroundConfig is { } config ? config.SkidmarkIntensity : 1f;
        if (s > startSlipValue && surface > 0f && _skidmarks.IsAlive())
        {
            var at = hit.Point + _velocity * (LeadSteps * Time.FixedDeltaTime);
            _lastSkidmark = _skidmarks!.AddSkidMark(at, hit.Normal, s * IntensityPerSlip * surface, _lastSkidmark);
        }
        else _lastSkidmark = -1;
    }
}
