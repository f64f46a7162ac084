/*
 * Checks the synthesised sounds twice over: as raw samples, and as the sources that cars and
 * scenes play. The sample tests find a clip by name, then use CornerRatio to look for clicks and
 * Goertzel to measure the strength of single frequencies. The others build cars from CarCatalog or
 * run a scene headless for a set number of frames, then read pitch, volume and clip from the audio
 * components. Tests that load a scene tear it down in a finally block, so a failed assertion does
 * not leave it to the next test.
 */
using Kestro.Content.Cars;
using Kestro.Content.Sounds;
using Kestro.Content.Tests.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Sounds;

/// <summary>The synthesised sound set: loops join cleanly, music has no clicks on its beats, engines sound at their
/// firing frequency, and every car, surface and scene carries its sounds.</summary>
public class SoundSetTests
{
    /// <summary>How far the sharpest corner of a clean sound may stand out from its busiest thousandth. A step from
    /// silence to full in one sample scores in the hundreds; the level loop that clicked on every beat scored 259.</summary>
    private const float MaxCornerRatio = 2.5f;

    /// <summary>
    /// Each name must match a clip that Find can reach, or its case fails with an exception before
    /// any sample is read.
    /// </summary>
    public static TheoryData<string> Loops() => new()
    {
        "engine-small-four", "engine-v8", "engine-turbo-four", "engine-diesel", "engine-supercar",
        "tyre-roll-asphalt", "tyre-squeal-asphalt", "tyre-roll-gravel", "tyre-slip-gravel", "tyre-roll-dirt", "tyre-slip-dirt",
        "tyre-roll-grass", "tyre-slip-grass", "tyre-roll-sand", "tyre-slip-sand", "tyre-roll-snow", "tyre-slip-snow",
        "tyre-roll-ice", "tyre-slip-ice", "metal-scrape", "turbo-whistle", "boost-roar", "siren-wail", "siren-yelp",
        "music-garage", "music-sunny", "music-drive", "music-night", "music-frost",
    };

    /// <summary>
    /// Looks through the engine voices, then the music scores, then the fixed clips. The first two
    /// are matched by name before a clip is asked for, so the search does not request every engine
    /// and song. An unknown name makes Single throw.
    /// </summary>
    private static AudioClip Find(string name)
    {
        foreach (EngineCharacter c in Enum.GetValues<EngineCharacter>())
            if (EngineSounds.VoiceOf(c).Name == name) return EngineSounds.Clip(c);
        foreach (var score in MusicLoops.LevelScores.Append(MusicLoops.Garage))
            if (score.Name == name) return MusicLoops.Clip(score);
        AudioClip[] others =
        {
            TyreSounds.AsphaltRoll, TyreSounds.AsphaltSqueal, TyreSounds.GravelRoll, TyreSounds.GravelSlip, TyreSounds.DirtRoll, TyreSounds.DirtSlip,
            TyreSounds.GrassRoll, TyreSounds.GrassSlip, TyreSounds.SandRoll, TyreSounds.SandSlip, TyreSounds.SnowRoll, TyreSounds.SnowSlip,
            TyreSounds.IceRoll, TyreSounds.IceSlip, CarEffectSounds.MetalScrape, CarEffectSounds.TurboWhistle, CarEffectSounds.BoostRoar,
            CarEffectSounds.SirenWail, CarEffectSounds.SirenYelp,
        };
        return others.Single(c => c.Name == name);
    }

