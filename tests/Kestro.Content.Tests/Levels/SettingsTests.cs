/*
 * Changes settings through the menu or writes them straight into the saved progress, then checks
 * that the game, the screen and the store agree. The tests borrow PauseRun: "0" loads the garage,
 * where the settings menu is found in the scene and opened directly, and "1" loads a level, where
 * it is reached from the pause. Damaged values are planted through the `beforeLoad` callback,
 * which runs after the host is made and before the scene loads. A test that needs values to
 * outlast a host gives two runs the same data folder.
 */
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>The settings screen on a real level and in the garage: rebinding, persistence, damaged values and the
/// volume sliders beside the music and sound switches.</summary>
public class SettingsTests
{
    /// <summary>
    /// Finds the row by its slot, a binding name plus a direction; `negative` picks the opposite
    /// direction, such as braking on the vertical axis. Gives -1 if no row matches.
    /// </summary>
    private static int RowOf(Settings_Menu menu, string name, bool negative = false) =>
        menu.Rows.FindIndex(r => r.Slot == new KeySlot(name, negative));

    [Fact]
    public void AKeyReboundFromThePauseDrivesTheCar()
    {
        using var run = new PauseRun("1");
        run.Press(Key.Escape);
        run.Pause.Open_Settings();
        var settings = run.Pause.Settings!;
        // From here the menu waits for a key and takes the next press as the row's new one; a
        // ListeningRow of -1 means that it has stopped waiting.
        settings.Listen(RowOf(settings, DefaultInputBindings.Vertical));
        run.Press(Key.U);
        Assert.Equal(-1, settings.ListeningRow);
        // Rebinding replaces the first key alone: W gives way to U while the second key, Up,
        // stays.
        Assert.Equal("U / Up", settings.Rows[RowOf(settings, DefaultInputBindings.Vertical)].KeyText!.Text);
        Assert.Equal((int)Key.U, run.Host.Progress.GetInt(PlayerSettings.KeyBindingKey(new KeySlot(DefaultInputBindings.Vertical))));
        run.Press(Key.Escape);
        // One Escape leads back to the pause, whose help line must already name the new key; the
        // next one resumes the game.
        Assert.StartsWith("Drive: U / Up", run.Pause.HelpText!.Text);
        run.Press(Key.Escape);
        Assert.False(run.Pause.IsPaused);

        // The old key is tried first, while the car still stands. After a drive with U, leftover
        // speed would hide the result.
        run.Device.Keys.Add(Key.W);
        run.Run(1f);
        run.Device.Keys.Remove(Key.W);
        Assert.True(run.Car.CurrentSpeed < 0.5f, "the replaced key still drives");
        run.Device.Keys.Add(Key.U);
        run.Run(2f);
        Assert.True(run.Car.CurrentSpeed * C.KPHMult > 10f, $"the new key does not drive: {run.Car.CurrentSpeed * C.KPHMult:0.0} km/h");
    }

    [Fact]
    public void AReservedKeyIsRefusedAndEscapeStopsWaiting()
    {
        using var run = new PauseRun("0");
        var settings = run.Host.ActiveScene.FindComponent<Settings_Menu>()!;
        settings.Open();
        var row = RowOf(settings, DefaultInputBindings.HandBrake);
        settings.Listen(row);
        run.Press(Key.F2);
        // A refused key does not end the waiting: the row stays ready for another key and the hint
        // names the one refused.
        Assert.Equal(row, settings.ListeningRow);
        Assert.Contains("F2", settings.HintText!.Text);
        run.Press(Key.Escape);
        Assert.Equal(-1, settings.ListeningRow);
        Assert.True(settings.IsOpen, "the first Escape only stops the waiting");
        Assert.Equal("Space", settings.Rows[row].KeyText!.Text);
        run.Press(Key.Escape);
        Assert.False(settings.IsOpen);
    }

