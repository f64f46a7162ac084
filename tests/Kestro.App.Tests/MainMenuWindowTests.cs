/*
 * Plays the menu from outside as a user would and checks what the game leaves behind: its run
 * report, its progress file and its last screenshot. Each test passes RunMenu a script of clicks;
 * RunMenu starts the game in a new data directory, runs the script, stops the game and returns the
 * results as a Run. Scripts name buttons by scene path, and Click turns a path into pixels through
 * a table measured once from a headless copy of the menu. The table holds only while the display
 * has the size used for measuring, so each test starts its display at Width by Height.
 */
using System.Globalization;
using System.Text.Json;
using Kestro.Content;
using Kestro.Content.Scenes.MainMenu;
using Kestro.Engine;

namespace Kestro.App.Tests;

/// <summary>The main menu in the real window under a private X server, clicked through with xdotool at the centres of
/// its buttons as the menu lays them out at 1280x720.</summary>
public sealed class MainMenuWindowTests
{
    private const int Width = 1280, Height = 720;
    /// <summary>Game seconds for the menu to settle after the window appears.</summary>
    private const double SettleSeconds = 1.5;
    /// <summary>Frames after which the game has surely read input sent now.</summary>
    private const int KeyFrames = 4;
    /// <summary>Mean colour difference over the car's part of the screen that counts as another model.</summary>
    private const double ModelChangeThreshold = 6.0;

    /// <summary>The house advert's close button, top right of its cover (the cover is made only while an advert shows).</summary>
    private const string AdvertClose = "advert close";
    /// <summary>
    /// Comes to (1224, 52) in window pixels. It is worked out by hand because the close button is
    /// not in the measured table.
    /// </summary>
    private static readonly (int X, int Y) AdvertCloseCentre = (Width - 26 - 30, 22 + 30);

    /// <summary>
    /// Measured on the first click and then shared by the tests. It has to stay lazy: static fields
    /// are set in textual order, so measuring here at once would run before BuyButton below has its
    /// value.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, (int X, int Y)>> Centres = new(MeasureButtons);

    private static string Garage(string button) => $"{MainMenuScene.CanvasName}/{GarageScreen.PanelName}/{button}";
    private static string Levels(string button) => $"{MainMenuScene.CanvasName}/{LevelListScreen.PanelName}/{button}";
    /// <summary>
    /// Tiles sit one level deeper than the panel's other buttons, under its Grid child.
    /// </summary>
    private static string Tile(int level) => Levels("Grid/" + LevelListScreen.TileName(level));
    private static readonly string BuyButton = Garage(GarageScreen.BuyPanel + "/" + GarageScreen.BuyButton);

    /// <summary>
    /// What one finished game left behind. DataDir is kept so that a test can also read the saved
    /// progress file, not only the report.
    /// </summary>
    private sealed record Run(GameProcess.Result Result, JsonElement Report, string DataDir, string Shot)
    {
        public JsonElement Garage => Report.GetProperty(MainMenuScene.ReportSection);
    }

    [SkippableFact]
    public void AFreshInstallShowsNoCoinsAndTheStarterCarAndNextTwiceShowsAnotherModel()
    {
        using var display = VirtualDisplay.Start(Width, Height);
        // The empty script gives the untouched menu, which serves as the baseline for the browsed
        // run below.
        var fresh = RunMenu(display, seed: null, (_, _) => { });
        Assert.Equal("0", fresh.Garage.GetProperty("balanceText").GetString());
        Assert.Equal(0, fresh.Garage.GetProperty("displayedCar").GetInt32());
        Assert.Equal(0, fresh.Garage.GetProperty("currentCar").GetInt32());
        Assert.Equal(0, fresh.Report.GetProperty("scene").GetInt32());

        RequireXdotool();
        // Two clicks move the displayed car from 0 to 2, while the current car must stay 0, since
        // browsing alone selects nothing.
        var browsed = RunMenu(display, seed: null, (_, click) => { click(Garage(GarageScreen.NextArrow)); click(Garage(GarageScreen.NextArrow)); });
        Assert.Equal(2, browsed.Garage.GetProperty("displayedCar").GetInt32());
        Assert.Equal(0, browsed.Garage.GetProperty("currentCar").GetInt32());
        Assert.NotEqual(fresh.Garage.GetProperty("displayedModel").GetString(), browsed.Garage.GetProperty("displayedModel").GetString());

        // The report only says which model is displayed; comparing pixels checks that the screen
        // really shows another one.
        var difference = MeanDifference(PngImage.Load(fresh.Shot), PngImage.Load(browsed.Shot), CarRegion());
        Assert.True(difference > ModelChangeThreshold, $"the car on the turntable looks the same after two clicks on next (mean difference {difference:0.0})");
    }

