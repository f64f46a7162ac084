using Kestro.Engine;

/// <summary>What the player's fingers do to a turntable this frame.</summary>
public enum TurntableGesture
{
    /// <summary>No finger, or two and more: the turntable idles.</summary>
    Idle,
    /// <summary>Exactly one finger, moving: it spins the turntable.</summary>
    Dragging,
    /// <summary>Exactly one finger, still: the turntable holds its step and zoom.</summary>
    Holding,
}

/// <summary>The turntable rule the garage camera and the stand-alone turntable camera share: a per-frame step
/// in degrees that eases towards the drag (or an idle drift), and a field of view that zooms in while dragging.</summary>
public static class Turntable
{
    /// <summary>The drag's horizontal movement is limited to this many pixels a frame either way.</summary>
    public const float MaxDragPixels = 2f;
    /// <summary>The idle drift, as a drag of this many pixels a frame.</summary>
    public const float IdleDragPixels = 0.02f;
    /// <summary>How fast the step eases towards its target, per second.</summary>
    public const float StepEasing = 3f;
    /// <summary>How fast the field of view eases, per second.</summary>
    public const float ZoomEasing = 1f;

    /// <summary>Advances the step <paramref name="x"/> and the field of view <paramref name="fov"/> by one frame.
    /// While dragging the view is first limited to <paramref name="dragMinFov"/>..<paramref name="dragMaxFov"/> and eased
    /// to the minimum; while idle it eases to <paramref name="idleFov"/>.</summary>
    public static void Step(ref float x, ref float fov, TurntableGesture gesture, float dragPixels, float speed, float dt,
        float dragMinFov, float dragMaxFov, float idleFov)
    {
        switch (gesture)
        {
            case TurntableGesture.Dragging:
                x = Ease(x, speed * GameMath.Clamp(dragPixels, -MaxDragPixels, MaxDragPixels), StepEasing * dt);
                fov = GameMath.Clamp(fov, dragMinFov, dragMaxFov);
                fov = Ease(fov, dragMinFov, ZoomEasing * dt);
                break;
            case TurntableGesture.Holding:
                break;
            default:
                x = Ease(x, speed * IdleDragPixels, StepEasing * dt);
                fov = Ease(fov, idleFov, ZoomEasing * dt);
                break;
        }
    }

    /// <summary>Reads the gesture from the touches; on the desktop a held left mouse button counts as one finger.</summary>
    public static TurntableGesture ReadGesture(InputSystem input, out float dragPixels)
    {
        dragPixels = 0f;
        var touches = input.Touches;
        if (touches.Count == 1)
        {
            var t = touches[0];
            dragPixels = t.DeltaPosition.X;
            return t.Phase == TouchPhase.Moved || t.DeltaPosition.X != 0f ? TurntableGesture.Dragging : TurntableGesture.Holding;
        }
        if (touches.Count == 0 && !input.IsMobilePlatform && input.GetMouseButton(MouseButton.Left))
        {
            dragPixels = input.MouseDelta.X;
            return dragPixels != 0f ? TurntableGesture.Dragging : TurntableGesture.Holding;
        }
        return TurntableGesture.Idle;
    }

    /// <summary>Turns <paramref name="orbiter"/> about the world's up axis through <paramref name="centre"/> by <paramref name="degrees"/>.</summary>
    public static void Orbit(SceneObject orbiter, Vector3 centre, float degrees)
    {
        if (degrees == 0f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * GameMath.Deg2Rad);
        orbiter.SetPositionAndRotation(centre + Vector3.Transform(orbiter.Position - centre, turn), turn * orbiter.Rotation);
    }

    private static float Ease(float from, float to, float t) => from + (to - from) * GameMath.Clamp01(t);
}
