/*
 * Covers two scene effects in small scenes built for each test: fireworks set off by a physics
 * trigger, and a camera fly-by in slow motion. Both start hidden, so each test first checks that
 * state, then causes the event and runs enough frames for the effect to show or end.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.flow.SceneUtilities;

public sealed class FinishEffectsTests
{
    [Fact]
    public void ABodyEnteringTheFinishSetsOffEveryFirework()
    {
        // Assigned inside the scene callback and captured, so that the test can reach the
        // fireworks afterwards.
        SceneObject[] fireworks = [];
        using var level = new UtilityTestHost(ctx =>
        {
            var finish = ctx.Create("Finish");
            finish.AddComponent(new BoxCollider { Size = new Vector3(6f, 4f, 6f), IsTrigger = true });
            fireworks = [FireworkBursts.Create("Left", finish, new Vector3(-3f, 0f, 0f), Color.White), FireworkBursts.Create("Right", finish, new Vector3(3f, 0f, 0f), Color.White)];
            finish.AddComponent(new WinCrackerScript { WinCrackerParticle = fireworks });
            var car = ctx.Create("Car");
            car.LocalPosition = new Vector3(0f, 0f, -10f);
            car.AddComponent(new BoxCollider { Size = Vector3.One });
            car.AddComponent(new RigidBody { UseGravity = false });
        });
        // The car rests ten units away, outside the trigger, so nothing may go off yet.
        level.Run(5);
        Assert.All(fireworks, f => Assert.False(f.ActiveSelf));
        level.Scene.FindByName("Car")!.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 10f);
        // 1.2 s at 10 units/s. The car's front starts at −9.5 and meets the trigger's face at −3
        // after 0.65 s, which leaves about half a second for sparks.
        level.Run(60);
        Assert.All(fireworks, f => Assert.True(f.ActiveSelf));
        Assert.All(fireworks, f => Assert.True(f.GetComponent<ParticleSystem>()!.ParticleCount > 0, "sparks in the air"));
    }

    [Fact]
    public void TheCameraPathIsHiddenAtTheStartAndTheFlyByEndsAtNormalSpeed()
    {
        using var level = new UtilityTestHost(ctx =>
        {
            var path = ctx.Create("Camera_path");
            ctx.Create("Hider").AddComponent(new Camera_path_Enabled_disabled { Camera_path_object = path });
            ctx.Create("Switch").AddComponent(new Camera_path_On_Off { Camera_path = path });
            var car = ctx.Create("Car_0");
            new SceneObject("CameraPath", car);
        });
        level.Run(1);
        // The path is inactive by now, so a plain search would not do.
        var path = level.Scene.FindByName("Camera_path", includeInactive: true)!;
        Assert.False(path.ActiveSelf);
        var flyBy = level.Scene.FindByName("Switch")!.GetComponent<Camera_path_On_Off>()!;
        flyBy.Play_Camera_path();
        Assert.True(path.ActiveSelf);
        Assert.Equal(Camera_path_On_Off.SlowMotion, level.Host.Time.TimeScale);
        // Starting the fly-by detaches this object from the car.
        Assert.Null(level.Scene.FindByName("CameraPath")!.Parent);
        // The path lasts PathSeconds of game time and a slowed frame advances only SlowMotion ×
        // Step, hence the division; five more frames absorb rounding.
        level.Run((int)(Camera_path_On_Off.PathSeconds / (Camera_path_On_Off.SlowMotion * UtilityTestHost.Step)) + 5);
        Assert.Equal(1f, level.Host.Time.TimeScale);
        Assert.False(path.ActiveSelf);
    }
}
