using Kestro.Engine;

/// <summary>A turntable camera without the garage: it orbits <see cref="vehicleRoot"/> by the turntable rule with a
/// narrow field of view, for showing a car in other scenes.</summary>
public sealed class Rotate_Camera : Component
{
    public const float DragMinFov = 15f, DragMaxFov = 20f, IdleFov = 20f;

    public SceneObject? vehicleRoot;
    public float cameraRotateSpeed = Car_Select.DefaultRotateSpeed;
    public float x;

    private Camera? _camera;

    protected override void OnStart() => _camera = GetComponent<Camera>();

    protected override void OnUpdate()
    {
        var gesture = Turntable.ReadGesture(Host.Input, out var drag);
        var fov = _camera?.FieldOfView ?? IdleFov;
        Turntable.Step(ref x, ref fov, gesture, drag, cameraRotateSpeed, Time.DeltaTime, DragMinFov, DragMaxFov, IdleFov);
        if (_camera is not null) _camera.FieldOfView = fov;
        if (vehicleRoot is not null) Turntable.Orbit(Object, vehicleRoot.Position, x);
    }
}
