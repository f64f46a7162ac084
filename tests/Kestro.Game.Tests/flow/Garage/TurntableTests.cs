/*
 * Checks the turntable arithmetic by calling Turntable's static methods directly, with no host or
 * scene. Step changes the angle and field of view it is given by reference, so a test can apply
 * one frame or repeat it until the view settles.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.flow.Garage;

public class TurntableTests
{
    private const float Dt = 0.02f;
    private const float Speed = Car_Select.DefaultRotateSpeed;

    /// <summary>
    /// The view covers its gap to the target times Dt: from 55 an idle frame heads for 60 and gives
    /// 55.1, a dragged one heads for 50 and gives 54.9. A 40 px drag counts as 2, so x moves 5 × 2
    /// × 0.06 = 0.6.
    /// </summary>
    public static TheoryData<TurntableGesture, float, float, float, float, float> OneFrame => new()
    {
        // gesture, drag pixels, x before, fov before, x after, fov after
        { TurntableGesture.Idle, 0f, 0f, 55f, 0.1f * 0.06f, 55f + 5f * 0.02f },
        { TurntableGesture.Dragging, 1f, 0f, 55f, 5f * 0.06f, 55f - 5f * 0.02f },
        { TurntableGesture.Dragging, 40f, 0f, 55f, 10f * 0.06f, 55f - 5f * 0.02f },       // the drag is limited to 2 px
        { TurntableGesture.Dragging, -40f, 0f, 58f, -10f * 0.06f, 58f - 8f * 0.02f },
        { TurntableGesture.Dragging, 1f, 0f, 75f, 5f * 0.06f, 60f - 10f * 0.02f },        // limited to 60 first, then eased
        { TurntableGesture.Dragging, 1f, 0f, 30f, 5f * 0.06f, 50f },
        { TurntableGesture.Holding, 9f, 3f, 53f, 3f, 53f },
    };

    [Theory]
    [MemberData(nameof(OneFrame))]
    public void OneFrameOfTheGarageTurntable(TurntableGesture gesture, float drag, float x, float fov, float xAfter, float fovAfter)
    {
        Turntable.Step(ref x, ref fov, gesture, drag, Speed, Dt, Car_Select.DragMinFov, Car_Select.DragMaxFov, Car_Select.IdleFov);
        Assert.Equal(xAfter, x, 5);
        Assert.Equal(fovAfter, fov, 4);
    }

    [Theory]
    [InlineData(TurntableGesture.Dragging, Rotate_Camera.DragMinFov)]
    [InlineData(TurntableGesture.Idle, Rotate_Camera.IdleFov)]
    public void TheStandAloneTurntableZoomsBetweenFifteenAndTwenty(TurntableGesture gesture, float settles)
    {
        float x = 0f, fov = 40f;
        // At 2 % of the gap a frame, 1000 frames leave nothing visible at two decimals.
        for (var i = 0; i < 1000; i++)
            Turntable.Step(ref x, ref fov, gesture, 1f, Speed, Dt, Rotate_Camera.DragMinFov, Rotate_Camera.DragMaxFov, Rotate_Camera.IdleFov);
        Assert.Equal(settles, fov, 2);
    }

    [Fact]
    public void OrbitTurnsPositionAndViewAboutTheCentre()
    {
        var camera = new SceneObject("Camera") { Position = new Vector3(0f, 3f, -5f) };
        var centre = new Vector3(0f, 1f, 0f);
        // Aimed before the orbit, so the last check shows that the view turned along with the
        // position.
        camera.LookAt(centre);
        Turntable.Orbit(camera, centre, 90f);
        // A positive turn about up carries −z round to −x.
        Assert.True(Vector3.Distance(new Vector3(-5f, 3f, 0f), camera.Position) < 1e-4f, camera.Position.ToString());
        var towardsCentre = Vector3.Normalize(centre - camera.Position);
        // For unit vectors this allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(towardsCentre, camera.Forward) > 0.9999f);
    }
}
