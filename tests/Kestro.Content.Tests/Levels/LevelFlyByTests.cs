using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>The fly-by at a level's start: the level waits while its camera flies, then hands over, after its time or at
/// once when a key is pressed.</summary>
public class LevelFlyByTests
{
    private const float Step = 0.02f;
    private const int Level = 7; // the harbour bridges open with a fly-by

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLevelWaitsForTheFlyByThenStarts(bool skip)
    {
        using var testHost = new TestHost(Step);
        var host = testHost.Host;
        var keys = new FakeInputDevice();
        try
        {
            LevelHost.Register(testHost);
            host.Input.Device = keys;
            host.Scenes.LoadNow(Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var seconds = host.ActiveScene.FindComponent<LevelInfo>()!.Level!.CameraPath!.Seconds;
            var flyBy = host.ActiveScene.FindComponent<LevelFlyBy>()!;
            testHost.Run(5);
            var car = GameController.Instance!.PlayerCar1!;
            var parked = car.Object.Position;
            var camera = host.ActiveScene.FindByName("FlyByCamera")!;
            var from = camera.Position;
            testHost.RunSeconds(1f);
            Assert.True(flyBy.Flying);
            Assert.Equal(0f, host.Time.TimeScale);
            Assert.Equal(parked, car.Object.Position);
            Assert.True(Vector3.Distance(from, camera.Position) > 1f, "the fly-by camera did not move");

            if (skip) keys.Keys.Add(Key.Space);
            var frames = testHost.RunUntil(() => !flyBy.Flying, 2f * seconds, "the fly-by ending");
            keys.Keys.Clear();
            // A key ends it in the frame it is pressed; otherwise it runs its whole time.
            if (skip) Assert.Equal(1, frames);
            else Assert.InRange(frames * Step, seconds - 1.5f, seconds);
            testHost.Run();
            Assert.Equal(1f, host.Time.TimeScale);
            Assert.Null(host.ActiveScene.FindByName("FlyByCamera"));
            Assert.False(flyBy.Hint!.ActiveSelf);
        }
        finally { LevelHost.TearDown(testHost); }
    }
}
