/*
 * Exercises the vehicle and car sound components on a test car and reads back the clips, volumes,
 * pitches and counters they leave. Build puts a CarSFX with its audio sources on the car and runs
 * ten frames. Tests then call the component's methods directly, such as CountWheel followed by
 * UpdateSounds, or run the rig so that the car feeds it. xUnit makes a new instance of the class
 * for each test, so the rig is not shared, while the static clips are. The last two tests skip
 * Build to try set-ups that lack the vehicle or car needed.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.feedback.Sound;

/// <summary>The vehicle's tyre, impact and scrape sounds and the car's engine, turbo and backfire sounds.</summary>
public sealed class VehicleSoundTests : IDisposable
{
    /// <summary>
    /// The assertions mostly tell clips apart by name, so two clips with the same name would let a
    /// wrong choice pass.
    /// </summary>
    private static readonly AudioClip Roll = Tone("roll"), Skid = Tone("skid"), GrassRoll = Tone("grass-roll"), GrassSkid = Tone("grass-skid");
    private static readonly AudioClip Impact = Tone("impact"), Crash = Tone("crash"), Scrape = Tone("scrape"), BlowOff = Tone("blow-off");
    private readonly TestCar _rig = new();
    private readonly GroundConfig _asphalt = new() { Caption = "Asphalt", WheelStiffness = 1f, IdleAudioClip = Roll, SlipAudioClip = Skid };
    private readonly GroundConfig _grass = new() { Caption = "Grass", WheelStiffness = 0.5f, IdleAudioClip = GrassRoll, SlipAudioClip = GrassSkid };

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// 4410 samples at 44100 a second make a tone of a tenth of a second.
    /// </summary>
    private static AudioClip Tone(string name) => AudioClip.Generate(name, 4410, 44100, i => 0.2f * MathF.Sin(i * 0.1f));

    /// <summary>
    /// Runs configure inside the rig's build callback, after the sources are wired but before the
    /// ten frames, so a test's settings are in place when the component first runs. The sfx local
    /// is filled by that callback, hence the null-forgiving return.
    /// </summary>
    private CarSFX Build(Action<CarSFX>? configure = null, bool turbo = false, float throttle = 0f)
    {
        CarSFX? sfx = null;
        _rig.Build(Vector3.UnitY * 0.6f, Quaternion.Identity, new CarController { Engine = new EngineConfig { EnableTurbo = turbo } }, car =>
        {
            car.AddComponent(new Pedals { Acceleration = throttle });
            var tyres = new SceneObject("Tyres", car).AddComponent(new AudioSource { Loop = true, SpatialBlend = 1f, MinDistance = 5f });
            var scrape = new SceneObject("Scrape", car).AddComponent(new AudioSource { Clip = Scrape, Loop = true });
            // The volume of 0.5 is the engine's full level, from which TheEngineIsLouderUnderLoad
            // derives its expected numbers.
            var engine = new SceneObject("Engine", car).AddComponent(new AudioSource { Clip = Roll, Loop = true, PlayOnEnable = true, Volume = 0.5f });
            var turboSource = new SceneObject("Turbo", car).AddComponent(new AudioSource { Clip = Roll, Loop = true });
            var effects = new SceneObject("Effects", car).AddComponent<AudioSource>();
            sfx = car.AddComponent(new CarSFX
            {
                WheelsEffectSourceRef = tyres,
                FrictionEffectSourceRef = scrape,
                DefaultCollisionClip = Impact,
                DefaultFrictionClip = Scrape,
                EngineSource = engine,
                TurboSource = turboSource,
                TurboBlowOffClip = BlowOff,
                OtherEffectsSource = effects,
            });
            configure?.Invoke(sfx);
        });
        _rig.Run(10);
        return sfx!;
    }

    private WheelSoundDataView Tyre(VehicleSFX sfx, GroundConfig surface) => new(sfx.WheelSounds[surface]);

    private readonly record struct WheelSoundDataView(VehicleSFX.WheelSoundData Data)
    {
        public AudioSource Source => Data.Source;
    }

    /// <summary>
    /// A slip of exactly 0.4 already counts as skidding, while 0.39 still rolls. The skid volume is
    /// the slip of the slipping wheels: a mean over all four would give 0.3 for the first row.
    /// Rolling volume is speed over 30, capped at 1, so 15 m/s gives 0.5 and 45 m/s gives 1. Pitch
    /// follows volume: 0.7 + 0.5 * 0.6 = 1.0 in the first row.
    /// </summary>
    [Theory]
    // Four wheels, two slipping at 0.6: the skid clip at 0.6. Slip just under the threshold at 15 m/s: rolling at 0.5.
    [InlineData(0.6f, 20f, "skid", 0.6f)]
    [InlineData(0.4f, 20f, "skid", 0.4f)]
    [InlineData(0.39f, 15f, "roll", 0.5f)]
    [InlineData(0f, 45f, "roll", 1f)]
    public void TheTyreSourcePlaysTheSurfaceClipForTheSlipAtItsTarget(float slip, float speed, string clip, float volume)
    {
        var sfx = Build();
        sfx.CountWheel(_asphalt, 0f);
        sfx.CountWheel(_asphalt, 0f);
        sfx.CountWheel(_asphalt, slip);
        sfx.CountWheel(_asphalt, slip);
        // A tenth of a second follows the target in full.
        sfx.UpdateSounds(speed, 0.1f);
        var source = Tyre(sfx, _asphalt).Source;
        Assert.Equal(clip, source.Clip!.Name);
        Assert.Equal(volume, source.Volume, 4);
        Assert.Equal(0.7f + 0.5f * volume, source.Pitch, 4);
        Assert.True(source.IsPlaying);
        // The distance and the looping were set on the Tyres source in Build and must also hold
        // for the source that serves a surface.
        Assert.Equal(5f, source.MinDistance);
        Assert.True(source.Loop);
    }

    /// <summary>
    /// Asphalt has slips of 0.7 and 0.1 and sounds at 0.7, so the gripping wheel does not pull the
    /// skid down. Both grass wheels stay under the threshold, so grass rolls at 15 / 30 = 0.5.
    /// </summary>
    [Fact]
    public void TwoSurfacesGetTwoSourcesEachWithItsOwnClipAndVolume()
    {
        var sfx = Build();
        sfx.CountWheel(_asphalt, 0.7f);
        sfx.CountWheel(_asphalt, 0.1f);
        sfx.CountWheel(_grass, 0.1f);
        sfx.CountWheel(_grass, 0.2f);
        sfx.UpdateSounds(15f, 0.1f);
        Assert.NotSame(Tyre(sfx, _asphalt).Source, Tyre(sfx, _grass).Source);
        Assert.Equal("skid", Tyre(sfx, _asphalt).Source.Clip!.Name);
        Assert.Equal(0.7f, Tyre(sfx, _asphalt).Source.Volume, 4);
        Assert.Equal("grass-roll", Tyre(sfx, _grass).Source.Clip!.Name);
        Assert.Equal(0.5f, Tyre(sfx, _grass).Source.Volume, 4);
        // The frame's counts are spent: a surface no wheel touches fades towards silence.
        sfx.CountWheel(_asphalt, 0f);
        // Half of the tenth of a second that reaches a target in full covers half the distance:
        // grass goes from 0.5 towards 0 and stands at 0.25.
        sfx.UpdateSounds(15f, 0.05f);
        Assert.Equal(0.25f, Tyre(sfx, _grass).Source.Volume, 4);
    }

    /// <summary>
    /// The tyres start at full volume, 30 m/s over 30. At zero speed even a slip of 0.9 must not
    /// keep them sounding, and the volume may never rise on the way down.
    /// </summary>
    [Fact]
    public void AStandingCarFadesItsTyresOutAndStopsThem()
    {
        var sfx = Build();
        sfx.CountWheel(_asphalt, 0f);
        sfx.UpdateSounds(30f, 0.1f);
        var source = Tyre(sfx, _asphalt).Source;
        Assert.True(source.IsPlaying);
        var previous = source.Volume;
        // The frame limit only keeps the loop finite if the source never stops; the assertion
        // after it then fails.
        for (var frame = 0; frame < 2000 && source.IsPlaying; frame++)
        {
            sfx.CountWheel(_asphalt, 0.9f);
            sfx.UpdateSounds(0f, 0.02f);
            Assert.True(source.Volume <= previous);
            previous = source.Volume;
        }
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// No wheel is counted by hand here: the car's own wheels must create the single entry, keyed
    /// by the rig's default ground. That ground yields no clip, so the entry has a source that
    /// stays silent.
    /// </summary>
    [Fact]
    public void TheRealWheelsOfADrivingCarFeedTheirSurfaceSource()
    {
        var sfx = Build();
        var car = (CarController)sfx.Vehicle!;
        car.RB.Velocity = new Vector3(0f, 0f, 12f);
        _rig.Run(3);
        var source = Assert.Single(sfx.WheelSounds).Value.Source;
        Assert.Equal(_rig.Defaults.Caption, Assert.Single(sfx.WheelSounds).Key.Caption);
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Volume is speed over divider, capped at 1: 10 / 20 = 0.5, 30 / 40 = 0.75 and 15 / 20 = 0.75.
    /// NaN in entryMax marks the rows that add no entry and so fall back to the default clip.
    /// </summary>
    [Theory]
    // Head-on: the default divider (20) gives 30 m/s full volume and 10 m/s half.
    [InlineData(30f, float.NaN, 1f, "impact")]
    [InlineData(10f, float.NaN, 0.5f, "impact")]
    // An entry up to 60 m/s: its divider is clamped to 40.
    [InlineData(30f, 60f, 0.75f, "crash")]
    // An entry without an upper bound takes the default divider.
    [InlineData(15f, float.PositiveInfinity, 0.75f, "crash")]
    public void HeadOnImpactsPlayTheEntryClipAtTheirStrength(float speed, float entryMax, float volume, string clip)
    {
        var sfx = Build(s =>
        {
            // NaN is unequal to everything, itself included, so only IsNaN can recognise these
            // rows.
            if (!float.IsNaN(entryMax))
                s.CollisionEvents.Add(new VehicleSFX.ColissionEvent { AudioClip = Crash, CollisionMask = 1 << 15, MinMagnitudeCollision = 5f, MaxMagnitudeCollision = entryMax });
        });
        // The velocity runs parallel to the normal, which makes the hit head-on, and layer 15
        // matches the entry's mask of 1 << 15.
        sfx.PlayImpact(15, 15, new Vector3(0f, 0f, -speed), -Vector3.UnitZ, Vector3.Zero, speed);
        Assert.Equal(1, sfx.ImpactsPlayed);
        Assert.Equal(clip, sfx.LastImpactClip!.Name);
        Assert.Equal(volume, sfx.LastImpactVolume, 4);
    }

    /// <summary>
    /// Dividers above 40 count as 40, so 50 / 40 is capped at 1 and 30 / 40 gives 0.75. A divider
    /// of 0 still has to give a finite full volume.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f, 1f)]
    [InlineData(10f, 20f, 0.5f)]
    [InlineData(30f, 60f, 0.75f)]
    [InlineData(50f, 60f, 1f)]
    [InlineData(5f, 0f, 1f)]
    public void ImpactVolumeClampsTheDivider(float speed, float divider, float volume) =>
        Assert.Equal(volume, VehicleSFX.ImpactVolume(speed, divider), 4);

    /// <summary>
    /// Two frames after the first impact is too soon, six frames after it is late enough. The
    /// rejected hit must leave LastCollisionTime alone, otherwise a stream of quick contacts would
    /// keep pushing the next sound back.
    /// </summary>
    [Fact]
    public void ImpactsCloserThanTheMinimumSpacingPlayOnlyOnce()
    {
        var sfx = Build();
        sfx.PlayImpact(0, 0, new Vector3(0f, 0f, -10f), -Vector3.UnitZ, Vector3.Zero, 10f);
        var first = sfx.LastCollisionTime;
        _rig.Run(2);
        sfx.PlayImpact(0, 0, new Vector3(0f, 0f, -10f), -Vector3.UnitZ, Vector3.Zero, 10f);
        Assert.Equal(1, sfx.ImpactsPlayed);
        Assert.Equal(first, sfx.LastCollisionTime);
        _rig.Run(4);
        sfx.PlayImpact(0, 0, new Vector3(0f, 0f, -10f), -Vector3.UnitZ, Vector3.Zero, 10f);
        Assert.Equal(2, sfx.ImpactsPlayed);
    }

    /// <summary>
    /// Only 0.1 of the 20 m/s points along the normal, so the hit goes to the friction sound and
    /// leaves the impact count at 0.
    /// </summary>
    [Fact]
    public void AGlancingHitScrapesInsteadOfBanging()
    {
        var sfx = Build();
        // Sliding along a wall: the velocity runs almost along the wall, the normal points out of it.
        sfx.PlayImpact(15, 15, new Vector3(0f, 0f, -20f) + 0.1f * Vector3.UnitX, Vector3.UnitX, Vector3.Zero, 20f);
        Assert.Equal(0, sfx.ImpactsPlayed);
        Assert.Same(Scrape, sfx.CurrentFrictionClip);
        Assert.True(sfx.FrictionSounds[Scrape].Source.IsPlaying);
    }

    /// <summary>
    /// The volume falls in a straight line over half a second, so a quarter second in it is about
    /// 0.5, and past the half second the next update stops the source.
    /// </summary>
    [Fact]
    public void AScrapeFadesOverThePlayTimeAndThenStops()
    {
        var sfx = Build();
        sfx.PlayFrictionSound(15, 5f, 30f);
        var data = sfx.FrictionSounds[Scrape];
        // Taken from the component's own stamp, so the elapsed time below is measured from the
        // same moment as the fade.
        var start = data.LastFrictionTime;
        _rig.Run(1);
        while (_rig.Host.Time.Time - start < 0.25f - 1e-4f) _rig.Run(1);
        sfx.UpdateSounds(30f, 0.02f);
        // Frames come in fixed steps: the nearest to a quarter second is within one step of it.
        var elapsed = _rig.Host.Time.Time - start;
        Assert.InRange(elapsed, 0.24f, 0.27f);
        // Uses the measured time and not 0.25, because a frame may end slightly later: 0.26 s
        // would give 0.48.
        Assert.Equal(1f - elapsed / 0.5f, data.Source.Volume, 3);
        Assert.Equal(1.2f, data.Source.Pitch, 4);
        while (_rig.Host.Time.Time - start <= 0.5f) _rig.Run(1);
        sfx.UpdateSounds(30f, 0.02f);
        Assert.False(data.Source.IsPlaying);
    }

    /// <summary>
    /// The last argument is the speed; 0.5 is too slow to start the sound. The entry for the clip
    /// must exist all the same, as the assertion looks it up.
    /// </summary>
    [Fact]
    public void AnAlmostStandingCarDoesNotScrape()
    {
        var sfx = Build();
        sfx.PlayFrictionSound(15, 5f, 0.5f);
        Assert.False(sfx.FrictionSounds[Scrape].Source.IsPlaying);
    }

    /// <summary>
    /// Pitch is linear between idle and top revs: 3850 lies (3850 - 700) / 6300 = 0.5 of the way,
    /// giving 0.5 + 0.5 * 1 = 1. Revs outside the range are held at its ends.
    /// </summary>
    [Theory]
    [InlineData(700f, 0.5f)]
    [InlineData(3850f, 1f)]
    [InlineData(7000f, 1.5f)]
    [InlineData(200f, 0.5f)]
    [InlineData(9000f, 1.5f)]
    public void TheEnginePitchFollowsTheRevsBetweenIdleAndTheTop(float rpm, float pitch) =>
        Assert.Equal(pitch, CarSFX.EnginePitch(rpm, 700f, 7000f, 0.5f, 1.5f), 4);

    /// <summary>
    /// The formula has its own test, so this one covers only the wiring from the car to the source.
    /// Build sets no pitch limits, so 0.5 and 1.5 have to match the component's defaults.
    /// </summary>
    [Fact]
    public void TheEngineSourceTakesThePitchOfTheCarsRevsEveryFrame()
    {
        var sfx = Build();
        var car = sfx.Car!;
        _rig.Run(1);
        Assert.Equal(CarSFX.EnginePitch(car.EngineRPM, car.MinRPM, car.MaxRPM, 0.5f, 1.5f), sfx.EngineSource!.Pitch, 4);
        Assert.True(sfx.EngineSource.IsPlaying);
    }

    /// <summary>
    /// With a load share of 0.4, the base volume of 0.5 drops to 0.5 * (1 - 0.4) = 0.3 off the
    /// throttle. Under full throttle a range is accepted, up to the whole 0.5.
    /// </summary>
    [Theory]
    // Off the throttle the note drops to 60 % of its level; revving against the load brings it back to full.
    [InlineData(0f, 0.3f, 0.3f)]
    [InlineData(1f, 0.42f, 0.5f)]
    public void TheEngineIsLouderUnderLoad(float throttle, float least, float most)
    {
        var sfx = Build(s => s.EngineLoadVolume = 0.4f, throttle: throttle);
        _rig.Run(10);
        Assert.InRange(sfx.EngineSource!.Volume, least - 1e-4f, most + 1e-4f);
    }

    /// <summary>
    /// At a time scale of 0.1, three and a half real seconds are only about 0.35 game seconds.
    /// Spacing on game time would therefore allow a single blow-off in the loop.
    /// </summary>
    [Fact]
    public void BlowOffsAreSpacedOnUnscaledTimeEvenInSlowMotion()
    {
        var sfx = Build(turbo: true);
        _rig.Host.Time.TimeScale = 0.1f;
        var startUnscaled = _rig.Host.Time.UnscaledSeconds;
        var startGame = _rig.Host.Time.GameSeconds;
        while (_rig.Host.Time.UnscaledSeconds - startUnscaled < 3.5)
        {
            sfx.UpdateTurbo(0.8f, 0f, 0f);
            _rig.Run(1);
        }
        // One at once and one a second after, three seconds in: four; game time moved a tenth as far.
        Assert.InRange(sfx.BlowOffsPlayed, 3, 4);
        Assert.True(_rig.Host.Time.GameSeconds - startGame < 0.4);
        var before = sfx.BlowOffsPlayed;
        // Pressure alone must not trigger a blow-off: with the throttle held open and no shift,
        // the count stays put.
        for (var i = 0; i < 100; i++) { sfx.UpdateTurbo(0.8f, 1f, 0f); _rig.Run(1); }
        Assert.Equal(before, sfx.BlowOffsPlayed);
    }

    /// <summary>
    /// The second and third rows differ only in the shift value, which is enough to release the
    /// pressure at half throttle. Volume and pitch must follow the pressure in each row, whether or
    /// not it blows off.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, false)]
    [InlineData(0.8f, 0.5f, 0f, false)]
    [InlineData(0.8f, 0.5f, 0.2f, true)]
    [InlineData(0.8f, 0.1f, 0f, true)]
    public void TheBlowOffNeedsPressureAndALiftOrAShift(float turbo, float throttle, float shift, bool blows)
    {
        var sfx = Build(turbo: true);
        _rig.Run(60);
        sfx.UpdateTurbo(turbo, throttle, shift);
        Assert.Equal(blows ? 1 : 0, sfx.BlowOffsPlayed);
        Assert.Equal(turbo * sfx.MaxTurboVolume, sfx.TurboSource!.Volume, 4);
        Assert.Equal(sfx.MinTurboPith + turbo * (sfx.MaxTurboPith - sfx.MinTurboPith), sfx.TurboSource.Pitch, 4);
    }

    /// <summary>
    /// The fixed seed makes the draws repeatable. With three clips each expects 1000 of the 3000
    /// draws and may have 900 to 1100; an index outside the list would throw at the counter array.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void BackfiresPickEveryClipAboutEquallyOften(int clips)
    {
        var sfx = Build(s => s.BackFireClips = Enumerable.Range(0, clips).Select(i => Tone("bang" + i)).ToList());
        sfx.BackFireRandom = new RandomSource(7);
        var counts = new int[clips];
        const int draws = 3000;
        for (var i = 0; i < draws; i++)
        {
            sfx.OnBackFire();
            counts[sfx.LastBackFireIndex]++;
        }
        foreach (var count in counts) Assert.InRange(count, draws / clips * 0.9, draws / clips * 1.1);
    }

    /// <summary>
    /// An index of -1 stands for no clip chosen.
    /// </summary>
    [Fact]
    public void WithoutClipsABackfireIsSilent()
    {
        var sfx = Build();
        sfx.OnBackFire();
        Assert.Equal(-1, sfx.LastBackFireIndex);
        Assert.Equal(0, sfx.BackFiresPlayed);
    }

    /// <summary>
    /// Goes through the car and not through OnBackFire, so it fails if the component is not
    /// listening to the car. A probability of 1 takes chance out of it.
    /// </summary>
    [Fact]
    public void TheCarsOwnBackfireEventPlaysABang()
    {
        var sfx = Build(s => s.BackFireClips = new List<AudioClip> { Tone("bang") });
        sfx.Car!.PlayBackfireWithProbability(1f);
        Assert.Equal(1, sfx.BackFiresPlayed);
    }

    [Fact]
    public void SoundWithoutAVehicleLogsAndSwitchesItselfOff()
    {
        var loose = new SceneObject("Loose");
        var sfx = loose.AddComponent<VehicleSFX>();
        // Registered before the frame that logs the error. The check at the end compares the whole
        // line and also proves that it was logged only once.
        _rig.Test.ExpectError("VehicleSFX without VehicleController");
        _rig.Host.ActiveScene.Add(loose);
        _rig.Run(1);
        Assert.False(sfx.Enabled);
        Assert.Equal(new[] { "[Loose] VehicleSFX without VehicleController in parent" }, _rig.Test.Errors);
    }

    /// <summary>
    /// A plain VehicleController satisfies the general vehicle sound, so only the car-specific
    /// message may appear.
    /// </summary>
    [Fact]
    public void CarSoundOnAVehicleThatIsNotACarLogsAndSwitchesItselfOff()
    {
        CarSFX? sfx = null;
        _rig.Test.ExpectError("CarSFX without CarController");
        _rig.Build(Vector3.UnitY, Quaternion.Identity, new VehicleController(), car => sfx = car.AddComponent<CarSFX>());
        _rig.Run(1);
        Assert.False(sfx!.Enabled);
        Assert.Equal(new[] { "[TestCar] CarSFX without CarController in parent" }, _rig.Test.Errors);
    }
}
