/*
 * Follows the bend of the world from CurveController through its three outputs: its own fields,
 * the shader globals and the roll of the main camera. World builds a scene with a camera and a
 * controller, and tests run it for a number of frames and compare the outputs. The last test is
 * separate and covers the field of view that cullFixer swaps around culling.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.flow.SceneUtilities;

public sealed class CurvedWorldTests
{
    private const float EndX = 0.003f, EndY = 0.001f, Distance = 12f, TimeToChange = 6f;

    /// <summary>
    /// The controller is not handed the camera but finds it by itself, so the camera is created
    /// first. Its pitch and yaw are not zero, to show that rolling leaves them alone.
    /// </summary>
    private static UtilityTestHost World(bool canUpdate, float speed = 0.5f) => new(ctx =>
    {
        var camera = ctx.Create("MainCamera");
        camera.LocalRotation = Rotations.Euler(10f, 30f, 0f);
        camera.AddComponent<Camera>();
        ctx.Create("CurveController").AddComponent(new CurveController
        {
            EndX = EndX, EndY = EndY, Distance = Distance, TimeToChange = TimeToChange, SpeedToChange = speed, canUpdate = canUpdate,
        });
    });

    private static CurveController Controller(UtilityTestHost world) => world.Scene.FindByName("CurveController")!.GetComponent<CurveController>()!;
    private static (float X, float Y, float Dist) Globals(UtilityTestHost world)
    {
        var globals = world.Host.ShaderGlobals;
        return (globals.GetFloat(Shader.CurvatureXName), globals.GetFloat(Shader.CurvatureYName), globals.GetFloat(Shader.DistName));
    }

    [Fact]
    public void CreationSetsTheTargetsAndRollsTheCameraWithTheStartingBend()
    {
        using var world = World(canUpdate: false);
        var curve = Controller(world);
        Assert.InRange(curve.startX, -CurveController.StartCurvatureRange, CurveController.StartCurvatureRange);
        Assert.InRange(curve.startY, -CurveController.StartCurvatureRange, CurveController.StartCurvatureRange);
        Assert.Equal((curve.startX, curve.startY), (curve.CurveX, curve.CurveY));
        // The vertical target starts negated, and the later flips count from that sign.
        Assert.Equal((EndX, -EndY), (curve.TargetX, curve.TargetY));
        // At creation the shaders get the targets, not the current bend; the two agree only once
        // updates run.
        Assert.Equal((EndX, -EndY, Distance), Globals(world));
        Assert.Same(curve, CurveController.Static);
        var camera = world.Scene.FindByName("MainCamera")!;
        Assert.Same(camera, curve.camTrans);
        // The starting bend is only known to lie in a range, so the expected roll is worked out
        // from the value the controller actually took.
        var expected = Rotations.Euler(10f, 30f, curve.startX * CurveController.RollPerCurvature);
        Assert.True(Rotations.Angle(expected, camera.LocalRotation) < 0.01f, $"camera at {camera.LocalEulerAngles}");
    }

    [Fact]
    public void WithoutUpdatesTheBendStaysAtItsCreationValues()
    {
        using var world = World(canUpdate: false);
        // Twelve seconds, time for two vertical flips if updates were on.
        world.Run((int)(2f * TimeToChange / UtilityTestHost.Step));
        var curve = Controller(world);
        Assert.Equal((EndX, -EndY, Distance), Globals(world));
        Assert.Equal((curve.startX, curve.startY), (curve.CurveX, curve.CurveY));
    }

    /// <summary>
    /// Vertical flips fall at 6, 12, 18 and 24 s, sideways ones at 24 and 48 s. At 23.9 s three
    /// vertical flips have turned −1 into 1; at 24.1 s the fourth turns it back and the first
    /// sideways flip gives −1. Samples stay 0.1 s, or five frames, off a flip so that rounding in
    /// the summed time cannot matter.
    /// </summary>
    public static TheoryData<float, float, float> FlipTimetable() => new()
    {
        // seconds, sign of the sideways target, sign of the vertical target (as set at creation: +EndX, −EndY)
        { 5.9f, 1f, -1f },
        { 6.1f, 1f, 1f },    // vertical flips every TimeToChange
        { 12.1f, 1f, -1f },
        { 23.9f, 1f, 1f },
        { 24.1f, -1f, -1f }, // sideways after 4 × TimeToChange
        { 48.1f, 1f, -1f },
    };

    [Theory]
    [MemberData(nameof(FlipTimetable))]
    public void TheBendsFlipOnTheirOwnPeriods(float seconds, float signX, float signY)
    {
        using var world = World(canUpdate: true);
        // Rounded, because a float quotient just under a whole number would lose a frame if it
        // were cut off.
        world.Run((int)MathF.Round(seconds / UtilityTestHost.Step));
        var curve = Controller(world);
        Assert.Equal(signX * EndX, curve.TargetX);
        Assert.Equal(signY * EndY, curve.TargetY);
    }

    [Fact]
    public void TheBendEasesTowardsItsTargetAndTheShadersFollow()
    {
        const float speed = 0.5f;
        using var world = World(canUpdate: true, speed);
        var curve = Controller(world);
        var x0 = curve.CurveX;
        world.Run(1);
        // 0.5 × 0.02 = 0.01, so each frame closes 1 % of the remaining gap.
        var step = GameMath.Clamp01(speed * UtilityTestHost.Step);
        Assert.Equal(x0 + (EndX - x0) * step, curve.CurveX, 1e-7f);
        // About 8 % of the gap is left, as 0.99 to the power 250 is roughly 0.08.
        world.Run(250); // 5 s: most of the way, the vertical flip not reached yet
        Assert.True(MathF.Abs(EndX - curve.CurveX) < MathF.Abs(EndX - x0), "closer to the sideways target");
        Assert.Equal((curve.CurveX, curve.CurveY, Distance), Globals(world));
        var camera = world.Scene.FindByName("MainCamera")!;
        Assert.Equal(curve.CurveX * CurveController.RollPerCurvature, Roll(camera), 0.5f);
    }

    /// <summary>
    /// Folds angles above 180 to negative ones, so 358 becomes −2 and can be compared with a signed
    /// bend.
    /// </summary>
    private static float Roll(SceneObject o)
    {
        var z = o.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void CullingUsesTheWideViewAndDrawingTheCamerasOwn()
    {
        using var world = new UtilityTestHost(ctx =>
        {
            var camera = ctx.Create("MainCamera");
            camera.AddComponent(new Camera { FieldOfView = 55f });
            camera.AddComponent<cullFixer>();
        });
        // The fixer needs a frame to note the camera's own 55 before its callbacks are used.
        world.Run(1);
        var camera = world.Scene.FindByName("MainCamera")!;
        var fixer = camera.GetComponent<cullFixer>()!;
        var lens = camera.GetComponent<Camera>()!;
        Assert.Equal(55f, fixer.originalValue);
        // Called by hand in the order of a drawn frame: the first call widens the view, the second
        // puts the noted value back.
        fixer.OnPreCull();
        Assert.Equal(cullFixer.CullingFieldOfView, lens.FieldOfView);
        fixer.OnPreRender();
        Assert.Equal(55f, lens.FieldOfView);
    }
}
