namespace Kestro.Engine.Tests.Physics;

public class InterpolatedRenderPosesTests
{
    [Fact]
    public void ABodyAndWhatItCarriesAreDrawnBetweenTheirLastTwoSteps()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var car = host.ActiveScene.Create("Car");
        car.AddComponent<BoxCollider>();
        var body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Interpolate = true;
        var wheel = new SceneObject("Wheel", car) { LocalPosition = new Vector3(1f, 0f, 0f) };
        var loose = new SceneObject("Door", car) { LocalPosition = new Vector3(0f, 0f, 2f) };
        loose.AddComponent<BoxCollider>();
        var doorBody = loose.AddComponent<RigidBody>();
        doorBody.UseGravity = false;
        var poses = new InterpolatedRenderPoses(host.Physics);

        host.RunFrame(0.02f);
        body.Velocity = new Vector3(0f, 0f, 10f); // 0.2 m per step
        host.RunFrame(0.02f);
        host.RunFrame(0.02f);
        var stepped = car.Position.Z;
        host.RunFrame(0.01f); // half a step owed: no step this frame

        Assert.True(poses.TryGetRenderMatrix(wheel, out var m));
        Assert.Equal(stepped, car.Position.Z, 4);
        Assert.Equal(stepped - 0.1f, m.Translation.Z, 2);
        Assert.Equal(1f, m.Translation.X, 3);
        Assert.False(poses.TryGetRenderMatrix(loose, out _)); // its own body is not interpolated
    }
}
