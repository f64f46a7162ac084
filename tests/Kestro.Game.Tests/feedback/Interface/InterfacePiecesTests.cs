/*
 * Runs small interface components inside a headless engine host and checks what they leave behind
 * in labels, panels, saved progress and the active scene. PieceHost puts the component under test
 * into the first scene of a build list and loads that scene in its constructor, so the locals a
 * build callback assigns are filled once the host exists. Tests then act through a moving ball, a
 * fake key press or a direct call, and run frames where the effect needs time to show. Zone adds
 * the trigger box, label and ball that the two fading tests share.
 */
using Kestro.Engine;
using Kestro.Game.Tests.control;

namespace Kestro.Game.Tests.feedback.Interface;

/// <summary>The five small interface pieces: the fading label, the scene menu, the quality and frame-rate switches
/// and the look-at.</summary>
public sealed class InterfacePiecesTests
{
    /// <summary>
    /// Owns the engine host for one test and disposes it with the test. The step is the fixed
    /// length of a frame, so a frame count converts directly to seconds: 50 frames at 0.02 s are
    /// one second.
    /// </summary>
    private sealed class PieceHost : IDisposable
    {
        public PieceHost(Action<SceneBuildContext> build, float step = 0.02f, bool mobile = false, int scenes = 2)
        {
            Step = step;
            _test = new Kestro.TestSupport.TestHost(new EngineOptions { FixedFrameTime = step, Mobile = mobile });
            Host = _test.Host;
            // The input system reads the fake device, which is how keys added in Press reach the
            // components.
            Host.AddSystem(new InputSystem(Host, Device));
            Host.Scenes.AddToBuildList(new SceneDefinition("scene", build));
            // Empty extra scenes only make the build list longer. They are named from "other1"
            // upwards, and the menu button test relies on that name; with scenes = 1 the loop adds
            // nothing.
            for (var i = 1; i < scenes; i++) Host.Scenes.AddToBuildList(new SceneDefinition("other" + i, _ => { }));
            // Loading runs the build callback before the constructor returns, so tests can use
            // their captured components straight away.
            Host.Scenes.LoadNow("0");
        }

        private readonly Kestro.TestSupport.TestHost _test;

        public float Step { get; }
        public EngineHost Host { get; }
        public FakeInputDevice Device { get; } = new();

        public void Run(int frames = 1) => _test.Run(frames);

        /// <summary>
        /// Holds the key for one frame and then runs a second frame without it. That release frame
        /// lets a following press of the same key count as a new press instead of a key still held.
        /// </summary>
        public void Press(Key key)
        {
            Device.Keys.Add(key);
            Run();
            Device.Keys.Remove(key);
            Run();
        }

        public void Dispose() => _test.Dispose();
    }

