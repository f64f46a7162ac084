/*
 * Saves and reloads the player's integers in a temporary folder and checks that damage to the file
 * costs as little as possible. Most tests share a pattern: prepare the folder, load a store with
 * ForDataDirectory, then load a second one to see what really reached the disk. Stores are never
 * closed, so a value must be in the file as soon as SetInt returns. Warnings gathered from the
 * shared log show whether a problem was reported, and that it was reported once.
 */
namespace Kestro.Engine.Tests.Platform;

public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// folder, log and warning list.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"kestro-store-{Guid.NewGuid():N}");
    private readonly List<string> _warnings = new();
    private readonly Log _log = new();

    public ProgressStoreTests()
    {
        Directory.CreateDirectory(_dir);
        _log.LineWritten += (level, line) => { if (level == LogLevel.Warning) _warnings.Add(line); };
    }

    private string StorePath => Path.Combine(_dir, ProgressStore.FileName);

    public void Dispose()
    {
        _log.Dispose();
        // A folder that cannot be removed should not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        var first = ProgressStore.ForDataDirectory(_dir, _log);
        first.SetInt("Total_Coin", 1250);
        first.SetInt("Current_Car", 3);
        first.SetInt("Negative", int.MinValue);
        first.SetInt("Current_Car", 4);
        first.DeleteKey("Negative");

        // A new store knows only what the file holds, so it stands for the next start of the game.
        // It must see the later of the two car values and no trace of the deleted key.
        var second = ProgressStore.ForDataDirectory(_dir, _log);
        Assert.Equal(1250, second.GetInt("Total_Coin"));
        Assert.Equal(4, second.GetInt("Current_Car"));
        Assert.False(second.HasKey("Negative"));
        Assert.Equal(7, second.GetInt("Missing", 7));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Total_Coin\": 12")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000")]
    public void DamagedFileIsMovedAsideWithAWarningAndDefaultsApply(string content)
    {
        File.WriteAllText(StorePath, content);

        var store = ProgressStore.ForDataDirectory(_dir, _log);

        // Nothing usable is left in these files, so the store starts empty. The damaged file must
        // survive unchanged under another name, and the one warning has to give both paths so the
        // player can find it.
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        var warning = Assert.Single(_warnings);
        Assert.Contains(StorePath, warning);
        Assert.Contains(store.MovedAsidePath!, warning);

        // The game goes on saving into a fresh file.
        store.SetInt("Total_Coin", 5);
        Assert.Equal(5, ProgressStore.ForDataDirectory(_dir, _log).GetInt("Total_Coin"));
    }

    [Fact]
    public void BadEntriesAreDroppedButGoodOnesAndTheOriginalAreKept()
    {
        // Two entries are good. "two" is not a number, and 99999999999 is above the largest int,
        // 2147483647. One warning has to name both dropped keys.
        const string content = "{\"Total_Coin\": 300, \"Current_Car\": \"two\", \"Huge\": 99999999999, \"Current_Level_number\": 6}";
        File.WriteAllText(StorePath, content);

        var store = ProgressStore.ForDataDirectory(_dir, _log);

        Assert.Equal(300, store.GetInt("Total_Coin"));
        Assert.Equal(6, store.GetInt("Current_Level_number"));
        Assert.False(store.HasKey("Current_Car"));
        Assert.False(store.HasKey("Huge"));
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        var warning = Assert.Single(_warnings);
        Assert.Contains("\"Current_Car\"", warning);
        Assert.Contains("\"Huge\"", warning);
    }

    /// <summary>
    /// Each row holds a description, a part of the expected warning, and the bytes of the file. All
    /// rows must load as 1234, 2 and 7. An empty warning means the file is accepted silently and
    /// stays where it is, as with 1234.0, "2" or 7e0. Otherwise the store keeps what it could read:
    /// the values before a break, or the later one when a key appears twice, so 1234 and not 5.
    /// </summary>
    public static TheoryData<string, string, byte[]> HandEditedFiles => new()
    {
        // what the player did, and the file it left
        { "saved with a byte-order mark", "", Bytes("\uFEFF{\"Total_Coin\": 1234, \"Current_Car\": 2, \"Current_Level_number\": 7}") },
        { "added comments", "", Bytes("{\n// my coins\n\"Total_Coin\": 1234, /* car */ \"Current_Car\": 2,\n\"Current_Level_number\": 7}") },
        { "left a trailing comma", "", Bytes("{\"Total_Coin\": 1234, \"Current_Car\": 2, \"Current_Level_number\": 7,}") },
        { "wrote whole numbers as decimals or text", "", Bytes("{\"Total_Coin\": 1234.0, \"Current_Car\": \"2\", \"Current_Level_number\": 7e0}") },
        { "saved as UTF-16", "", System.Text.Encoding.Unicode.GetPreamble().Concat(System.Text.Encoding.Unicode.GetBytes("{\"Total_Coin\": 1234, \"Current_Car\": 2, \"Current_Level_number\": 7}")).ToArray() },
        { "cut the file short", "not valid JSON after 3", Bytes("{\"Total_Coin\": 1234, \"Current_Car\": 2, \"Current_Level_number\": 7, \"Came") },
        { "broke it after the good keys", "not valid JSON after 3", Bytes("{\"Total_Coin\": 1234, \"Current_Car\": 2, \"Current_Level_number\": 7, oops: 4}") },
        { "wrote a key twice", "\"Total_Coin\" appear more than once", Bytes("{\"Total_Coin\": 5, \"Current_Car\": 2, \"Total_Coin\": 1234, \"Current_Level_number\": 7}") },
        { "pasted a lone surrogate", "do not hold 32-bit integers", Bytes("{\"Total_Coin\": 1234, \"Current_Car\": 2, \"\\uD800\": 9, \"Current_Level_number\": 7}") },
    };

    [Theory]
    [MemberData(nameof(HandEditedFiles))]
    public void AHandEditedFileKeepsEveryValueItHolds(string what, string warning, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = ProgressStore.ForDataDirectory(_dir, _log);

        // Compares all three values at once; the description is the failure message, as the raw
        // bytes would say little.
        Assert.True((1234, 2, 7) == (store.GetInt("Total_Coin"), store.GetInt("Current_Car"), store.GetInt("Current_Level_number")), what);
        if (warning.Length == 0)
        {
            Assert.Empty(_warnings);
            Assert.Null(store.MovedAsidePath);
            return;
        }
        // The file is not clean: the original is kept beside the rewritten save, and the warning says what was wrong.
        Assert.Contains(warning, Assert.Single(_warnings));
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath!));
        Assert.Equal(1234, ProgressStore.ForDataDirectory(_dir, _log).GetInt("Total_Coin"));
    }

    [Fact]
    public void APipeNamedLikeTheSaveDoesNotHangTheStart()
    {
        if (!Fifo.TryMake(StorePath)) return;

        // Opening a pipe to read waits for a writer; the store must refuse it instead.
        var store = ProgressStore.ForDataDirectory(_dir, _log);

        Assert.Equal(0, store.Count);
        Assert.Contains("cannot be read", Assert.Single(_warnings));
        // After refusing the pipe, the store must still be able to save under the same path, and a
        // new store must read the value back from there.
        store.SetInt("Total_Coin", 3);
        Assert.Equal(3, ProgressStore.ForDataDirectory(_dir, _log).GetInt("Total_Coin"));
    }

    [Fact]
    public void AFailedSaveTellsThePlayerOnceAndSaysWhenSavingWorksAgain()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "");
        // The path leads through a plain file as if it were a folder, so saving fails until that
        // file is gone. The host's notices are passed in so that the player can be told.
        var store = new ProgressStore(Path.Combine(blocker, ProgressStore.FileName), _log, host.Notices);

        store.SetInt("Total_Coin", 1);
        store.SetInt("Total_Coin", 2);

        Assert.False(store.IsSaving);
        // Two saves failed, yet there is one notice and one report.
        var notice = Assert.Single(host.Notices.Current);
        Assert.Equal(ProgressStore.NotSavedText, notice.Text);
        Assert.Single(host.Events.Events, e => e.Name == PlayerNotices.ReportEvent);

        // With the file gone, the next SetInt creates the folder itself and saves. That success
        // alone turns IsSaving back on and removes the notice; no restart is needed.
        File.Delete(blocker);
        store.SetInt("Total_Coin", 3);
        Assert.True(store.IsSaving);
        Assert.Empty(host.Notices.Current);
        Assert.Equal(3, ProgressStore.ForDataDirectory(blocker, _log).GetInt("Total_Coin"));
    }

    [Fact]
    public void AReplacedValueIsSavedWithAWarning()
    {
        var store = ProgressStore.ForDataDirectory(_dir, _log);
        store.SetInt("Total_Coin", -500);
        // SetInt took the negative balance without complaint; the only warning comes from Replace
        // and quotes the value being lost.
        store.Replace("Total_Coin", 0, "a coin balance is never negative");
        Assert.Equal(0, ProgressStore.ForDataDirectory(_dir, _log).GetInt("Total_Coin"));
        Assert.Contains("-500", Assert.Single(_warnings));
    }

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [Fact]
    public void LeftoverTemporaryFileFromACrashIsIgnored()
    {
        ProgressStore.ForDataDirectory(_dir, _log).SetInt("Total_Coin", 40);
        // Imitates a crash halfway through a save: the temporary file is cut short while the real
        // save is whole. Loading must take 40 from the real save, delete the leftover and stay
        // silent, as no progress was lost.
        File.WriteAllText(StorePath + ".tmp", "{\"Total_Coin\": 4");

        var store = ProgressStore.ForDataDirectory(_dir, _log);

        Assert.Equal(40, store.GetInt("Total_Coin"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void UnwritableFolderKeepsValuesInMemoryAndWarnsOnce()
    {
        // A file where the folder should be makes every write fail, even as root.
        var blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "");
        // No notices are passed here, so the log is the only place the failure can show.
        var store = new ProgressStore(Path.Combine(blocker, ProgressStore.FileName), _log);

        store.SetInt("Total_Coin", 1);
        store.SetInt("Total_Coin", 2);

        // The second value is kept although neither save worked, and the repeated failure adds no
        // second warning.
        Assert.Equal(2, store.GetInt("Total_Coin"));
        Assert.Single(_warnings);
    }

    [Fact]
    public void HostWithoutDataFolderKeepsProgressInMemory()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        host.Progress.SetInt("Total_Coin", 10);
        // A null path marks a store that has no file behind it.
        Assert.Null(host.Progress.FilePath);
        Assert.Equal(10, host.Progress.GetInt("Total_Coin"));
    }
}
