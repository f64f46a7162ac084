/*
 * Prepares a fresh data folder for each case, runs the game on it and then inspects progress.json,
 * the report and stderr. The saved run count, read through ReadKey, shows which games got as far
 * as saving: it grows by one for a sandbox game that starts and stays put for one that is refused.
 * The full-disk test mounts a small tmpfs, so it needs root and is skipped elsewhere.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Kestro.App.Tests;

/// <summary>What a player has in the data folder survives a second game on it, a full disk, a hand-edited save and a
/// pipe where the save should be.</summary>
public class DataFolderTests
{
    private const string RunsKey = "Sandbox_Runs";
    /// <summary>
    /// Limit for the runs that might hang, tighter than the two minutes GameProcess.Run allows by
    /// default; passing it kills the game and throws.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void ASecondGameOnTheSameFolderIsRefusedAndTheFirstLosesNothing()
    {
        var dir = GameProcess.TempDir("twice");
        var file = Path.Combine(dir, "progress.json");
        using var first = GameSession.Start(new[] { "--headless", "--scene", "sandbox", "--seconds", "600", "--data-dir", dir });
        // The run count is saved as the scene starts, before the first heartbeat.
        first.WaitForLine("Sandbox heartbeat 1 ");
        Assert.Equal(1, ReadKey(file, RunsKey));
        var second = GameProcess.Run(new[] { "--headless", "--scene", "sandbox", "--seconds", "2", "--fixed-dt", "0.02", "--data-dir", dir });
        // Has to be checked before the kill below, after which the process has exited in any case.
        Assert.False(first.Process.HasExited, "the first game stopped when the second started");
        // Killed rather than stopped with SIGTERM, so the first game gets no chance to tidy up its
        // lock or save once more.
        first.Process.Kill();
        first.Process.WaitForExit();
        Assert.True(second.ExitCode == 4, second.Output);
        Assert.Contains("already running", second.Stderr);
        Assert.Contains(dir, second.Stderr);
        // Still 1: the refused game must not have counted its own run.
        Assert.Equal(1, ReadKey(file, RunsKey));

        // Killed, the first game leaves the lock behind as a file only: the next game starts and counts on.
        var third = GameProcess.Run(new[] { "--headless", "--scene", "sandbox", "--seconds", "1", "--fixed-dt", "0.02", "--data-dir", dir });
        Assert.True(third.ExitCode == 0, third.Output);
        Assert.Equal(2, ReadKey(file, RunsKey));
        Assert.NotEqual(0, first.Process.ExitCode);
    }

    /// <summary>
    /// The saves are bytes because the byte-order mark is part of the case, and GetBytes alone
    /// would not write it. The first item only names the row in a failure message.
    /// </summary>
    public static TheoryData<string, byte[]> HandEditedSaves => new()
    {
        { "a byte-order mark", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"Total_Coin\": 1234, \"Current_Car\": 2}")).ToArray() },
        { "comments and a trailing comma", Encoding.UTF8.GetBytes("{\n  // coins from last week\n  \"Total_Coin\": 1234,\n  \"Current_Car\": 2,\n}") },
    };

    [Theory]
    [MemberData(nameof(HandEditedSaves))]
    public void AHandEditedSaveKeepsItsCoins(string what, byte[] save)
    {
        var dir = GameProcess.TempDir("edited");
        File.WriteAllBytes(Path.Combine(dir, "progress.json"), save);
        var report = Path.Combine(dir, "r.json");

        var r = GameProcess.Run(new[] { "--headless", "--scene", "0", "--seconds", "0.5", "--fixed-dt", "0.02", "--data-dir", dir, "--report", report });

        Assert.True(r.ExitCode == 0, $"{what}: {r.Output}");
        var json = GameProcess.ReadReport(report);
        Assert.Equal("1234", json.GetProperty("garage").GetProperty("balanceText").GetString());
        // No warning and no damaged copy together mean the save was read as it stands, not set
        // aside and replaced.
        Assert.Equal(0, json.GetProperty("warnings").GetInt32());
        Assert.Empty(Directory.GetFiles(dir, "progress.json.damaged*"));
    }

    [Fact]
    public void APipeNamedLikeTheSaveDoesNotHangTheStart()
    {
        var dir = GameProcess.TempDir("fifo");
        var fifo = Path.Combine(dir, "progress.json");
        // Opening a pipe for reading blocks until someone opens it for writing, and nobody does
        // here. Waiting for mkfifo makes sure the pipe exists before the game looks.
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo", fifo) { UseShellExecute = false })!) mk.WaitForExit();

        var r = GameProcess.Run(new[] { "--headless", "--scene", "sandbox", "--seconds", "1", "--fixed-dt", "0.02", "--data-dir", dir }, timeout: Patience);

        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("cannot be read", r.Stderr);
        // A regular file must have taken the pipe's place by now, since ReadKey reads the path to
        // its end and parses it.
        Assert.Equal(1, ReadKey(fifo, RunsKey));
    }

    [SkippableFact]
    public void OnAFullDiskTheGameRunsOnAndTheLastGoodSaveIsKept()
    {
        Skip.IfNot(Environment.UserName == "root" && File.Exists("/usr/bin/mount"), "mounting a small disk needs root");
        var dir = GameProcess.TempDir("full");
        var disk = Path.Combine(dir, "disk");
        Directory.CreateDirectory(disk);
        Skip.IfNot(Shell("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", disk) == 0, "tmpfs cannot be mounted here");
        // Entered only once the mount has succeeded, so the finally block unmounts nothing else.
        try
        {
            var file = Path.Combine(disk, "progress.json");
            const string save = "{\n  \"Sandbox_Heartbeats\": 7,\n  \"Sandbox_Runs\": 3,\n  \"Total_Coin\": 1234\n}";
            File.WriteAllText(file, save);
            // Comes after the save is written, because the full disk would refuse it. The report
            // goes to the parent folder, outside the small disk, for the same reason.
            FillUp(disk);
            var report = Path.Combine(dir, "r.json");

            var r = GameProcess.Run(new[] { "--headless", "--scene", "sandbox", "--seconds", "3", "--fixed-dt", "0.02", "--data-dir", disk, "--report", report }, timeout: Patience);

            Assert.True(r.ExitCode == 0, r.Output);
            // Compared as text, so even the run count must still be 3, not 4.
            Assert.Equal(save, File.ReadAllText(file));
            // The pattern matches the save itself, so a single hit also rules out leftover
            // temporary or damaged copies.
            Assert.Single(Directory.GetFiles(disk, "progress.json*"));
            var events = GameProcess.ReadReport(report).GetProperty("events").EnumerateArray().ToList();
            // Exactly one notice is allowed, however many saves fail during the three seconds.
            var notice = Assert.Single(events, e => e.GetProperty("name").GetString() == "notice");
            Assert.Contains("cannot be saved", notice.GetProperty("text").GetString());
        }
        finally { Shell("umount", disk); }
    }

    /// <summary>Writes a filler file until the disk refuses another byte.</summary>
    private static void FillUp(string disk)
    {
        using var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create);
        var block = new byte[4096];
        // Flush hands each block to the system at once, so the full disk shows up here as the
        // exception that ends the loop. One megabyte takes at most 256 blocks of 4096 bytes.
        try { while (true) { filler.Write(block); filler.Flush(); } }
        catch (IOException) { }
        // Closing may try to write buffered bytes again and meet the same full disk.
        try { filler.Dispose(); } catch (IOException) { }
    }

    private static int Shell(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        // ArgumentList passes each item as one argument, so paths need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>A key of a save, or 0 while there is none; a save that does not parse fails the test.</summary>
    private static int ReadKey(string file, string key)
    {
        if (!File.Exists(file) || new FileInfo(file).Attributes.HasFlag(FileAttributes.Directory)) return 0;
        byte[] bytes;
        // The file can vanish between the check above and this read, which also counts as no save.
        try { bytes = File.ReadAllBytes(file); }
        catch (FileNotFoundException) { return 0; }
        using var doc = JsonDocument.Parse(bytes);
        // A save without the key gives 0 too, so 0 alone does not prove the file is missing.
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }
}
