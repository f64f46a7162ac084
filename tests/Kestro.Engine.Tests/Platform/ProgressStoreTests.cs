namespace Kestro.Engine.Tests.Platform;

public sealed class ProgressStoreTests : IDisposable
{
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

    [Fact]
    public void LeftoverTemporaryFileFromACrashIsIgnored()
    {
        ProgressStore.ForDataDirectory(_dir, _log).SetInt("Total_Coin", 40);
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
        var store = new ProgressStore(Path.Combine(blocker, ProgressStore.FileName), _log);

        store.SetInt("Total_Coin", 1);
        store.SetInt("Total_Coin", 2);

        Assert.Equal(2, store.GetInt("Total_Coin"));
        Assert.Single(_warnings);
    }

    [Fact]
    public void HostWithoutDataFolderKeepsProgressInMemory()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        host.Progress.SetInt("Total_Coin", 10);
        Assert.Null(host.Progress.FilePath);
        Assert.Equal(10, host.Progress.GetInt("Total_Coin"));
    }
}
