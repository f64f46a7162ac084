using Xunit.Sdk;

namespace Kestro.Engine.Tests.TestSupport;

/// <summary>The shared test host every host-running test stands on: a hook that fails is only logged by the engine, so
/// the test host turns that line into a failure at the frame that logged it, or at the latest when disposed.</summary>
public class TestHostTests
{
    private const string LoggedError = "the wheel fell off";
    private const string FailureText = "the car never reached the line";

    [Theory]
    // fails, logs an error, caught an exception of its own first: what the test run reports
    [InlineData(true, true, false, true, true)]   // the failure, with the logged error added
    [InlineData(true, false, false, true, false)] // the failure alone
    [InlineData(false, true, false, false, true)] // the logged error alone
    [InlineData(false, true, true, false, true)]  // the logged error alone: a caught exception is no failure
    [InlineData(false, false, false, false, false)] // nothing
    public void DisposalReportsTheTestsOwnFailureAndAddsTheLoggedErrors(bool fails, bool logs, bool catchesFirst, bool reportsFailure, bool reportsError)
    {
        var reported = Run(fails, logs, catchesFirst);

        if (!reportsFailure && !reportsError) { Assert.Null(reported); return; }
        Assert.NotNull(reported);
        Assert.Equal(reportsFailure, reported.ToString().Contains(FailureText, StringComparison.Ordinal));
        Assert.Equal(reportsError, reported.Message.Contains(LoggedError, StringComparison.Ordinal));
        Assert.DoesNotContain("caught on purpose", reported.ToString(), StringComparison.Ordinal);
        // The failure keeps its own stack: it is the exception itself or the one inside.
        if (reportsFailure) Assert.Contains(FailureText, (reported.InnerException ?? reported).Message, StringComparison.Ordinal);
    }

    private static Exception? Run(bool fails, bool logs, bool catchesFirst)
    {
        try
        {
            using var host = new TestHost();
            host.Run(2);
            if (catchesFirst) Assert.Throws<InvalidOperationException>(ThrowCaughtOnPurpose);
            if (logs) host.Host.Log.Error(LoggedError);
            if (fails) throw new XunitException(FailureText);
            return null;
        }
        catch (Exception e) { return e; }
    }

    private static void ThrowCaughtOnPurpose() => throw new InvalidOperationException("caught on purpose");

    /// <summary>Fails its update from the given frame on.</summary>
    private sealed class BreaksAt(int frame) : Component
    {
        private int _updates;

        protected override void OnUpdate()
        {
            if (++_updates >= frame) throw new InvalidOperationException("the part broke");
        }
    }

    public static TheoryData<string, Action<TestHost>> WaysToRunAFrame => new()
    {
        { "Run", t => t.Run() },
        { "RunFrame", t => t.RunFrame(0.02f) },
        { "RunSeconds", t => t.RunSeconds(0.02f) },
        { "RunUntil", t => t.RunUntil(() => false, 0.02f) },
    };

    [Theory]
    [MemberData(nameof(WaysToRunAFrame))]
    public void AnErrorTheTestDidNotExpectFailsTheFrameThatLoggedIt(string way, Action<TestHost> runOneFrame)
    {
        using var test = new TestHost();
        test.Scene.Create("Part").AddComponent(new BreaksAt(3));
        test.Run(2);
        var failure = Assert.ThrowsAny<XunitException>(() => runOneFrame(test));
        Assert.Contains("unexpected error logged", failure.Message);
        Assert.Contains("the part broke", failure.Message);
        Assert.True(test.Host.Time.FrameCount == 3, $"{way} failed after frame {test.Host.Time.FrameCount}");
    }

    [Fact]
    public void AnExpectedErrorIsKeptForTheTestToReadAndFailsNothing()
    {
        using var test = new TestHost().ExpectError("the part broke");
        test.Scene.Create("Part").AddComponent(new BreaksAt(1));
        test.Run(3);
        Assert.Equal(3, test.Errors.Count);
        Assert.All(test.Errors, e => Assert.Contains("the part broke", e));
    }

    [Fact]
    public void RunUntilNamesWhatNeverHappenedAndTheGameTimeItWaited()
    {
        using var test = new TestHost();
        var failure = Assert.ThrowsAny<XunitException>(() => test.RunUntil(() => false, 0.1f, "the bridge lowering"));
        Assert.Contains("the bridge lowering did not happen within 0.1 s of game time (5 frames", failure.Message);
    }
}
