using System.Diagnostics;

namespace Kestro.Content.Tests.Ai;

/// <summary>Cars rubbing on the test track come out the same in every process. Each process seeds string and
/// pair-table hashes at random, so this is only seen by running the same scene in fresh processes.</summary>
public sealed class ReplayAcrossProcessesTests
{
    private static string ReplayDll => Path.Combine(AppContext.BaseDirectory, "Kestro.TouchReplay.dll");

    [Fact]
    public void CarsThatTouchEndTheSameInThreeFreshProcesses()
    {
        // Three at once: two processes can draw hash seeds that happen to order the contacts alike.
        var runs = Enumerable.Range(0, 3).Select(_ => Start()).ToArray();
        var prints = runs.Select(Finish).ToArray();
        Assert.StartsWith("touches ", prints[0]);
        var touches = int.Parse(prints[0].Split('\n')[0]["touches ".Length..]);
        Assert.True(touches > 0, "the cars never touched, so the replay shows nothing about contacts");
        Assert.Equal(prints[0], prints[1]);
        Assert.Equal(prints[0], prints[2]);
    }

    private static (Process Process, Task<string> Stdout, Task<string> Stderr) Start()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ReplayDll);
        psi.Environment.Remove("DISPLAY");
        var p = Process.Start(psi)!;
        return (p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    private static string Finish((Process Process, Task<string> Stdout, Task<string> Stderr) run)
    {
        using var p = run.Process;
        // A guard against a hung child only; nothing is measured.
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the replay did not exit; output so far:\n{run.Stdout.Result}{run.Stderr.Result}");
        }
        Assert.True(p.ExitCode == 0, $"the replay exited with {p.ExitCode}:\n{run.Stderr.Result}");
        return run.Stdout.Result;
    }
}
