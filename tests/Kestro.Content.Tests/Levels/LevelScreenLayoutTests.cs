/*
 * Loads level 1 for a given screen size and car, reads the screen rectangles of named interface
 * objects and tests them with Inside and Overlap. Load fixes the screen size and the saved car
 * before the scene is loaded, then runs five frames before anything is measured. Screen throws
 * when an object is missing or inactive, so a renamed or hidden piece fails the test instead of
 * dropping out of the comparison.
 */
using Kestro.Content.Ui.LevelFlow;
using Kestro.Content.Ui.Dashboard;
using Kestro.Content.Ui.MobilePanel;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>What a level puts on the screen while driving stays apart: the dashboard, the on-screen controls, the
/// level badge and the time-scale label, at the shapes of screen the game meets.</summary>
public class LevelScreenLayoutTests
{
    private const float Step = 0.02f;

    public static TheoryData<bool, int, int, int> Screens() => new()
    {
        // mobile, width, height, car (0 has neither turbo nor boost, 7 both)
        { false, 1280, 720, 0 },
        { false, 1280, 720, 7 },
        { true, 1280, 720, 0 },
        { true, 1280, 720, 7 },
        { true, 1560, 720, 7 }, // a tall phone held sideways
        { true, 1024, 768, 7 }, // a tablet
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void NothingOnTheDrivingScreenOverlaps(bool mobile, int width, int height, int car)
    {
        using var test = Load(mobile, width, height, car);
        var host = test.Host;
        try
        {
            // The time scale is changed and a frame run before measuring, so its label is measured
            // while the scale is altered.
            GameController.Instance!.ChangeTimeScale(-0.5f);
            test.RunFrame(Step);
            var scene = host.ActiveScene;
            var pieces = new List<(string Name, Rect Rect)>
            {
                ("dashboard", Screen(scene, "Cluster")),
                ("level badge", Screen(scene, "Current_number")),
                ("time scale", Screen(scene, "TimeScale")),
                ("sound switches", Screen(scene, "Sound Buttons")),
            };
            // The eight touch controls join the four common pieces only on mobile, which raises
            // the pairs to compare from 6 to 66. BoostButton is looked up for car 0 too, so it has
            // to be active even on a car without boost.
            if (mobile)
                foreach (var name in new[] { "LeftButton", "RightButton", "BrakeButton", "AccelerometrButton", "HandBrakeButton", "BoostButton", "ChangeViewButton", "OpenButton" })
                    pieces.Add((name, Screen(scene, name)));

            var screen = new Rect(0f, 0f, width, height);
            foreach (var (name, rect) in pieces)
                Assert.True(Inside(rect, screen), $"{name} {rect} leaves the {width}x{height} screen");
            // Starting j after i compares each pair once and no piece with itself.
            for (var i = 0; i < pieces.Count; i++)
                for (var j = i + 1; j < pieces.Count; j++)
                    Assert.False(Overlap(pieces[i].Rect, pieces[j].Rect), $"{pieces[i].Name} {pieces[i].Rect} covers {pieces[j].Name} {pieces[j].Rect} at {width}x{height}");
        }
        finally { LevelHost.TearDown(test); }
    }

    [Theory]
    // car, turbo, boost
    [InlineData(0, false, false)]
    [InlineData(2, false, true)]
    [InlineData(3, true, false)]
    [InlineData(7, true, true)]
    public void TheDashboardIsAsWideAsTheCarsGaugesAndLongSpeedsStayInTheDial(int car, bool turbo, bool boost)
    {
        using var test = Load(false, 1280, 720, car);
        var host = test.Host;
        try
        {
            var scene = host.ActiveScene;
            var layout = scene.FindComponent<DashboardLayout>()!;
            var cluster = Screen(scene, "Cluster");
            // The expected width comes from the layout's own calculation for this mix of gauges,
            // compared to one decimal place.
            Assert.Equal(layout.PanelWidth(turbo, boost), cluster.Width, 1);
            // The right-most gauge ends one inset from the panel's edge: no empty half.
            var right = 0f;
            // Gauges the car does not have are inactive and are skipped, so the loop ends with the
            // right edge of the right-most visible gauge.
            foreach (var name in new[] { "Turbo", "Damage", "Boost" })
            {
                var node = scene.FindByName(name, includeInactive: true)!;
                if (!node.ActiveInHierarchy) continue;
                var rect = node.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(Inside(rect, cluster), $"{name} {rect} sticks out of the panel {cluster}");
                right = MathF.Max(right, rect.X + rect.Width);
            }
            // A negative gap would mean a gauge past the panel's edge; the extra unit above the
            // inset leaves room for rounding.
            Assert.InRange(cluster.X + cluster.Width - right, 0f, layout.Inset + 1f);
            Assert.Equal(turbo, scene.FindByName("Turbo", includeInactive: true)!.ActiveInHierarchy);

            var speed = layout.Speed!;
            var dial = Screen(scene, "Tachometer");
            // Two to five digits must all fit the same limit: on a dial 200 wide, the text may be
            // at most 96 wide.
            foreach (var reading in new[] { "88", "188", "1288", "12888" })
            {
                speed.Text = reading;
                test.RunFrame(Step);
                // The numbers of the scale ring the centre; the reading keeps inside them.
                Assert.True(speed.PreferredSize.X <= dial.Width * 0.48f, $"'{reading}' is {speed.PreferredSize.X} wide on a dial of {dial.Width}");
            }
        }
        finally { LevelHost.TearDown(test); }
    }

    /// <summary>Level 1 loaded in the shared test host, so an unexpected logged error fails the test.</summary>
    private static TestHost Load(bool mobile, int width, int height, int car)
    {
        var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step, Mobile = mobile });
        var host = test.Host;
        LevelHost.Register(test);
        host.Ui.ScreenSize = new Vector2(width, height);
        // The car is selected and marked as purchased in the saved progress before the load, so
        // that the level starts with it.
        var progress = new SavedProgress(host.Progress);
        progress.CurrentCar = car;
        progress.SetPurchased(car, true);
        host.Scenes.LoadNow("1");
        test.Run(5);
        return test;
    }

    /// <summary>
    /// Searches active objects only; a switched-off object has to be found with includeInactive, as
    /// the gauge loop does.
    /// </summary>
    private static Rect Screen(Scene scene, string name) =>
        (scene.FindByName(name) ?? throw new InvalidOperationException($"no active '{name}'")).GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Allows half a unit on each side for rounding: an inner edge at -0.4 passes against an outer
    /// edge at 0, and one at -0.6 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so pieces that merely touch do not overlap: one spanning 0 to
    /// 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
