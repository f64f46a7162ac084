using System.Globalization;
using Kestro.Engine;

namespace Kestro;

/// <summary>Every key the game keeps in the progress store, with its default and spelling, and typed reads and writes
/// over the store. Nothing is cached: each read goes to the store, each write reaches it at once.</summary>
public readonly struct SavedProgress(ProgressStore store)
{
    public const string TotalCoinKey = "Total_Coin";
    public const string CurrentCarKey = "Current_Car";
    public const string PurchasedVehicleKeyBase = "PrchasedVehicle";
    public const string CurrentLevelNumberKey = "Current_Level_number";
    public const string LevelIndexNumberKey = "Level_index_number";
    public const string CameraIndexKeyBase = "CameraIndex";
    public const string GamePadP1Key = "GamePadP1";
    public const string GamePadP2Key = "GamePadP2";
    public const string QualityKey = "Quality";
    public const string MusicOnKey = "Music_On";
    public const string SoundOnKey = "Sound_On";
    /// <summary>The free car every player owns.</summary>
    public const int StarterCar = 0;

    /// <summary>"PrchasedVehicle" + the car index in plain decimal.</summary>
    public static string PurchasedVehicleKey(int carIndex) => PurchasedVehicleKeyBase + carIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>"CameraIndex" + the player index in plain decimal.</summary>
    public static string CameraIndexKey(int playerIndex) => CameraIndexKeyBase + playerIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>The coin balance, never below 0: a negative stored balance (a hand-edited save) is replaced by 0 with a
    /// warning the first time it is read.</summary>
    public int TotalCoin
    {
        get
        {
            var coins = store.GetInt(TotalCoinKey);
            if (coins >= 0) return coins;
            store.Replace(TotalCoinKey, 0, "a coin balance is never negative");
            return 0;
        }
        set => store.SetInt(TotalCoinKey, Math.Max(0, value));
    }

    /// <summary>Adds <paramref name="coins"/> (or takes them away when negative) to the balance, stopping at 0 and at the
    /// largest balance a 32-bit integer holds instead of wrapping round; returns the new balance.</summary>
    public int AddCoins(int coins)
    {
        var total = (int)Math.Clamp((long)TotalCoin + coins, 0L, int.MaxValue);
        TotalCoin = total;
        return total;
    }
    public int CurrentCar { get => store.GetInt(CurrentCarKey); set => store.SetInt(CurrentCarKey, value); }
    public int CurrentLevelNumber { get => store.GetInt(CurrentLevelNumberKey); set => store.SetInt(CurrentLevelNumberKey, value); }
    public int LevelIndexNumber { get => store.GetInt(LevelIndexNumberKey); set => store.SetInt(LevelIndexNumberKey, value); }
    public int GamePadP1 { get => store.GetInt(GamePadP1Key); set => store.SetInt(GamePadP1Key, value); }
    public int GamePadP2 { get => store.GetInt(GamePadP2Key); set => store.SetInt(GamePadP2Key, value); }

    /// <summary>The chosen graphics quality; the engine's starting level until one is chosen.</summary>
    public int Quality { get => store.GetInt(QualityKey, QualitySettings.DefaultLevel); set => store.SetInt(QualityKey, value); }

    /// <summary>The music switch; on until the player turns it off.</summary>
    public bool MusicOn { get => store.GetInt(MusicOnKey, 1) != 0; set => store.SetInt(MusicOnKey, value ? 1 : 0); }
    /// <summary>The sound switch; on until the player turns it off.</summary>
    public bool SoundOn { get => store.GetInt(SoundOnKey, 1) != 0; set => store.SetInt(SoundOnKey, value ? 1 : 0); }

    /// <summary>Ownership counts only when the stored value is exactly 1.</summary>
    public bool IsPurchased(int carIndex) => store.GetInt(PurchasedVehicleKey(carIndex)) == 1;
    /// <summary>Whether the player may drive a car: the starter car always, the others when purchased.</summary>
    public bool IsOwned(int carIndex) => carIndex == StarterCar || IsPurchased(carIndex);

    /// <summary>Records the free starter car as owned, so every screen that asks about ownership agrees from the first start.</summary>
    public void OwnStarterCar()
    {
        if (!IsPurchased(StarterCar)) SetPurchased(StarterCar, true);
    }

    /// <summary>Records a finished or skipped level: the level reached only grows (replaying an earlier level keeps
    /// the later ones open), and the start button picks up from the level just played.</summary>
    public void RecordLevelPassed(int buildIndex)
    {
        if (buildIndex > CurrentLevelNumber) CurrentLevelNumber = buildIndex;
        LevelIndexNumber = buildIndex;
    }

    public void SetPurchased(int carIndex, bool owned) => store.SetInt(PurchasedVehicleKey(carIndex), owned ? 1 : 0);

    public int CameraIndex(int playerIndex) => store.GetInt(CameraIndexKey(playerIndex));
    public void SetCameraIndex(int playerIndex, int preset) => store.SetInt(CameraIndexKey(playerIndex), preset);
}
