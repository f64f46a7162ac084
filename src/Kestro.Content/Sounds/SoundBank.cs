namespace Kestro.Content.Sounds;

/// <summary>Starts making the sounds every driving scene needs, and the music loops, on worker threads while the game
/// starts up, so the first scene finds them ready instead of making them one after another on the main thread.</summary>
public static class SoundBank
{
    private static Task? _warming;
    private static readonly object Gate = new();

    /// <summary>Starts the work once; returns at once. A clip still in the making when a scene wants it is waited for.</summary>
    public static Task WarmUp()
    {
        lock (Gate)
            return _warming ??= Task.Run(() => Parallel.Invoke(
                () => EngineSounds.Clip(EngineCharacter.SmallFour),
                () => EngineSounds.Clip(EngineCharacter.BigV8),
                () => EngineSounds.Clip(EngineCharacter.TurboFour),
                () => EngineSounds.Clip(EngineCharacter.Diesel),
                () => EngineSounds.Clip(EngineCharacter.Supercar),
                () => { _ = TyreSounds.AsphaltRoll; _ = TyreSounds.AsphaltSqueal; _ = TyreSounds.GrassRoll; _ = TyreSounds.GrassSlip; },
                () => { _ = CarEffectSounds.LightImpact; _ = CarEffectSounds.HeavyImpact; _ = CarEffectSounds.MetalScrape; },
                () => { _ = CarEffectSounds.TurboWhistle; _ = CarEffectSounds.TurboBlowOff; _ = CarEffectSounds.BoostRoar; _ = CarEffectSounds.BackFires; },
                () => { _ = UiSounds.Click; _ = UiSounds.CoinChime; _ = LevelSounds.Victory; },
                () => MusicLoops.Clip(MusicLoops.Garage),
                () => MusicLoops.Clip(MusicLoops.Sunny),
                () => MusicLoops.Clip(MusicLoops.Drive),
                () => MusicLoops.Clip(MusicLoops.Night),
                () => MusicLoops.Clip(MusicLoops.Frost)));
    }
}
