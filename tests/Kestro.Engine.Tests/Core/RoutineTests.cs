/*
 * Runs coroutine-style routines on a headless host and checks in which frame each one resumes,
 * ends or is stopped. Start makes the host and an owning component and runs frame 1; a test then
 * starts routines on the owner, often Mark, which logs the frame count after each wait. Frames
 * advance only when a test runs them, mostly by 0.02 s, so due times can be worked out exactly. A
 * routine's life is tied to its component: disabling the component refuses new routines, and
 * destroying its object ends the running ones.
 */
using System.Collections;

namespace Kestro.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
        protected override void OnUpdate() { }
    }

    /// <summary>
    /// Runs one frame after adding the owner, so tests begin at frame 1 with 0.02 s of game time;
    /// the expected frames and due times below count from there.
    /// </summary>
    private static (EngineHost Host, Host Owner) Start(TestHost test)
    {
        var host = test.Host;
        var owner = host.ActiveScene.Create("Owner").AddComponent<Host>();
        test.RunFrame(0.02f);
        return (host, owner);
    }

    /// <summary>
    /// Yields the same wait object each time round, so a wait must be able to start anew after it
    /// has come due. The log gets one entry per resume, and the routine ends in the same resume as
    /// its last entry.
    /// </summary>
    private static IEnumerator Mark(List<int> frames, EngineHost host, object? wait, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(host.Time.FrameCount);
        }
    }

    public static TheoryData<string, object?, int[]> Waits() => new()
    {
        // started after frame 1 (game time 0.02 s); the frames in which it resumes
        { "next frame", null, new[] { 2, 3, 4 } },
        { "0.05 s of game time", new WaitSeconds(0.05f), new[] { 4, 7, 10 } },
        { "physics step", Wait.PhysicsStep, new[] { 2, 3, 4 } },
        { "end of frame", Wait.EndOfFrame, new[] { 2, 3, 4 } },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitKindResumesWhenDue(string label, object? wait, int[] expectedFrames)
    {
        using var test = new TestHost(new EngineOptions());
        var (host, owner) = Start(test);
        // Declared after test, so the host is disposed before it.
        using var _ = host;
        var frames = new List<int>();
        // Started between frames 1 and 2, as game code outside the loop would.
        owner.StartRoutine(Mark(frames, host, wait, 3));
        for (var i = 0; i < 12; i++) test.RunFrame(0.02f);
        Assert.True(expectedFrames.SequenceEqual(frames), $"{label}: resumed in frames {string.Join(",", frames)}");
    }

    [Fact]
    public void ScaledWaitsStopWithTimeButRealWaitsDoNot()
    {
        var clock = new ManualClock();
        using var test = new TestHost(new EngineOptions { RealClock = clock });
        var (host, owner) = Start(test);
        using var _ = host;
        var scaled = new List<int>();
        var real = new List<int>();
        host.Time.TimeScale = 0f;
        owner.StartRoutine(Mark(scaled, host, new WaitSeconds(0.01f)));
        owner.StartRoutine(Mark(real, host, new WaitRealSeconds(0.01f)));
        // The real clock moves 5 ms before each frame, 25 ms in all, so the 10 ms real wait comes
        // due, while game time stands still at scale 0 whatever frame time is passed.
        for (var i = 0; i < 5; i++) { clock.Advance(TimeSpan.FromMilliseconds(5)); test.RunFrame(0.02f); }
        Assert.Empty(scaled);
        Assert.Single(real);
    }

    [Fact]
    public void RoutinesWaitForConditionsOtherRoutinesAndOperations()
    {
        using var test = new TestHost(new EngineOptions());
        var (host, owner) = Start(test);
        using var _ = host;
        var log = new List<string>();
        var flag = false;
        // Needs three resumes, so it has already ended when Chain reaches it; waiting on a
        // finished routine must not hang.
        var inner = owner.StartRoutine(Mark(new List<int>(), host, null, 3));
        var op = new ManualOperation();
        owner.StartRoutine(Chain());
        IEnumerator Chain()
        {
            // The lambda reads the captured variable, so setting flag later in the test is what
            // releases this wait.
            yield return Wait.Until(() => flag);
            log.Add("condition");
            yield return inner;
            log.Add("routine");
            yield return op;
            log.Add("operation");
            // A yielded enumerator runs to its end before Chain goes on, which puts "inside" ahead
            // of "nested" in the log.
            yield return Nested();
            log.Add("nested");
        }
        IEnumerator Nested() { yield return null; log.Add("inside"); }

        for (var i = 0; i < 3; i++) test.RunFrame(0.02f);
        // The condition holds back the whole chain, even though inner finishes during these
        // frames.
        Assert.Empty(log);
        flag = true;
        for (var i = 0; i < 3; i++) test.RunFrame(0.02f);
        // The chain passes the condition and the finished routine, then stops at the operation,
        // which is still open.
        Assert.Equal(new[] { "condition", "routine" }, log);
        op.IsDone = true;
        for (var i = 0; i < 3; i++) test.RunFrame(0.02f);
        Assert.Equal(new[] { "condition", "routine", "operation", "inside", "nested" }, log);
    }

    /// <summary>
    /// An operation that completes only when the test sets IsDone; Progress follows from that flag
    /// and jumps from 0 to 1.
    /// </summary>
    private sealed class ManualOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1f : 0f;
    }

    [Fact]
    public void StoppingByHandleAndEndingWithTheComponent()
    {
        using var test = new TestHost(new EngineOptions());
        var (host, owner) = Start(test);
        using var _ = host;
        var a = new List<int>();
        var b = new List<int>();
        var handle = owner.StartRoutine(Mark(a, host, null, 100));
        owner.StartRoutine(Mark(b, host, null, 100));
        test.RunFrame(0.02f);
        owner.StopRoutine(handle);
        test.RunFrame(0.02f);
        Assert.Single(a);
        // A stopped routine counts as done too; WasStopped tells it apart from one that ran to its
        // end.
        Assert.True(handle.IsDone && handle.WasStopped);
        // Stopping one handle leaves the owner's other routine running: b resumed in both frames,
        // a only in the first.
        Assert.Equal(2, b.Count);

        owner.Object.Destroy();
        test.RunFrame(0.02f);
        test.RunFrame(0.02f);
        Assert.Equal(3, b.Count); // resumed once more in the frame of the destroy, then never
        Assert.Equal(0, host.Routines.RunningCount);
    }

    [Theory]
    [InlineData(false)] // restarted in the frame it ended, while the scheduler still lists it
    [InlineData(true)]  // restarted frames later, after the scheduler let go of it
    public void AFinishedRoutineRunsAgainOnItsOwnHandle(bool afterSweep)
    {
        using var test = new TestHost(new EngineOptions());
        var (host, owner) = Start(test);
        var frames = new List<int>();
        // With no handle to reuse, RestartRoutine starts a new routine and returns its handle.
        var first = owner.RestartRoutine(null, Mark(frames, host, null, 2));
        test.Run(2);
        Assert.True(first.IsDone);
        if (afterSweep) test.Run(3);

        var again = owner.RestartRoutine(first, Mark(frames, host, null, 2));
        Assert.Same(first, again);
        Assert.False(again.IsDone || again.WasStopped);
        test.Run(3);
        // Two entries from each run; a routine listed twice by the scheduler would log more.
        Assert.Equal(4, frames.Count);
        Assert.True(again.IsDone);
        Assert.Equal(0, host.Routines.RunningCount);

        // A handle still running, or another component's, is left alone: a new routine starts beside it.
        var running = owner.RestartRoutine(null, Mark(frames, host, null, 100));
        Assert.NotSame(running, owner.RestartRoutine(running, Mark(frames, host, null, 100)));
        var other = host.ActiveScene.Create("Other").AddComponent<Host>();
        // The handle has finished, but it belongs to owner, so the other component gets a new one.
        Assert.NotSame(again, other.RestartRoutine(again, Mark(frames, host, null)));
    }

    [Fact]
    public void DelayedAndRepeatingCalls()
    {
        using var test = new TestHost(new EngineOptions());
        var (host, owner) = Start(test);
        using var _ = host;
        var once = 0;
        var repeats = 0;
        owner.Invoke(() => once++, 0.1f);
        owner.InvokeRepeating(() => repeats++, 0.05f, 0.1f);
        // Game time goes from 0.02 to 0.52 s: the single call falls due at 0.12 s, and a sixth
        // repeat would be due only at 0.57 s.
        for (var i = 0; i < 25; i++) test.RunFrame(0.02f); // 0.5 s
        Assert.Equal(1, once);
        Assert.Equal(5, repeats); // set at 0.02 s: due at 0.07, 0.17, 0.27, 0.37 and 0.47 s
        owner.CancelInvokes();
        // Another 0.2 s would have covered the repeats due at 0.57 and 0.67 s, had they not been
        // cancelled.
        for (var i = 0; i < 10; i++) test.RunFrame(0.02f);
        Assert.Equal(5, repeats);
        Assert.False(owner.IsInvoking());
    }

    [Fact]
    public void StartingOnADisabledComponentIsRefused()
    {
        using var test = new TestHost(new EngineOptions());
        var (host, owner) = Start(test);
        using var _ = host;
        owner.Enabled = false;
        // The refusal is an exception at the call, so game code cannot mistake it for a routine
        // that started.
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Mark(new List<int>(), host, null)));
    }

    /// <summary>
    /// Goes through the three kinds of shared wait without end. The condition comes in as one
    /// delegate, because Wait.Until shares its wait per delegate.
    /// </summary>
    private static IEnumerator WaitAgainAndAgain(Func<bool> ready)
    {
        while (true)
        {
            yield return Wait.Seconds(0.04f);
            yield return Wait.RealSeconds(0f);
            yield return Wait.Until(ready);
        }
    }

    [Fact]
    public void WaitsOfOneLengthOrConditionAreSharedSoRepeatedWaitingAllocatesNothing()
    {
        Func<bool> ready = static () => true;
        Assert.Same(Wait.Seconds(0.25f), Wait.Seconds(0.25f));
        Assert.NotSame(Wait.Seconds(0.25f), Wait.Seconds(0.5f));
        Assert.Same(Wait.RealSeconds(1f), Wait.RealSeconds(1f));
        Assert.Same(Wait.Until(ready), Wait.Until(ready));
        Assert.Equal(0.5f, Wait.Seconds(0.5f).Seconds);

        using var test = new TestHost(new EngineOptions());
        var (host, owner) = Start(test);
        owner.StartRoutine(WaitAgainAndAgain(ready));
        // Takes the routine through its waits many times first, so allocations made on first use
        // fall outside the measured windows.
        for (var i = 0; i < 60; i++) test.RunFrame(0.02f);
        // A wait made per yield would show in every window; the runtime's own one-off work (tiered compilation) in one.
        var fewest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // The counter covers this thread only, so work on other threads does not disturb the
            // measurement.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) test.RunFrame(0.02f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