    /// <summary>The sharpest second difference of the loop (read round its join) over its 99.9th percentile.</summary>
    internal static float CornerRatio(ReadOnlySpan<float> x, bool wrap)
    {
        var n = x.Length;
        var d2 = new List<float>(n);
        // Round the join, sample 0 is compared with the last two samples; without wrapping, the
        // count starts at 2, the first sample with two before it. A steady ramp of 0.1, 0.2, 0.3
        // gives about 0, a jump of 0, 0, 1 gives 1.
        for (var i = wrap ? 0 : 2; i < n; i++)
            d2.Add(MathF.Abs(x[i] - 2f * x[(i + n - 1) % n] + x[(i + n - 2) % n]));
        d2.Sort();
        // With 10,000 values this is near index 9,990, so about ten corners are sharper. One click
        // cannot raise this figure much, yet it sets the maximum. The input needs at least one
        // value to pick from.
        var busy = d2[(int)(d2.Count * 0.999)];
        // Silence has no corners and scores 0 instead of dividing by zero.
        return busy > 0f ? d2[^1] / busy : 0f;
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void EveryLoopJoinsAndRunsWithoutAClick(string name)
    {
        var clip = Find(name);
        // CornerRatio compares neighbouring samples, which in interleaved stereo would belong to
        // different channels.
        Assert.Equal(1, clip.Channels);
        var ratio = CornerRatio(clip.Samples, wrap: true);
        Assert.True(ratio < MaxCornerRatio, $"{name}: a corner {ratio:0.0} times sharper than the busiest thousandth of the loop");
        var peak = 0f;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        // The lower limit catches a silent loop, which would pass the click test with a ratio of
        // 0; the upper keeps samples within full scale.
        Assert.InRange(peak, 0.05f, 1f);
    }

    [Fact]
    public void TheTwentyLevelsShareAtLeastFourDifferentMusicLoops()
    {
        var loops = Enumerable.Range(1, 20).Select(MusicLoops.ForLevel).Select(s => s.Name).Distinct().Count();
        Assert.True(loops >= 4, $"{loops} loops");
        // Four loops could still be laid out in long runs, so the first two levels are checked to
        // differ.
        Assert.NotEqual(MusicLoops.ForLevel(1).Name, MusicLoops.ForLevel(2).Name);
    }

    [Theory]
    [InlineData(EngineCharacter.SmallFour)]
    [InlineData(EngineCharacter.BigV8)]
    [InlineData(EngineCharacter.TurboFour)]
    [InlineData(EngineCharacter.Diesel)]
    [InlineData(EngineCharacter.Supercar)]
    public void AnEngineLoopsEnergySitsOnItsFiringHarmonics(EngineCharacter character)
    {
        var voice = EngineSounds.VoiceOf(character);
        var clip = EngineSounds.Clip(character);
        var samples = clip.Samples;
        // Between two harmonics of the firing frequency the loop holds far less than on them.
        double on = 0, between = 0;
        // For a firing frequency of 100 Hz this adds up the strength at 100, 200 and so on to 800,
        // against 150, 250 and so on to 850.
        for (var k = 1; k <= 8; k++)
        {
            on += Goertzel(samples, k * voice.FiringHz, clip.SampleRate);
            between += Goertzel(samples, (k + 0.5) * voice.FiringHz, clip.SampleRate);
        }
        Assert.True(on > 4 * between, $"{character}: on the harmonics {on:0.000}, between them {between:0.000}");
    }

    [Fact]
    public void EveryCarTemplateCarriesItsSoundsAndPitchesItsNoteToItsRevs()
    {
        var tunings = CarCatalog.Tunings;
        for (var i = 0; i < tunings.Count; i++)
        {
            var car = CarCatalog.Build(i);
            var sfx = car.GetComponent<CarSFX>();
            Assert.NotNull(sfx);
            var voice = EngineSounds.VoiceOf(tunings[i].EngineSound);
            // Names are compared, so the template must carry the voice that its tuning asks for.
            Assert.Equal(voice.Name, sfx!.EngineSource!.Clip!.Name);
            Assert.True(sfx.EngineSource.Loop && sfx.EngineSource.PlayOnEnable);
            // Pitch is rpm over the loop's reference speed at both ends of the range.
            Assert.Equal(car.Engine.MinRPM / voice.ReferenceRpm, sfx.MinEnginePitch, 4);
            Assert.Equal(car.Engine.MaxRPM / voice.ReferenceRpm, sfx.MaxEnginePitch, 4);
            // Works both ways: an engine with a turbo must have the source, and one without must
            // not. Boost follows the same rule.
            Assert.Equal(car.Engine.EnableTurbo, sfx.TurboSource is not null);
            Assert.Equal(car.Engine.EnableBoost, sfx.BoostSource is not null);
            Assert.NotNull(sfx.WheelsEffectSourceRef);
            Assert.Same(CarEffectSounds.MetalScrape, sfx.FrictionEffectSourceRef!.Clip);
            Assert.Equal(3, sfx.BackFireClips!.Count);
            // Strength alone does not decide the clip. With 15 as the first argument, 20 is heavy
            // and 3 is light; with 13, even 30 stays light.
            Assert.Same(CarEffectSounds.HeavyImpact, sfx.GetClipForCollision(15, 20f, out _));
            Assert.Same(CarEffectSounds.LightImpact, sfx.GetClipForCollision(15, 3f, out _));
            Assert.Same(CarEffectSounds.LightImpact, sfx.GetClipForCollision(13, 30f, out _));
        }
        // The catalogue as a whole must use five different engine voices, which the checks on
        // single cars would not show.
        Assert.Equal(5, tunings.Select(t => t.EngineSound).Distinct().Count());
    }

    [Fact]
    public void EverySurfaceRollsAndSkidsWithItsOwnSound()
    {
        var surfaces = new[] { Surfaces.Surfaces.Asphalt(), Surfaces.Surfaces.Dirt(), Surfaces.Surfaces.Gravel(), Surfaces.Surfaces.Grass(), Surfaces.Surfaces.Sand(), Surfaces.Surfaces.Snow(), Surfaces.Surfaces.Ice() };
        foreach (var s in surfaces)
        {
            Assert.NotNull(s.IdleAudioClip);
            Assert.NotNull(s.SlipAudioClip);
            Assert.NotSame(s.IdleAudioClip, s.SlipAudioClip);
        }
        // Seven surfaces with two clips each make 14 names, so no clip serves two surfaces or both
        // roles.
        Assert.Equal(14, surfaces.SelectMany(s => new[] { s.IdleAudioClip!.Name, s.SlipAudioClip!.Name }).Distinct().Count());
    }

    [Fact]
    public void InALevelTheAutopilotsCarSoundsItsEngineAndTyresOverTheMusic()
    {
        using var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = 0.02f });
        var host = test.Host;
        LevelHost.Register(test);
        // Subscribed before the level loads, since the autopilot is added by the event that the
        // load raises.
        host.Scenes.SceneLoaded += Content.Ai.AutopilotStarter.AddTo;
        try
        {
            host.Scenes.LoadNow("1");
            // 250 frames of 0.02 make five seconds of driving.
            for (var i = 0; i < 250; i++) test.Run();
            var car = GameController.Instance!.PlayerCar1!;
            var sfx = car.GetComponent<CarSFX>()!;
            Assert.True(car.CurrentSpeed > 5f, $"the autopilot drives at {car.CurrentSpeed:0.0} m/s");
            Assert.True(sfx.EngineSource!.IsPlaying);
            // One wheel that can be heard is enough, as the others may be off the ground or quiet.
            Assert.Contains(sfx.WheelSounds.Values, w => w.Source.IsPlaying && w.Source.Volume > 0.1f);
            Assert.True(host.ActiveScene.FindWithTag(Sound_handler.MusicTag)!.GetComponent<AudioSource>()!.IsPlaying);
            // Engine, tyres and music together need at least three voices at once.
            Assert.True(host.Audio.Mixer.PeakVoiceCount >= 3, $"peak voices {host.Audio.Mixer.PeakVoiceCount}");
        }
        finally { LevelHost.TearDown(test); }
    }

    [Fact]
    public void ACrateFallingOnTheRevvingCarIsAHeavyImpactAndTheRevsLiftTheNote()
    {
        using var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = 0.02f });
        var host = test.Host;
        GameContent.Register(host);
        B.ResetCache();
        try
        {
            host.Scenes.LoadNow(Content.Scenes.SoundCheck.SoundCheckScene.EngineName);
            var car = host.ActiveScene.FindComponent<CarController>()!;
            var sfx = car.GetComponent<CarSFX>()!;
            test.Run();
            // Read after one frame, before the revs have had time to climb.
            var idlePitch = sfx.EngineSource!.Pitch;
            var topPitch = 0f;
            // Stops at the first impact, or after 300 frames, which is six seconds. The highest
            // pitch is kept because the note may fall again before the crate lands.
            for (var i = 0; i < 300 && sfx.ImpactsPlayed == 0; i++)
            {
                test.Run();
                topPitch = MathF.Max(topPitch, sfx.EngineSource.Pitch);
            }
            // The V8 idles at 750 rpm and cuts at 6,300: the note climbs more than eightfold.
            Assert.Equal(750f / EngineSounds.BigV8.ReferenceRpm, idlePitch, 2);
            // 6,300 over 750 is 8.4, so a factor of 8 asks for nearly the whole rev range.
            Assert.True(topPitch > 8f * idlePitch, $"the note rose from {idlePitch:0.00} to {topPitch:0.00}");
            // The loop ended on the frame of the first impact, so a crate counted twice in that
            // frame would show here.
            Assert.Equal(1, sfx.ImpactsPlayed);
            Assert.Same(CarEffectSounds.HeavyImpact, sfx.LastImpactClip);
            Assert.InRange(sfx.LastImpactVolume, 0.4f, 1f);
        }
        finally { LevelHost.TearDown(test); }
    }

    [Fact]
    public void AVehicleWithoutAnEngineRollsWithTheSoundOfTheSurfaceUnderIt()
    {
        using var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = 0.02f });
        var host = test.Host;
        GameContent.Register(host);
        B.ResetCache();
        try
        {
            host.Scenes.LoadNow(Content.Scenes.WheelLab.WheelLabScene.Name);
            var lab = host.ActiveScene.FindByName(Content.Scenes.WheelLab.WheelLabScene.CarName)!;
            var sfx = lab.GetComponent<VehicleSFX>();
            Assert.NotNull(sfx);
            // IsNotType compares the exact type, so the lab's car must carry the sound component
            // without the engine part.
            Assert.IsNotType<CarSFX>(sfx);
            // Half a second for the car to settle on the pad before it is pushed.
            for (var i = 0; i < 25; i++) test.Run();
            var body = lab.GetComponent<RigidBody>()!;
            for (var i = 0; i < 30; i++)
            {
                // Set again each frame so that drag cannot slow the car. The vertical speed is
                // kept, which leaves gravity and the suspension to hold the wheels on the ground.
                body.Velocity = new Vector3(0f, body.Velocity.Y, 12f);
                test.Run();
            }
            // 12 m/s of 30 for full level: the pad's asphalt rolls at about 0.4.
            Assert.Contains(sfx!.WheelSounds.Values, w => w.Source.IsPlaying && ReferenceEquals(w.Source.Clip, TyreSounds.AsphaltRoll) && w.Source.Volume is > 0.3f and < 0.5f);
        }
        finally { LevelHost.TearDown(test); }
    }

    [Fact]
    public void TheGarageAndLevelButtonsSwitchMusicAndSoundAndTheChoiceCarriesOver()
    {
        using var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = 0.02f });
        var host = test.Host;
        LevelHost.Register(test);
        try
        {
            // Both helpers search the active scene on each call, because loading level 2 replaces
            // the objects found in the garage.
            AudioSource Music() => host.ActiveScene.FindWithTag(Sound_handler.MusicTag)!.GetComponent<AudioSource>()!;
            UiButton Button(string name) => host.ActiveScene.FindComponents<UiButton>().Single(b => b.Object.Name == name);
            host.Scenes.LoadNow("0");
            test.Run();
            Assert.True(Music().IsPlaying);
            Assert.Equal(MusicLoops.Garage.Name, Music().Clip!.Name);
            Button(SoundSwitchButtons.MusicButtonName).Click();
            // No frame is run after the click, so the switch has to act at once.
            Assert.False(Music().Enabled);

            host.Scenes.LoadNow("2");
            test.Run();
            Assert.Equal(MusicLoops.ForLevel(2).Name, Music().Clip!.Name);
            // The level has its own clip by now but the source is still off, so the choice made in
            // the garage was carried over.
            Assert.False(Music().Enabled);
            Button(SoundSwitchButtons.MusicButtonName).Click();
            Assert.True(Music().Enabled && Music().IsPlaying);
            Button(SoundSwitchButtons.SoundButtonName).Click();
            // Sound is switched through the overall volume, music through its own source. The two
            // are saved apart, which is why MusicOn must still be true below.
            Assert.Equal(0f, host.Audio.Volume);
            Assert.False(new SavedProgress(host.Progress).SoundOn);
            Assert.True(new SavedProgress(host.Progress).MusicOn);
        }
        finally
        {
            // The test leaves the volume at 0, so it is put back even when an assertion has
            // failed.
            host.Audio.Volume = 1f;
            LevelHost.TearDown(test);
        }
    }

    /// <summary>
    /// The Goertzel filter: measures the amplitude of one frequency without a full transform. For a
    /// whole number of cycles of a sine with amplitude 0.5 it gives about 0.5. The samples must not
    /// be empty, since the result is divided by their count.
    /// </summary>
    private static double Goertzel(ReadOnlySpan<float> x, double hz, int rate)
    {
        // Twice the cosine of the angle the wanted frequency turns through in one sample.
        var c = 2 * Math.Cos(2 * Math.PI * hz / rate);
        double s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            var s = v + c * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        // Rounding can push the squared size just below zero when the frequency is absent, and its
        // square root would then be NaN.
        return 2 * Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - c * s1 * s2)) / x.Length;
    }
}
