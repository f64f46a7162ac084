/*
 * Runs single frames of chosen length through a TestHost and checks what the frame loop does with
 * them. Probes on components and on an engine system write to one shared record, whose order shows
 * how stages, hooks and routines interleave. Other tests count physics steps and read the host's
 * clocks to pin down scaling, clamping and the limit on steps in a frame. The last one checks that
 * an exception in a hook leaves later frames running.
 */
using System.Collections;

namespace Kestro.Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class Recorder : List<string>;

    /// <summary>Writes every hook of the frame into the shared record.</summary>
    private sealed class HookProbe : Component
    {
        /// <summary>
        /// Must be set before the object enters a scene, because OnCreate writes to it at that
        /// moment; the test does so in the initializer.
        /// </summary>
        public Recorder Record = null!;
        protected override void OnCreate() => Record.Add("create");
        protected override void OnEnabled() => Record.Add("enabled");
        protected override void OnStart()
        {
            Record.Add("start");
            StartRoutine(Waiter(null, "routine:frame"));
            StartRoutine(Waiter(Wait.PhysicsStep, "routine:physics"));
            StartRoutine(Waiter(Wait.EndOfFrame, "routine:endOfFrame"));
        }
        protected override void OnPhysicsStep() => Record.Add("physicsStep");
        protected override void OnUpdate() => Record.Add("update");
        protected override void OnAfterUpdate() => Record.Add("afterUpdate");
        protected override void OnDestroyed() => Record.Add("destroyed");

        private IEnumerator Waiter(object? wait, string label)
        {
            // Yields before recording, so a label marks the point where the routine resumes, not
            // where it was started.
            while (true) { yield return wait; Record.Add(label); }
        }
    }

    /// <summary>
    /// Marks the engine-wide stages in the same record as the component hooks, which shows, for
    /// example, that the world steps after the components' own physics hooks.
    /// </summary>
    private sealed class SystemProbe(Recorder record) : IEngineSystem
    {
        public void ReadInput() => record.Add("input");
        public void PhysicsStep(float dt) => record.Add("world");
        public void BeginRender() => record.Add("render");
    }

    [Fact]
    public void FrameStagesRunInTheirOrder()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var record = new Recorder();
        host.AddSystem(new SystemProbe(record));
        var obj = new SceneObject("Probe");
        obj.AddComponent(new HookProbe { Record = record });
        host.ActiveScene.Add(obj);
        // Entering the scene runs create and enable at once, before any frame; start waits for the
        // next frame.
        Assert.Equal(new[] { "create", "enabled" }, record);

        record.Clear();
        // 0.02 s is exactly one physics step, so the physics entries appear once.
        testHost.RunFrame(0.02f);
        // Starting happens before the first physics step; a routine that waits for the next frame resumes in a later one.
        Assert.Equal(new[] { "input", "start", "physicsStep", "routine:physics", "world", "update", "afterUpdate", "render", "routine:endOfFrame" }, record);

        record.Clear();
        // Destruction is deferred: the object still goes through the whole next frame, and its
        // destroyed hook comes after the end-of-frame routines. This frame also shows the plain
        // routine resuming between update and afterUpdate.
        obj.Destroy();
        testHost.RunFrame(0.02f);
        Assert.Equal(new[] { "input", "physicsStep", "routine:physics", "world", "update", "routine:frame", "afterUpdate", "render", "routine:endOfFrame", "destroyed" }, record);
        Assert.False(obj.IsAlive());
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// The physics step is 0.02 s of scaled time. 100 frames of 0.01 s make 1 s, or 50 steps, and
    /// 25 frames of 0.02 s at double speed make the same. A 5 s frame is cut to 1/3 s, which still
    /// owes 16 steps, and 8 of them run.
    /// </summary>
    [Theory]
    // frame seconds, time scale, frames, expected physics steps
    [InlineData(0.02f, 1f, 50, 50)]
    [InlineData(0.01f, 1f, 100, 50)]
    [InlineData(0.02f, 0.5f, 100, 50)]
    [InlineData(0.02f, 2f, 25, 50)]
    [InlineData(0.02f, 0f, 100, 0)]
    [InlineData(0.3f, 1f, 10, 80)] // 15 steps owed per frame, bounded to 8; the backlog is dropped
    [InlineData(5f, 1f, 1, 8)] // a long hitch is clamped to the maximum frame time, then bounded
    public void PhysicsStepsFollowTimeScaleAndThePerFrameBound(float frameSeconds, float timeScale, int frames, int expectedSteps)
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var counter = host.ActiveScene.Create("Counter").AddComponent<StepCounter>();
        host.Time.TimeScale = timeScale;
        for (var i = 0; i < frames; i++) testHost.RunFrame(frameSeconds);
        Assert.Equal(expectedSteps, counter.Steps);
        // The engine's own count must agree with the number of hook calls.
        Assert.Equal(expectedSteps, host.Time.PhysicsStepCount);
    }

    [Fact]
    public void TimeKeepsScaledUnscaledAndClampedClocks()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        host.Time.TimeScale = 0.5f;
        testHost.RunFrame(0.1f);
        testHost.RunFrame(1f); // clamped to the maximum frame time before scaling
        var t = host.Time;
        Assert.Equal(2, t.FrameCount);
        Assert.Equal(1.1, t.UnscaledSeconds, 5);
        // The frames add 0.1 × 0.5 = 0.05 and, after the clamp to 1/3 s, 1/3 × 0.5 = 1/6. The
        // unscaled clock takes neither clamp nor scale, hence 0.1 + 1 = 1.1.
        Assert.Equal(0.05 + 0.5 / 3.0, t.FrameSeconds, 5);
        Assert.Equal(1f / 6f, t.FrameDeltaTime, 5);
        Assert.Equal(1f, t.UnscaledDeltaTime, 5);
        // A negative scale is refused, while 0 is a valid way to hold game time still.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TimeScale = -1f);
    }

    [Fact]
    public void FixedFrameTimeIgnoresTheMeasuredFrame()
    {
        using var testHost = new TestHost(new EngineOptions { FixedFrameTime = 0.02f });
        var host = testHost.Host;
        // The loop reports 0.5 s frames, yet ten of them advance only 10 × 0.02 = 0.2 s, one
        // physics step apiece.
        for (var i = 0; i < 10; i++) testHost.RunFrame(0.5f);
        Assert.Equal(0.2, host.Time.FrameSeconds, 5);
        Assert.Equal(10, host.Time.PhysicsStepCount);
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        testHost.ExpectError("Thrower.Update failed");
        host.ActiveScene.Create("Bad").AddComponent<Thrower>();
        var counter = host.ActiveScene.Create("Counter").AddComponent<StepCounter>();
        testHost.RunFrame(0.02f);
        testHost.RunFrame(0.02f);
        // One error for each of the two frames: a component whose hook throws stays enabled and is
        // called again.
        Assert.Equal(2, testHost.Errors.Count);
        Assert.All(testHost.Errors, e => Assert.Contains("[Bad] Thrower.Update failed: InvalidOperationException: boom", e));
        // Physics steps come before updates, so it is the second step that shows the loop carried
        // on after the first failure.
        Assert.Equal(2, counter.Steps);
    }
}
