/*
 * Checks car lamps, the lighting component that commands them and a police light bar, by stepping
 * a headless host and reading lamp state, materials and recorded events. LampRig is shared by the
 * test classes: lamps are created under its root first, then Start adds CarLighting, puts the root
 * into the scene and runs one frame. Commands given to CarLighting afterwards reach the lamps by
 * type, and its event fills the rig's list. The police tests use the same root but add
 * PoliceLights themselves instead of calling Start. Timing checks depend on the rig's fixed step,
 * 0.02 s unless a test class chooses another.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.feedback.Lighting;

/// <summary>A headless host holding one lit object: lamps under a root with a <see cref="CarLighting"/>.</summary>
internal sealed class LampRig : IDisposable
{
    private readonly TestHost _test;

    public LampRig(float step = 0.02f)
    {
        _test = new TestHost(step);
        // The root stays outside the scene until Start, so lamps can be added and configured
        // before anything on it begins to run.
        Root = new SceneObject("Car");
    }

    public float Step => _test.Step;
    public EngineHost Host => _test.Host;
    public SceneObject Root { get; }
    /// <summary>
    /// Holds the type and state of each OnSetActiveLight call in order, so tests can check which
    /// events were raised and also which were not.
    /// </summary>
    public readonly List<(CarLightType Type, bool On)> Events = new();

    /// <summary>
    /// Builds one lamp with its own glass and its own glowing material, so a reference comparison
    /// tells exactly which one the renderer shows. Call it before Start, and set EnableOnStart on
    /// the result before Start too.
    /// </summary>
    public LightObject Lamp(string name, CarLightType type, bool soft = false, bool light = false)
    {
        var node = new SceneObject(name, Root);
        node.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(Vector3.One * 0.1f);
        var glass = new Material(name + " Glass", Color.White);
        node.AddComponent<MeshRenderer>().Material = glass;
        var lamp = node.AddComponent(new LightObject
        {
            CarLightType = type,
            IsSoftSwitch = soft,
            OnLightMaterial = new Material(name + " Lit", Color.White) { EmissionColor = new Color(1f, 0.5f, 0.25f) },
        });
        // The beam is optional; without it LightGO is not assigned and only the glass shows the
        // lamp's state.
        if (light) lamp.LightGO = new SceneObject("Beam", node).AddComponent(new Light { Type = LightType.Spot });
        return lamp;
    }

    public CarLighting Start()
    {
        var lighting = Root.AddComponent<CarLighting>();
        // Subscribing before the root enters the scene means that an event raised during start-up
        // would be recorded as well.
        lighting.OnSetActiveLight += (type, on) => Events.Add((type, on));
        Host.ActiveScene.Add(Root);
        // The first frame lets the components start, so a test gets a lighting component that
        // already knows its lamps.
        Run(1);
        return lighting;
    }

    public void Run(int frames) => _test.Run(frames);

    public void RunSeconds(float seconds) => _test.RunSeconds(seconds);

    public void Dispose() => _test.Dispose();
}

public sealed class LightObjectTests
{
    private static MeshRenderer RendererOf(LightObject lamp) => lamp.Object.GetComponent<MeshRenderer>()!;

    [Fact]
    public void ASoftLampReachesFullGlowInATenthOfASecondAndGoesDarkInHalfASecond()
    {
        using var rig = new LampRig();
        var lamp = rig.Lamp("Head", CarLightType.Main, soft: true);
        var lighting = rig.Start();
        // The glass keeps the glowing material from the start; only its glow changes.
        Assert.Same(lamp.OnLightMaterial, RendererOf(lamp).Materials[0]);
        Assert.Same(lamp.OnLightMaterial, lamp.MaterialForSoftSwitch);
        // Off, the glowing material shows no glow of its own.
        var dark = new MaterialPropertyBlock();
        RendererOf(lamp).GetPropertyBlock(dark);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), dark.EmissionColor);

        lighting.SwitchMainLights();
        // The fully lit glow has the default intensity in all four channels, alpha included,
        // whereas the dark glow checked at the end keeps alpha at 1.
        var full = new Color(LightObject.DefaultIntensity, LightObject.DefaultIntensity, LightObject.DefaultIntensity, LightObject.DefaultIntensity);
        // Three frames are 0.06 s, inside the 0.1 s rise, so the glow must lie strictly between
        // dark and full. Three more make 0.12 s, by which time it must be exactly full and no
        // longer fading.
        rig.Run(3);
        Assert.True(lamp.Glow.R > 0f && lamp.Glow.R < full.R, $"glow {lamp.Glow} after 0.06 s");
        rig.Run(3);
        Assert.Equal(full, lamp.Glow);
        Assert.False(lamp.IsFading);
        var block = new MaterialPropertyBlock();
        RendererOf(lamp).GetPropertyBlock(block);
        // The override is the material's emission colour doubled: (1, 0.5, 0.25) becomes (2, 1,
        // 0.5). Alpha is not scaled and stays 1.
        Assert.Equal(new Color(2f, 1f, 0.5f, 1f), block.EmissionColor);

        lighting.SwitchMainLights();
        // Fading out is slower: some glow must remain at 0.4 s, and after 0.54 s in total, just
        // past half a second, it must be exactly black.
        rig.RunSeconds(0.4f);
        Assert.True(lamp.Glow.R > 0f, "still fading after 0.4 s");
        rig.RunSeconds(0.14f);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), lamp.Glow);
    }

    [Fact]
    public void AHardLampSwapsItsGlassForTheGlowingMaterialAndBack()
    {
        using var rig = new LampRig();
        var lamp = rig.Lamp("Brake", CarLightType.Brake, light: true);
        var lighting = rig.Start();
        // The plain glass is remembered while the lamp is off, because switching off has to
        // restore this very material and not a copy.
        var glass = RendererOf(lamp).Materials[0];
        Assert.False(lamp.LightGO!.Enabled);

        // No frame runs between a command and its checks: a hard lamp has to change its material
        // and beam within the call.
        lighting.SetActiveBrake(true);
        Assert.True(lamp.LightIsOn);
        Assert.Same(lamp.OnLightMaterial, RendererOf(lamp).Materials[0]);
        Assert.True(lamp.LightGO.Enabled);
        lighting.SetActiveBrake(false);
        Assert.Same(glass, RendererOf(lamp).Materials[0]);
        Assert.False(lamp.LightGO.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABrokenLampIgnoresEveryCommandAndItsLightStaysOff(bool soft)
    {
        using var rig = new LampRig();
        var lamp = rig.Lamp("Head", CarLightType.Main, soft, light: true);
        // Starting lit gives Kill something to put out, so the dark beam checked after it is a
        // real change.
        lamp.EnableOnStart = true;
        var lighting = rig.Start();
        Assert.True(lamp.LightIsOn);
        lamp.Kill();
        Assert.False(lamp.LightGO!.Enabled);
        // Two presses send the main lamps both an off and an on command, whichever comes first.
        // The direct calls after them bypass CarLighting and test the lamp's own refusal.
        lighting.SwitchMainLights();
        lighting.SwitchMainLights();
        lamp.Switch(true, true);
        lamp.Switch();
        // Ten frames are 0.2 s, longer than the 0.1 s rise of a soft lamp, so a fade started by
        // mistake would have shown.
        rig.Run(10);
        Assert.False(lamp.LightIsOn);
        Assert.False(lamp.LightGO.Enabled);
        var block = new MaterialPropertyBlock();
        RendererOf(lamp).GetPropertyBlock(block);
        // A broken lamp has no emission override at all. This differs from a soft lamp that is
        // merely off, whose override is black.
        Assert.Null(block.EmissionColor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStartStateIsAppliedWhateverItIs(bool on)
    {
        using var rig = new LampRig();
        var lamp = rig.Lamp("Head", CarLightType.Main, light: true);
        // Has to be set before Start, whose first frame applies the start state.
        lamp.EnableOnStart = on;
        var lighting = rig.Start();
        Assert.Equal(on, lamp.LightIsOn);
        Assert.Equal(on, lamp.LightGO!.Enabled);
        // Lamps lit from the start count as switched on: the first press turns them off.
        lighting.SwitchMainLights();
        Assert.Equal(!on, lamp.LightIsOn);
    }
}

public sealed class CarLightingTests
{
    [Fact]
    public void PressingTheLeftSignalTwiceBlinksItAndThenStopsIt()
    {
        using var rig = new LampRig();
        // Two lamps share the left signal so the test can require them to blink in step, while the
        // right one must stay dark throughout.
        var front = rig.Lamp("TurnFL", CarLightType.TurnLeft);
        var rear = rig.Lamp("TurnRL", CarLightType.TurnLeft);
        var right = rig.Lamp("TurnFR", CarLightType.TurnRight);
        var lighting = rig.Start();

        lighting.TurnsEnable(TurnsStates.Left);
        Assert.Equal(TurnsStates.Left, lighting.CurrentTurnsState);
        var seen = new List<bool>();
        for (var i = 0; i < 100; i++)
        {
            // The state is sampled before each frame runs, so the first sample is taken right
            // after the command and the lamps must already be lit by then.
            seen.Add(front.LightIsOn);
            Assert.Equal(front.LightIsOn, rear.LightIsOn);
            Assert.False(right.LightIsOn);
            rig.Run(1);
        }
        // 0.5 s on, 0.5 s off, over two seconds.
        Assert.Equal(25, seen.Take(25).Count(on => on));
        Assert.Equal(0, seen.Skip(25).Take(25).Count(on => on));
        Assert.Equal(25, seen.Skip(50).Take(25).Count(on => on));

        // Repeating the active signal switches it off. The run of 1.5 s covers more than a whole
        // one-second blink period before the lamps are checked.
        lighting.TurnsEnable(TurnsStates.Left);
        rig.RunSeconds(1.5f);
        Assert.False(front.LightIsOn);
        Assert.False(rear.LightIsOn);
        Assert.Equal(TurnsStates.Off, lighting.CurrentTurnsState);
        // One event for on and one for off, although two lamps blinked several times: events
        // follow the signal, not single lamps or blinks.
        Assert.Equal(new[] { (CarLightType.TurnLeft, true), (CarLightType.TurnLeft, false) }, rig.Events);
    }

    [Fact]
    public void HazardLightsBlinkBothSidesAndReportTheRightSignal()
    {
        using var rig = new LampRig();
        var left = rig.Lamp("TurnL", CarLightType.TurnLeft);
        var right = rig.Lamp("TurnR", CarLightType.TurnRight);
        var lighting = rig.Start();
        lighting.TurnsEnable(TurnsStates.Alarm);
        rig.Run(1);
        Assert.True(left.LightIsOn && right.LightIsOn);
        // Both sides count as active turns, one lamp each.
        Assert.Equal(2, lighting.ActiveTurns.Count);
        lighting.TurnsEnable(TurnsStates.Alarm);
        // The second command must darken both sides at once, as no frame runs before this check.
        Assert.False(left.LightIsOn || right.LightIsOn);
        // The hazard state has no event type of its own here: it is reported as the right signal
        // only, and nothing is raised for the left. A listener cannot tell the two apart by type.
        Assert.Equal(new[] { (CarLightType.TurnRight, true), (CarLightType.TurnRight, false) }, rig.Events);
    }

    [Fact]
    public void SwitchingFromOneSignalToAnotherRaisesOnlyTheNewOne()
    {
        using var rig = new LampRig();
        var left = rig.Lamp("TurnL", CarLightType.TurnLeft);
        var right = rig.Lamp("TurnR", CarLightType.TurnRight);
        var lighting = rig.Start();
        lighting.TurnsEnable(TurnsStates.Left);
        rig.Run(1);
        lighting.TurnsEnable(TurnsStates.Right);
        rig.Run(1);
        Assert.False(left.LightIsOn);
        Assert.True(right.LightIsOn);
        // The left signal goes dark without an event of its own, so a listener must take the new
        // signal as replacing the old one.
        Assert.Equal(new[] { (CarLightType.TurnLeft, true), (CarLightType.TurnRight, true) }, rig.Events);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    public void OnlyAGearBelowZeroLightsTheReversingLamps(int gear, bool on)
    {
        using var rig = new LampRig();
        var lamp = rig.Lamp("Reverse", CarLightType.Reverse);
        var lighting = rig.Start();
        // Going into reverse first means the lamp is already lit, so gears 0, 1 and 4 have to
        // switch it off, and a repeated -1 has to leave it on.
        lighting.OnChangeGear(-1);
        lighting.OnChangeGear(gear);
        Assert.Equal(on, lamp.LightIsOn);
        // Only the last event is compared, which leaves open how many were raised before it.
        Assert.Equal((CarLightType.Reverse, on), rig.Events[^1]);
    }

    [Fact]
    public void ACarWithoutMainLampsIgnoresTheLightSwitch()
    {
        using var rig = new LampRig();
        // The single brake lamp gives the car some lighting but none of the main type, so the
        // switch finds nothing to turn on and must neither change its state nor raise an event.
        rig.Lamp("Brake", CarLightType.Brake);
        var lighting = rig.Start();
        lighting.SwitchMainLights();
        Assert.False(lighting.MainLightsIsOn);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void EveryCommandRepeatsDownTheChainOfAdditionalLights()
    {
        using var rig = new LampRig();
        var brake = rig.Lamp("Brake", CarLightType.Brake);
        var lighting = rig.Start();
        // The trailer is built by hand because the rig's Lamp method would put the lamp under the
        // car's root. It needs its own tree with its own CarLighting, so that its lamp can only be
        // reached through the chain.
        var trailer = new SceneObject("Trailer");
        var trailerBrake = new SceneObject("TrailerBrake", trailer);
        trailerBrake.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(Vector3.One * 0.1f);
        trailerBrake.AddComponent<MeshRenderer>().Material = new Material("Glass");
        var lamp = trailerBrake.AddComponent(new LightObject { CarLightType = CarLightType.Brake, OnLightMaterial = new Material("Lit") });
        var trailerLights = trailer.AddComponent<CarLighting>();
        rig.Host.ActiveScene.Add(trailer);
        // The trailer joins the scene after the rig has started, so it needs a frame of its own
        // before it takes commands.
        rig.Run(1);
        lighting.AdditionalLighting = trailerLights;
        lighting.SetActiveBrake(true);
        Assert.True(brake.LightIsOn && lamp.LightIsOn);
        // The chain now runs car, trailer, car. A command has to stop on returning to its starting
        // point, or the calls would go round without end.
        trailerLights.AdditionalLighting = lighting; // a loop ends where it began
        lighting.SetActiveBrake(false);
        Assert.False(brake.LightIsOn || lamp.LightIsOn);
        // With the link cut, the car's brake command no longer reaches the trailer, whose lamp
        // stays off from the previous command.
        lighting.AdditionalLighting = null;
        lighting.SetActiveBrake(true);
        Assert.False(lamp.LightIsOn);
    }
}

public sealed class PoliceLightsTests
{
    /// <summary>
    /// Prepares the rig, bar and siren but runs no frame, so a test's first Run shows the first
    /// step of the pattern. The caller has to dispose the rig.
    /// </summary>
    private static (LampRig Rig, PoliceLights Bar, AudioSource Siren) Bar()
    {
        // One frame is one step of the pattern at the default rate.
        var rig = new LampRig(step: 0.05f);
        Light Lamp(string name) => new SceneObject(name, rig.Root).AddComponent(new Light { Type = LightType.Point });
        var siren = new SceneObject("Siren", rig.Root).AddComponent(new AudioSource { Loop = true });
        // Each clip has 441 samples at 44100 a second, or 0.01 s, which is shorter than one 0.05 s
        // frame. The siren source is therefore set to loop.
        var clips = new[] { AudioClip.Generate("wail", 441, 44100, i => 0.1f), AudioClip.Generate("yelp", 441, 44100, i => 0.2f) };
        var bar = rig.Root.AddComponent(new PoliceLights
        {
            policeAudioSource = siren,
            policeAudioClips = clips,
            RedLights = new[] { Lamp("Red1"), Lamp("Red2") },
            BlueLights = new[] { Lamp("Blue1"), Lamp("Blue2") },
            Random = new RandomSource(7),
        });
        rig.Host.ActiveScene.Add(rig.Root);
        return (rig, bar, siren);
    }

    /// <summary>
    /// Names the colours that are lit, judged by whether the lamps' objects are active. All and Any
    /// must agree for each colour, so a bar with only one of its two red lamps lit fails here
    /// instead of being reported as dark.
    /// </summary>
    private static string State(PoliceLights bar)
    {
        var red = bar.RedLights.All(l => l.Object.ActiveSelf);
        var blue = bar.BlueLights.All(l => l.Object.ActiveSelf);
        Assert.Equal(red, bar.RedLights.Any(l => l.Object.ActiveSelf));
        Assert.Equal(blue, bar.BlueLights.Any(l => l.Object.ActiveSelf));
        return red && blue ? "both" : red ? "red" : blue ? "blue" : "-";
    }

    [Fact]
    public void TheBarFlashesRedTwiceBlueTwiceThenPausesInSteps()
    {
        var (rig, bar, siren) = Bar();
        // Deconstructing the tuple cannot declare a using variable, so the rig is handed to one
        // here and disposed when the test ends.
        using var _ = rig;
        var pattern = new List<string>();
        // The cycle has 12 steps, so 24 frames cover it twice, 1.2 s in all, and show that it
        // starts again directly after the pause.
        for (var i = 0; i < 24; i++)
        {
            rig.Run(1);
            pattern.Add(State(bar));
        }
        var cycle = new[] { "red", "-", "red", "-", "blue", "-", "blue", "-", "-", "-", "-", "-" };
        Assert.Equal(cycle.Concat(cycle), pattern);
        Assert.True(siren.IsPlaying);
        Assert.False(siren.Mute);
        // Either clip is accepted, so the test does not depend on which one the seed picks.
        Assert.Contains(siren.Clip, bar.policeAudioClips);
    }

    [Fact]
    public void SwitchingTheBarOffMutesTheSirenAndDarkensBothColoursAndOnAgainKeepsTheClip()
    {
        var (rig, bar, siren) = Bar();
        using var _ = rig;
        // This frame starts the pattern at red and lets the siren take its clip before the bar is
        // switched off.
        rig.Run(1);
        Assert.Equal("red", State(bar));
        bar.activeLight = false;
        // The flag is a plain setting that the bar acts on when a frame runs, so a frame follows
        // each change before the checks.
        rig.Run(1);
        Assert.Equal("-", State(bar));
        Assert.True(siren.Mute);
        // Muted, the source plays on silently with the clip chosen at the switch.
        var clip = siren.Clip;
        rig.Run(5);
        Assert.Same(clip, siren.Clip);
        bar.activeLight = true;
        rig.Run(1);
        Assert.False(siren.Mute);
        // Switching on again lifts the mute without choosing anew, so the same clip object must
        // still be there.
        Assert.Same(clip, siren.Clip);
        Assert.True(siren.IsPlaying);
    }
}