    /// <summary>A zone with a fading label and a ball that a test rolls through it.</summary>
    private static PieceHost Zone(DisappearingText.DisappearAction action, out DisappearingText text, out RigidBody ball, float step = 0.02f, Vector3? ballAt = null)
    {
        // A lambda cannot capture out parameters, so the callback fills these locals and they are
        // copied out once the host has loaded the scene.
        DisappearingText? made = null;
        RigidBody? body = null;
        var start = ballAt ?? new Vector3(0f, 0f, -10f);
        var host = new PieceHost(ctx =>
        {
            var zone = ctx.Create("Zone");
            // The trigger box reaches from -2 to 2 on each axis. The default ball starts at z =
            // -10 with radius 0.5, well outside it.
            zone.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 4f), IsTrigger = true });
            var label = new SceneObject("Label", zone).AddComponent(new WorldLabel { Text = "W drive" });
            made = zone.AddComponent(new DisappearingText { Text = label, Action = action });
            var car = ctx.Create("Ball");
            car.LocalPosition = start;
            car.AddComponent(new SphereCollider { Radius = 0.5f });
            // Without gravity the ball keeps to the straight line given by the velocity a test
            // sets.
            body = car.AddComponent(new RigidBody { UseGravity = false });
        }, step);
        text = made!;
        ball = body!;
        return host;
    }

    [Fact]
    public void ALeaveZoneLabelIgnoresTheEntryAndFadesOnceOnTheExit()
    {
        using var host = Zone(DisappearingText.DisappearAction.LeaveZone, out var text, out var ball);
        ball.Velocity = new Vector3(0f, 0f, 10f);
        // At 10 units a second, 50 frames of 0.02 s carry the ball from z = -10 to about 0, the
        // middle of the box. A null coroutine here shows that the entry started nothing.
        host.Run(50); // in by now, still inside
        Assert.Null(text.DisappearCoroutine);
        // Another 0.6 s takes it to about z = 6, past 2.5, where a ball of radius 0.5 has fully
        // left the box.
        host.Run(30);
        var fade = text.DisappearCoroutine;
        Assert.NotNull(fade);
        // Back in and out again during the fade: still the same fade.
        ball.Velocity = new Vector3(0f, 0f, -10f);
        host.Run(30);
        // Compares references, so a fade that was restarted with a new coroutine would fail even
        // if it looked the same.
        Assert.Same(fade, text.DisappearCoroutine);
    }

    [Fact]
    public void AnEnterZoneLabelIsAtHalfAlphaHalfwayAndGoneAfterItsTime()
    {
        // The ball starts at rest in the centre of the box, so the overlap alone has to count as
        // an entry.
        using var host = Zone(DisappearingText.DisappearAction.EnterZone, out var text, out var ball, step: 1f / 60f, ballAt: Vector3.Zero);
        host.Run(2);
        Assert.NotNull(text.DisappearCoroutine);
        // The label is kept in a local because it is examined again after the fade has removed its
        // object.
        var label = text.Text!;
        // With the first two frames this makes 90 frames at 1/60 s, or 1.5 s, half of a fade of
        // about 3 s. The range around 0.5 absorbs the frame or two before the fade begins.
        host.Run(88);
        Assert.InRange(label.Color.A, 0.45f, 0.55f);
        // Only alpha may change; the red channel must keep its full value.
        Assert.Equal(1f, label.Color.R);
        // Now 185 frames have passed, about 3.08 s, just beyond the end of the fade.
        host.Run(95);
        Assert.False(label.Object.IsLive, "the label should be gone after its fade");
    }

    [Fact]
    public void TheQualitySwitchWrapsFromTheHighestLevelToTheLowestAndSavesIt()
    {
        QualitySwitch? quality = null;
        UiText? label = null;
        using var host = new PieceHost(ctx =>
        {
            var node = ctx.Create("Quality");
            label = node.AddComponent<UiText>();
            quality = node.AddComponent(new QualitySwitch { CurrentFpsText = label });
        });
        Assert.Equal(3, host.Host.Quality.Names.Count);
        // Seeds the saved level with the last index of three, so the next step has to wrap: 2 goes
        // to 0, not to 3.
        host.Host.Progress.SetInt(SavedProgress.QualityKey, 2);
        quality!.Next();
        Assert.Equal(0, host.Host.Progress.GetInt(SavedProgress.QualityKey));
        Assert.Equal(0, host.Host.Quality.Level);
        Assert.Equal("Quality: " + host.Host.Quality.Names[0], label!.Text);
        // A second step from 0 gives 1, which shows that the switch carries on normally after
        // wrapping.
        quality.Next();
        Assert.Equal(1, host.Host.Quality.Level);
    }

    [Theory]
    [InlineData(true, "Max FPS: 30", "Max FPS: 60")]
    [InlineData(false, "Max FPS: 60", "Max FPS: 30")]
    public void TheFrameSwitchStartsAtThePlatformsRateAndToggles(bool mobile, string first, string afterClick)
    {
        UiText? label = null;
        TargetFrameSwitch? frames = null;
        using var host = new PieceHost(ctx =>
        {
            var node = ctx.Create("Frames");
            label = node.AddComponent<UiText>();
            frames = node.AddComponent(new TargetFrameSwitch { CurrentFpsText = label });
        }, mobile: mobile);
        // One frame passes before the label is read, while the text after Toggle is checked with
        // no further frame, so Toggle has to update it directly.
        host.Run();
        Assert.Equal(first, label!.Text);
        frames!.Toggle();
        Assert.Equal(afterClick, label.Text);
    }

    [Theory]
    [InlineData(1, false, false)] // one scene: Escape only ever hides
    [InlineData(2, true, false)]  // more: Escape shows, then hides
    public void EscapeTogglesTheMainPanelOnlyWhenThereIsSomewhereToGo(int scenes, bool shownAfterFirst, bool shownAfterSecond)
    {
        SceneObject? main = null;
        using var host = new PieceHost(ctx =>
        {
            var menu = ctx.Create("Menu");
            main = new SceneObject("Main", menu);
            // CanHideMainMenu makes the panel start hidden. With one scene the first Escape must
            // therefore leave it hidden, and with two it must show it.
            menu.AddComponent(new Menu { CanHideMainMenu = true, MainParent = main });
        }, scenes: scenes);
        Assert.False(main!.ActiveSelf, "a hideable main panel starts hidden");
        host.Press(Key.Escape);
        Assert.Equal(shownAfterFirst, main.ActiveSelf);
        host.Press(Key.Escape);
        Assert.Equal(shownAfterSecond, main.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void F1TogglesTheHelpOverlayWhichAPhoneStartsWithout(bool mobile, bool shownAtStart)
    {
        SceneObject? help = null;
        using var host = new PieceHost(ctx =>
        {
            var menu = ctx.Create("Menu");
            help = new SceneObject("Help", menu);
            menu.AddComponent(new Menu { HelpUIParent = help });
            // A second menu without a help panel receives the same F1 presses, so handling the key
            // must cope with a null HelpUIParent.
            ctx.Create("No help").AddComponent(new Menu());
        }, mobile: mobile);
        Assert.Equal(shownAtStart, help!.ActiveSelf);
        host.Press(Key.F1);
        Assert.Equal(!shownAtStart, help.ActiveSelf);
        host.Press(Key.F1);
        Assert.Equal(shownAtStart, help.ActiveSelf);
    }

    [Fact]
    public void AMenuButtonLoadsItsSceneAndTheGamepadPropertiesUseTheirKeys()
    {
        Menu? menu = null;
        UiButton? button = null;
        using var host = new PieceHost(ctx =>
        {
            var node = ctx.Create("Menu");
            button = new SceneObject("Go", node).AddComponent<UiButton>();
            // The nested braces add an entry to the list the menu already holds; they do not
            // assign a new list.
            menu = node.AddComponent(new Menu { ButtonScenes = { new Menu.ButtonScene { Btn = button, Scene = new SceneField("other1") } } });
        });
        menu!.LastSelectedGamepadP1 = 2;
        menu.LastSelectedGamepadP2 = 3;
        // Player one is read from the store under its key and player two through its property. The
        // different values 2 and 3 would expose two properties sharing one key, since the later
        // write would replace the 2.
        Assert.Equal(2, host.Host.Progress.GetInt(SavedProgress.GamePadP1Key));
        Assert.Equal(3, menu.LastSelectedGamepadP2);
        button!.OnClick.Invoke();
        // The scene change is checked after a frame has run, not directly after the click.
        host.Run();
        Assert.Equal("other1", host.Host.ActiveScene.Name);
    }

    [Theory]
    [InlineData(Direction.up)]
    [InlineData(Direction.right)]
    public void TheLookAtTurnsTheForwardAxisToTheTarget(Direction up)
    {
        LookAtComponent? look = null;
        SceneObject? target = null;
        using var host = new PieceHost(ctx =>
        {
            target = ctx.Create("Target");
            target.LocalPosition = new Vector3(3f, 4f, 5f);
            look = ctx.Create("Sign").AddComponent(new LookAtComponent { UpWorld = up });
        });
        // The target is assigned after loading, and the following frame does the turning.
        look!.LookAtTransform = target;
        host.Run();
        var forward = Vector3.Transform(Vector3.UnitZ, look.Object.Rotation);
        // The sign stands at the origin, so the target's position is also the direction to it: (3,
        // 4, 5) has length about 7.07 and normalizes to about (0.42, 0.57, 0.71). The choice of up
        // axis may roll the sign but must not move its forward axis.
        var expected = Vector3.Normalize(target!.Position);
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"forward {forward}, expected {expected}");
        Assert.Equal(Vector3.UnitX, look.Directions[Direction.right]);
    }
}
