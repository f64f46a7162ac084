using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>The fly-by before a level starts: a camera of its own glides through the level's camera path while the
/// game waits (time scale 0), then hands the view back to the chase camera. Any key, click or touch skips it.</summary>
public sealed class LevelFlyBy : Component
{
    /// <summary>Above every other camera of a level while it flies.</summary>
    public const float CameraDepth = 100f;
    public const string SkipHint = "Press any key to skip";
    private const float FieldOfView = 55f;

    /// <summary>World points the camera passes, and the points it looks at from each.</summary>
    public Vector3[] Points = Array.Empty<Vector3>();
    public Vector3[] Targets = Array.Empty<Vector3>();
    public float Seconds = 5f;
    /// <summary>The hint shown while it flies; hidden with it.</summary>
    public SceneObject? Hint;

    private SceneObject? _camera;
    private float _t;
    private float _scaleBefore = 1f;

    /// <summary>Whether the fly-by is still showing.</summary>
    public bool Flying { get; private set; }

    protected override void OnStart()
    {
        if (Points.Length < 2 || Targets.Length != Points.Length) { Enabled = false; return; }
        _camera = new SceneObject("FlyByCamera", Object);
        _camera.AddComponent(new Camera { Depth = CameraDepth, FieldOfView = FieldOfView });
        Place(0f);
        _scaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        Flying = true;
    }

    protected override void OnUpdate()
    {
        if (!Flying) return;
        _t += Time.UnscaledDeltaTime / MathF.Max(Seconds, 0.01f);
        if (_t >= 1f || SkipAsked()) { End(); return; }
        Place(_t);
    }

    /// <summary>Hands the view back and lets the level run.</summary>
    public void End()
    {
        if (!Flying) return;
        Flying = false;
        _camera?.Destroy();
        Hint?.SetActive(false);
        // Only undo our own pause: something else that stopped time keeps it stopped.
        if (Time.TimeScale == 0f) Time.TimeScale = _scaleBefore;
        Enabled = false;
    }

    private bool SkipAsked()
    {
        var input = Host.Input;
        if (input.GetMouseButtonDown(MouseButton.Left) || input.TouchCount > 0) return true;
        var keys = Keys.All;
        for (var i = 0; i < keys.Length; i++)
            if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    private void Place(float t)
    {
        if (_camera is null) return;
        // Even in time along the polyline of points, with a smooth ease at both ends.
        var s = t * t * (3f - 2f * t) * (Points.Length - 1);
        var i = Math.Clamp((int)s, 0, Points.Length - 2);
        var f = s - i;
        var position = Vector3.Lerp(Points[i], Points[i + 1], f);
        var target = Vector3.Lerp(Targets[i], Targets[i + 1], f);
        var forward = target - position;
        _camera.Position = position;
        if (forward.LengthSquared() > 1e-6f) _camera.Rotation = Rotations.LookRotation(Vector3.Normalize(forward));
    }
}