    [Fact]
    public void ChangedSettingsSurviveARestart()
    {
        // A folder of its own for each run of the test, so that saved values from elsewhere cannot
        // mix in.
        var dir = Path.Combine(Path.GetTempPath(), "kestro-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The inner block disposes of the first host before the second one opens the same
            // folder.
            using (var run = new PauseRun("0", dir))
            {
                var settings = run.Host.ActiveScene.FindComponent<Settings_Menu>()!;
                settings.Open();
                settings.Toggle_speed_unit();
                settings.Set_unlimited_frames();
                settings.MusicSlider!.Value = 0.4f;
                settings.Quality!.Next();
                settings.Listen(RowOf(settings, DefaultInputBindings.HandBrake));
                run.Press(Key.B);
                new SavedProgress(run.Host.Progress).TotalCoin = 321;
            }
            // Loads a level where the first run was in the garage, so the settings must hold
            // across scenes too. It is disposed at the end of the `try`, before `finally` deletes
            // the folder.
            using var again = new PauseRun("1", dir);
            Assert.Equal(MeasurementSystem.Mile, B.GameSettings.EnumMeasurementSystem);
            Assert.Equal(PlayerSettings.Unlimited, PlayerSettings.FrameCap(again.Host));
            // The slider runs from 0 to 1 and the setting is a whole percentage, so 0.4 comes back
            // as 40.
            Assert.Equal(40, PlayerSettings.MusicVolume(again.Host));
            // One Next() moves a step on from the default level, wrapping to 0 after the last
            // name.
            Assert.Equal((QualitySettings.DefaultLevel + 1) % again.Host.Quality.Names.Count, again.Host.Quality.Level);
            Assert.Equal(Key.B, again.Host.Input.Bindings.PrimaryKey(new KeySlot(DefaultInputBindings.HandBrake)));
            Assert.Equal(321, new SavedProgress(again.Host.Progress).TotalCoin);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Each row gives a setting, a stored value outside its range and the default expected in its
    /// place. The value is not clamped to the nearest limit: a sound volume of -3 becomes full
    /// volume, not zero.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.FrameCapKey, 45, PlayerSettings.DesktopFrameCap)]
    [InlineData(PlayerSettings.FullscreenKey, 2, 0)]
    [InlineData(PlayerSettings.MusicVolumeKey, 150, PlayerSettings.FullVolume)]
    [InlineData(PlayerSettings.SoundVolumeKey, -3, PlayerSettings.FullVolume)]
    [InlineData(PlayerSettings.SpeedUnitKey, 7, (int)MeasurementSystem.KM)]
    [InlineData(SavedProgress.QualityKey, 9, QualitySettings.DefaultLevel)]
    public void ADamagedSettingFallsBackToItsDefaultWithAWarningAndKeepsTheRest(string key, int stored, int expected)
    {
        using var run = new PauseRun("1", beforeLoad: host =>
        {
            host.Progress.SetInt(key, stored);
            new SavedProgress(host.Progress).TotalCoin = 777;
            new SavedProgress(host.Progress).CurrentCar = 2;
        });
        Assert.Contains(run.Test.Warnings, w => w.Contains($"Setting \"{key}\" holds {stored}", StringComparison.Ordinal));
        // Read from the store and not from the running game: the bad value itself has been
        // replaced there, while the coins and the car saved beside it are kept.
        Assert.Equal(expected, run.Host.Progress.GetInt(key));
        Assert.Equal(777, new SavedProgress(run.Host.Progress).TotalCoin);
        Assert.Equal(2, new SavedProgress(run.Host.Progress).CurrentCar);
        Assert.Equal(MeasurementSystem.KM, B.GameSettings.EnumMeasurementSystem);
    }

    [Theory]
    [InlineData(99999)]            // no such key
    [InlineData((int)Key.Escape)]  // kept by the game
    [InlineData((int)Key.S)]       // already the brake's key
    public void ADamagedKeyBindingKeepsTheDefaultKey(int stored)
    {
        using var run = new PauseRun("1", beforeLoad: host =>
        {
            // S is saved for braking as a valid binding. In the last case the handbrake asks for S
            // as well and has to give way, so it keeps Space while the brake keeps S.
            host.Progress.SetInt(PlayerSettings.KeyBindingKey(new KeySlot(DefaultInputBindings.Vertical, true)), (int)Key.S);
            host.Progress.SetInt(PlayerSettings.KeyBindingKey(new KeySlot(DefaultInputBindings.HandBrake)), stored);
        });
        var brake = PlayerSettings.KeyBindingKey(new KeySlot(DefaultInputBindings.HandBrake));
        Assert.Contains(run.Test.Warnings, w => w.Contains($"Setting \"{brake}\" holds {stored}", StringComparison.Ordinal));
        Assert.Equal(Key.Space, run.Host.Input.Bindings.PrimaryKey(new KeySlot(DefaultInputBindings.HandBrake)));
        Assert.Equal(Key.S, run.Host.Input.Bindings.PrimaryKey(new KeySlot(DefaultInputBindings.Vertical, true)));
    }

    [Fact]
    public void TheVolumeSlidersAndTheSwitchesShareOneSetting()
    {
        using var run = new PauseRun("0");
        var settings = run.Host.ActiveScene.FindComponent<Settings_Menu>()!;
        var switches = settings.Sounds!;
        settings.Open();
        settings.SoundSlider!.Value = 0.5f;
        Assert.Equal(0.5f, run.Host.Audio.Volume, 3);
        switches.Toggle_sound();
        // Two frames for the menu and the audio to follow the switch.
        run.Run(0.04f);
        Assert.Equal(0f, run.Host.Audio.Volume);
        // Switching the sound off silences it but keeps the slider's value, so the text still
        // shows the 50 % that was set.
        Assert.Equal("50 % (off)", settings.SoundVolumeText!.Text);
        settings.SoundSlider.Value = 0.8f;
        Assert.True(switches.SoundOn, "raising the slider should switch the sound back on");
        Assert.Equal(0.8f, run.Host.Audio.Volume, 3);

        var music = run.Host.ActiveScene.FindWithTag(Sound_handler.MusicTag)!.GetComponent<AudioSource>()!;
        // Read before the music slider is touched, as the source's own level. The slider scales
        // that level, so 0.25 gives a quarter of it and not a volume of 0.25.
        var full = music.Volume;
        settings.MusicSlider!.Value = 0.25f;
        Assert.Equal(full * 0.25f, music.Volume, 3);
        // The music slider must leave the sound switch as it was, still on after the sound slider
        // was raised.
        Assert.Equal(Sound_handler.SoundOnText, switches.Sound_text!.Text);
    }

}