    [SkippableFact]
    public void BuyingACarWithTheWholeBalanceMakesItCurrentThenLevelOneStarts()
    {
        RequireXdotool();
        using var display = VirtualDisplay.Start(Width, Height);
        // Seeding exactly the price of car 1 makes the purchase just affordable, so the saved
        // balance must end at 0.
        var price = CarPrice(1);
        var run = RunMenu(display, seed: price, (game, click) =>
        {
            // The order matters: the arrow brings up car 1 before it is bought, and the level list
            // has to be open before its tile and start button can be clicked.
            click(Garage(GarageScreen.NextArrow));
            click(BuyButton);
            click(Garage(GarageScreen.LevelsButton));
            click(Tile(1));
            click(Levels(LevelListScreen.StartButton));
            // The menu was the first scene loaded; the level is the next.
            game.WaitForLine("Scene loaded", 2);
            game.WaitFrames(KeyFrames);
        });

        var progress = GameProcess.ReadReport(Path.Combine(run.DataDir, ProgressStore.FileName));
        Assert.Equal(0, progress.GetProperty("Total_Coin").GetInt32());
        Assert.Equal(1, progress.GetProperty("Current_Car").GetInt32());
        Assert.Equal(1, progress.GetProperty("PrchasedVehicle1").GetInt32());
        Assert.Equal(1, progress.GetProperty("Level_index_number").GetInt32());

        var loads = run.Report.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("name").GetString() == "scene_loaded").ToList();
        Assert.True(loads.Count >= 2, $"no scene was loaded after the menu:\n{run.Result.Output}");
        // The last load is the level, since the menu's own load comes first in the list.
        var level = loads[^1].GetProperty("scene");
        // Level 1 is build index 1 once the levels are in the build list; until then its stand-in plays.
        var expected = LevelSceneNameOrIndex();
        // The report may give the scene as a number or as a string, so both are brought to text;
        // the number 1 compares as "1".
        Assert.Equal(expected, level.ValueKind == JsonValueKind.Number ? level.GetInt32().ToString(CultureInfo.InvariantCulture) : level.GetString());
        // The scene at the end of the run must be the one loaded last, so the game has stayed in
        // the level.
        Assert.Equal(level.ToString(), run.Report.GetProperty("scene").ToString());
    }

    [SkippableFact]
    public void FreeCoins25ShowsAnAdvertAndOnceItIsClosedTheBalanceReads25()
    {
        RequireXdotool();
        using var display = VirtualDisplay.Start(Width, Height);
        var run = RunMenu(display, seed: null, (game, click) =>
        {
            click(Garage(GarageScreen.FreeCoins25));
            // The interstitial loads, shows, and can be closed a few seconds of the game's clock after it shows.
            game.WaitForLine("HandleAdOpening event received");
            // Waits on the unscaled clock for the full close delay, then a few frames more, so the
            // click does not land before the advert can be closed.
            game.WaitUnscaledSeconds(AdvertServiceSettings.DefaultInterstitialCloseDelaySeconds);
            game.WaitFrames(KeyFrames);
            click(AdvertClose);
            // Waiting for the log line makes sure the close was handled before the game is stopped
            // and its balance read.
            game.WaitForLine("HandleAdClosed event received");
            game.WaitFrames(KeyFrames);
        });

        var adverts = run.Report.GetProperty("adverts");
        Assert.Equal(1, adverts.GetProperty("shown").GetInt32());
        Assert.Equal(1, adverts.GetProperty("closed").GetInt32());
        Assert.Equal(0, adverts.GetProperty("onScreen").GetInt32());
        Assert.Equal("25", run.Garage.GetProperty("balanceText").GetString());
        // The label and the saved file are checked separately, so coins that were shown but not
        // saved would fail here.
        Assert.Equal(25, GameProcess.ReadReport(Path.Combine(run.DataDir, ProgressStore.FileName)).GetProperty("Total_Coin").GetInt32());
    }

    /// <summary>
    /// Runs one game from start to stop. A null seed writes no progress file, which is how a fresh
    /// install is set up; a number becomes the starting balance. The exit code and the report's
    /// presence are asserted here, so callers can read the results directly.
    /// </summary>
    private static Run RunMenu(VirtualDisplay display, int? seed, Action<GameSession, Action<string>> script)
    {
        var dir = GameProcess.TempDir("menu");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        if (seed is { } coins) File.WriteAllText(Path.Combine(data, ProgressStore.FileName), $"{{ \"Total_Coin\": {coins} }}");
        var report = Path.Combine(dir, "report.json");
        var shot = Path.Combine(dir, "menu.png");
        using var game = GameSession.Start(new[] { "--scene", "0", "--data-dir", data, "--report", report, "--screenshot", shot }, display.Name);
        var window = display.WaitForWindow(game);
        game.WaitForGameSeconds(SettleSeconds);
        // The script gets a click action already bound to this window, so it only has to supply
        // button paths.
        script(game, path => Click(display, game, window, path));
        // Park the pointer off every button so the last frame shows no hover tint.
        display.XDoTool("mousemove", "--window", window, "640", "140");
        game.WaitFrames(KeyFrames);
        // The game is stopped before its report is read.
        var result = game.Stop();
        Assert.True(result.ExitCode == 0, $"the game failed ({result.ExitCode}):\n{result.Output}");
        Assert.True(File.Exists(report), $"no run report:\n{result.Output}");
        return new Run(result, GameProcess.ReadReport(report), data, shot);
    }

    private static void Click(VirtualDisplay display, GameSession game, string window, string path)
    {
        // The advert's name is tested first because it is no scene path. Any other path missing
        // from the table throws, so a button that is not measured in MeasureButtons cannot be
        // clicked.
        var at = path == AdvertClose ? AdvertCloseCentre : Centres.Value.TryGetValue(path, out var c) ? c : throw new ArgumentException($"no button at '{path}'");
        display.XDoTool("mousemove", "--window", window, Px(at.X), Px(at.Y));
        // Frames pass between move, press and release so that the game sees each as a separate
        // input; sent together they could fall within one frame.
        game.WaitFrames(KeyFrames);
        display.XDoTool("mousedown", "1");
        game.WaitFrames(KeyFrames);
        display.XDoTool("mouseup", "1");
        game.WaitFrames(KeyFrames);
    }

    /// <summary>Builds the menu headless and lays it out at the window size, every panel shown, to read where its buttons are.</summary>
    private static IReadOnlyDictionary<string, (int X, int Y)> MeasureButtons()
    {
        using var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = 0.02f });
        var host = test.Host;
        GameContent.Register(host);
        host.Scenes.LoadNow("0");
        var scene = host.ActiveScene;
        var paths = new List<string>
        {
            Garage(GarageScreen.NextArrow), Garage(GarageScreen.PreviousArrow), Garage(GarageScreen.LevelsButton),
            Garage(GarageScreen.FreeCoins25), Garage(GarageScreen.FreeCoins75), BuyButton, Levels(LevelListScreen.StartButton),
            Levels(LevelListScreen.BackButton),
        };
        for (var level = 1; level <= LevelListScreen.Levels; level++) paths.Add(Tile(level));
        // Both the buttons and the panels that hold them are switched on before the layout, so
        // that those hidden at first get a rectangle too.
        foreach (var p in paths) scene.FindByPath(p)!.SetActive(true);
        scene.FindByPath(Garage(GarageScreen.BuyPanel))!.SetActive(true);
        scene.FindByPath($"{MainMenuScene.CanvasName}/{LevelListScreen.PanelName}")!.SetActive(true);
        // The size must be set before UpdateLayout, as the rectangles read below come from that
        // pass.
        host.Ui.ScreenSize = new Vector2(Width, Height);
        host.Ui.UpdateLayout();
        var centres = new Dictionary<string, (int, int)>();
        foreach (var p in paths)
        {
            var c = scene.FindByPath(p)!.GetComponent<RectTransform>()!.ScreenRect.Center;
            // Rounded to whole pixels, which is what the pointer is moved to.
            centres[p] = ((int)MathF.Round(c.X), (int)MathF.Round(c.Y));
        }
        return centres;
    }

    private static int CarPrice(int index) =>
        Kestro.Content.Cars.CarTuningLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "data"))[index].Price;

    private static string LevelSceneNameOrIndex()
    {
        using var test = new TestHost(new EngineOptions { Headless = true });
        var host = test.Host;
        GameContent.Register(host);
        return host.Scenes.BuildList.Count > 1 ? "1" : LevelScenes.StandInBeforeLevelsExist(host.Scenes);
    }

    /// <summary>The middle of the screen where the car stands, clear of the card and the arrows.</summary>
    private static (int X0, int Y0, int X1, int Y1) CarRegion() => (Width / 2 - 200, Height / 2 - 120, Width / 2 + 200, Height / 2 + 110);

    /// <summary>
    /// Mean absolute difference per colour channel, from 0 for equal pictures to 255. Both pictures
    /// must cover the region. CarRegion spans 440 to 840 by 240 to 470, so a step of 2 gives 200 x
    /// 115 = 23000 samples.
    /// </summary>
    private static double MeanDifference(PngImage a, PngImage b, (int X0, int Y0, int X1, int Y1) region)
    {
        double sum = 0;
        var n = 0;
        for (var y = region.Y0; y < region.Y1; y += 2)
            for (var x = region.X0; x < region.X1; x += 2)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                // A pixel that differs by 30 in red alone adds 10.
                sum += (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2)) / 3.0;
                n++;
            }
        return sum / n;
    }

    private static void RequireXdotool() =>
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool); .ci/run installs it");

    private static string Px(int v) => v.ToString(CultureInfo.InvariantCulture);
}
