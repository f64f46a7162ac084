using Xunit.Sdk;

namespace Kestro.Engine.Tests.TestSupport;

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
}
