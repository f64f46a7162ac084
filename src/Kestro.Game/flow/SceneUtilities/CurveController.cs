using Kestro.Engine;

/// <summary>The curved-world look: sets the shader globals that bend the world away from the camera, flips the sideways
/// bend every 4 × <see cref="TimeToChange"/> seconds and the vertical bend every <see cref="TimeToChange"/> seconds, and
/// rolls the main camera a little with the sideways bend.</summary>
public sealed class CurveController : Component
{
    /// <summary>Bound of the random starting curvature on each axis.</summary>
    public const float StartCurvatureRange = 0.002f;
    /// <summary>Degrees of camera roll per unit of sideways curvature.</summary>
    public const float RollPerCurvature = 2000f;
    /// <summary>Rate of the camera's roll easing, per second.</summary>
    public const float RollEaseRate = 10f;
    /// <summary>The sideways bend flips this many vertical periods.</summary>
    public const float SidewaysPeriods = 4f;
    /// <summary>Shortest flip period accepted (the editor's lower bound), so a zero setting cannot flip every frame.</summary>
    public const float MinTimeToChange = 5.001f;

    /// <summary>Starting curvature; replaced by a random value at creation.</summary>
    public float startX, startY;
    /// <summary>Curvature the bends swing to (the vertical one with its sign turned).</summary>
    public float EndX = 0.002f, EndY = 0.002f;
    /// <summary>Easing rate of the curvature towards its target, per second.</summary>
    public float SpeedToChange = 0.1f;
    /// <summary>Seconds between flips of the vertical bend.</summary>
    public float TimeToChange = 10f;
    /// <summary>Distance from the camera where the bend starts, in metres.</summary>
    public float Distance;
    /// <summary>Current and target curvature.</summary>
    public float CurveX, CurveY, TargetX, TargetY;
    /// <summary>The main camera's object.</summary>
    public SceneObject? camTrans;
    /// <summary>Whether the curvature eases towards its targets every frame.</summary>
    public bool canUpdate;

    /// <summary>The controller created last.</summary>
    public static CurveController? Static;

    protected override void OnCreate()
    {
        var random = Host.Random;
        startX = random.Range(-StartCurvatureRange, StartCurvatureRange);
        startY = random.Range(-StartCurvatureRange, StartCurvatureRange);
        camTrans = Host.Rendering.ActiveCamera?.Object;
        CurveX = TargetX = startX;
        CurveY = TargetY = startY;
        Host.ShaderGlobals.SetFloat(Shader.CurvatureXId, startX);
        Host.ShaderGlobals.SetFloat(Shader.CurvatureYId, startY);
        TargetY = -EndY;
        TargetX = EndX;
        var period = MathF.Max(TimeToChange, MinTimeToChange);
        InvokeRepeating(XCurve, SidewaysPeriods * period, SidewaysPeriods * period);
        InvokeRepeating(YCurve, period, period);
        Static = this;
        if (camTrans is { IsLive: true } cam) cam.LocalRotation = RolledPose(cam);
        Host.ShaderGlobals.SetFloat(Shader.CurvatureXId, TargetX);
        Host.ShaderGlobals.SetFloat(Shader.CurvatureYId, TargetY);
        Host.ShaderGlobals.SetFloat(Shader.DistId, Distance);
    }

    protected override void OnUpdate()
    {
        if (!canUpdate) return;
        var dt = Time.FrameDeltaTime;
        var step = GameMath.Clamp01(SpeedToChange * dt);
        CurveX += (TargetX - CurveX) * step;
        CurveY += (TargetY - CurveY) * step;
        Host.ShaderGlobals.SetFloat(Shader.CurvatureXId, CurveX);
        Host.ShaderGlobals.SetFloat(Shader.CurvatureYId, CurveY);
        Host.ShaderGlobals.SetFloat(Shader.DistId, Distance);
        // The player's camera rig may arrive after this controller: look for the drawing camera until there is one.
        if (camTrans is not { IsLive: true }) camTrans = Host.Rendering.ActiveCamera?.Object;
        if (camTrans is { IsLive: true } cam)
            cam.LocalRotation = Rotations.Slerp(cam.LocalRotation, RolledPose(cam), dt * RollEaseRate);
    }

    protected override void OnDestroyed()
    {
        if (Static == this) Static = null;
    }

    /// <summary>Turns the sideways bend the other way.</summary>
    public void XCurve() => TargetX = -TargetX;

    /// <summary>Turns the vertical bend the other way.</summary>
    public void YCurve() => TargetY = -TargetY;

    private Quaternion RolledPose(SceneObject cam)
    {
        var e = cam.LocalEulerAngles;
        return Rotations.Euler(e.X, e.Y, CurveX * RollPerCurvature);
    }
}
