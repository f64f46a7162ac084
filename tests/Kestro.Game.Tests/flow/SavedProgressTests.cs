/*
 * Checks how SavedProgress maps its properties to integer keys in a ProgressStore. Most tests work
 * from both sides, writing through one and reading through the other, which pins down the key
 * names as well as the values.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.flow;

public class SavedProgressTests
{
    [Fact]
    public void AFreshInstallReadsTheDefaults()
    {
        var progress = new SavedProgress(new ProgressStore(null));
        Assert.Equal((0, 0, 0, 0), (progress.TotalCoin, progress.CurrentCar, progress.CurrentLevelNumber, progress.LevelIndexNumber));
        Assert.False(progress.IsPurchased(0));
        Assert.Equal(0, progress.CameraIndex(0));
        Assert.Equal(QualitySettings.DefaultLevel, progress.Quality);
    }

    /// <summary>
    /// The spelling of the key is part of the saved data: under any other spelling, purchases
    /// already stored would not be found.
    /// </summary>
    [Theory]
    [InlineData(0, "PrchasedVehicle0")]
    [InlineData(12, "PrchasedVehicle12")]
    public void IndexedKeysAppendPlainDecimals(int index, string key)
    {
        Assert.Equal(key, SavedProgress.PurchasedVehicleKey(index));
        Assert.Equal(key.Replace("PrchasedVehicle", "CameraIndex"), SavedProgress.CameraIndexKey(index));
    }

    /// <summary>
    /// Only a stored 1 means owned; a test for non-zero would wrongly accept 2 and −1.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void OwnershipIsExactlyOne(int stored, bool owned)
    {
        var store = new ProgressStore(null);
        store.SetInt("PrchasedVehicle3", stored);
        Assert.Equal(owned, new SavedProgress(store).IsPurchased(3));
    }

    [Fact]
    public void WritesReachTheStoreAtOnce()
    {
        var store = new ProgressStore(null);
        var progress = new SavedProgress(store) { TotalCoin = 75, CurrentCar = 2 };
        progress.SetPurchased(2, true);
        progress.SetCameraIndex(0, 2);
        // Read from the store itself with no save call in between, so a value held back in
        // SavedProgress would fail here.
        Assert.Equal(75, store.GetInt("Total_Coin"));
        Assert.Equal(2, store.GetInt("Current_Car"));
        Assert.Equal(1, store.GetInt("PrchasedVehicle2"));
        Assert.Equal(2, store.GetInt("CameraIndex0"));
    }

    /// <summary>
    /// The sum is held between 0 and int.MaxValue: 30 − 50 gives 0, and 2147483637 + 50 gives
    /// 2147483647 where plain int arithmetic would wrap to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(30, -50, 0)]
    [InlineData(0, int.MinValue, 0)]
    public void CoinsStopAtTheLimitsInsteadOfWrapping(int balance, int change, int expected)
    {
        var store = new ProgressStore(null);
        var progress = new SavedProgress(store) { TotalCoin = balance };
        Assert.Equal(expected, progress.AddCoins(change));
        Assert.Equal(expected, store.GetInt(SavedProgress.TotalCoinKey));
    }

    [Fact]
    public void ANegativeSavedBalanceReadsAsZeroWithOneWarning()
    {
        var warnings = new List<string>();
        using var log = new Log();
        log.LineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        var store = new ProgressStore(null, log);
        // Written straight to the store, so the negative value gets there without passing through
        // SavedProgress.
        store.SetInt(SavedProgress.TotalCoinKey, -500);
        var progress = new SavedProgress(store);

        Assert.Equal(0, progress.TotalCoin);
        Assert.Equal(0, progress.TotalCoin);
        // Adds to the balance as read, 0 + 25, not to the stored −500. Together with the two reads
        // above it touches the bad value repeatedly, yet one warning is expected.
        Assert.Equal(25, progress.AddCoins(25));
        var warning = Assert.Single(warnings);
        Assert.Contains("Total_Coin", warning);
        Assert.Contains("-500", warning);
    }
}
