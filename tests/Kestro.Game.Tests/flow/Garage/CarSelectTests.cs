/*
 * Tests the menu garage: browsing, buying and selecting cars, coin rewards, panels, links and the
 * turning camera. The nested Garage builds a four-car menu scene around one Car_Select and opens
 * it with chosen saved progress; tests then call the button methods and run frames where a result
 * depends on the frame update. Progress lives in the host's store, while pending rewards and
 * advert requests pass through static fields of AdsController. Input comes from a fake device when
 * a test supplies one.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.flow.Garage;

public class CarSelectTests
{
    /// <summary>
    /// Indexed by car. The length also sets how many cars the garage builds, so the wrap cases and
    /// the Range(0, 4) checks depend on there being four.
    /// </summary>
    private static readonly int[] Prices = { 0, 500, 1200, 3000 };

    /// <summary>A garage of four cars on a camera, with its panels and texts, in the menu scene.</summary>
    private sealed class Garage : IDisposable
    {
        public readonly MenuTestHost T;
        /// <summary>
        /// Assigned by Build when the menu scene is made, so it is unset until LoadMenu has run in
        /// the constructor.
        /// </summary>
        public Car_Select Select = null!;

        public Garage(Action<SavedProgress>? saved = null, int levels = 0, FakeInputDevice? device = null)
        {
            T = new MenuTestHost((ctx, _) => Build(ctx), levels, device);
            // Saved values go in before the menu loads, because the garage reads the current car
            // and the balance as it opens.
            saved?.Invoke(T.Progress);
            T.LoadMenu();
            T.Run();
        }

        private void Build(SceneBuildContext ctx)
        {
            // Speed ratings rise by 10 per car, so car 1 has 20, while the other two ratings are
            // the same for all.
            var cars = new Car_Select.CarPrefab[Prices.Length];
            for (var i = 0; i < cars.Length; i++)
                cars[i] = new Car_Select.CarPrefab { vehicle = ctx.Create("Car" + i), price = Prices[i], speedspecification = 10 * (i + 1), breakspecification = 40, nitrospecification = 75 };
            var root = ctx.Create("Root");
            var camera = ctx.Create("Camera");
            // Two up and six back from the origin puts the camera about 6.32 units away, a
            // distance the idle-turn test expects to be kept.
            camera.Position = new Vector3(0f, 2f, 6f);
            camera.AddComponent(new Camera { FieldOfView = Car_Select.IdleFov });
            var ui = ctx.Create("UI");
            UiText Text(string name) => new SceneObject(name, ui).AddComponent<UiText>();
            UiImage Bar(string name) => new SceneObject(name, ui).AddComponent<UiImage>();
            // The two addresses differ in kind on purpose: one is a web page and the other a local
            // file, which the link test expects to be refused.
            Select = camera.AddComponent(new Car_Select
            {
                Car_prefabs = cars, vehicleRoot = root,
                Total_Coin = Text("Balance"), vehicle_cost = Text("Price"),
                Buy_Panel = new SceneObject("Buy", ui), Next_btn = new SceneObject("Continue", ui),
                Main_menu = new SceneObject("Main", ui), Level_Selection = new SceneObject("Levels", ui), privacy = new SceneObject("Privacy", ui),
                Speed = Bar("Speed"), Nitro = Bar("Nitro"), Break = Bar("Break"),
                Privacy_policy_url = "https://example.org/privacy", More_games_url = "file:///etc/passwd",
            });
            Select.Level_Selection!.SetActive(false);
            Select.privacy!.SetActive(false);
        }

        public SavedProgress Progress => T.Progress;
        public string Balance => Select.Total_Coin!.Text;
        /// <summary>
        /// One flag per car in index order, so comparing the whole array also proves that no second
        /// model is left showing.
        /// </summary>
        public bool[] ModelsShown => Select.Car_prefabs.Select(c => c.vehicle!.ActiveSelf).ToArray();
        public bool BuyShown => Select.Buy_Panel!.ActiveSelf;
        public bool ContinueShown => Select.Next_btn!.ActiveSelf;

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void AFreshInstallShowsNoCoinsAndTheStarterCarWithItsContinueButton()
    {
        using var g = new Garage();
        Assert.Equal("0", g.Balance);
        Assert.Equal(0, g.Select.car_index);
        Assert.Equal(new[] { true, false, false, false }, g.ModelsShown);
        Assert.True(g.ContinueShown);
        Assert.False(g.BuyShown);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 0)]   // a car this garage does not have shows the starter car
    [InlineData(-1, 0)]
    public void TheGarageOpensOnTheSavedCar(int saved, int shown)
    {
        using var g = new Garage(p => p.CurrentCar = saved);
        Assert.Equal(shown, g.Select.car_index);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == shown), g.ModelsShown);
    }

    /// <summary>
    /// Moves wrap over four cars: next from 3 gives 0, and previous from 0 gives 3. A car counts as
    /// locked unless its key holds exactly 1, apart from the starter car.
    /// </summary>
    public static TheoryData<int, string, int, int, bool> Browsing => new()
    {
        // start car, operation, value stored under car 3's ownership key, shown car, buy panel shown
        { 3, "next", 0, 0, false },   // wraps to the starter car, available without an ownership key
        { 0, "pre", 0, 3, true },     // wraps back to the last car, which is locked
        { 0, "pre", 1, 3, false },    // owned: exactly 1
        { 0, "pre", 2, 3, true },     // 2 is not 1: still locked
        { 3, "pre", 0, 2, true },
        { 1, "next", 0, 2, true },
    };

    [Theory]
    [MemberData(nameof(Browsing))]
    public void BrowsingWrapsAndShowsTheBuyPanelOnlyForLockedCars(int start, string op, int ownership3, int shown, bool buy)
    {
        // The zero balance shows that the buy panel depends on ownership and not on whether the
        // player can pay.
        using var g = new Garage(p => { p.CurrentCar = start; Assert.Equal(0, p.TotalCoin); });
        // Written after the garage has opened, so the move has to read the key at the time it is
        // made.
        g.T.Host.Progress.SetInt(SavedProgress.PurchasedVehicleKey(3), ownership3);
        if (op == "next") g.Select.Next_Vehicle(); else g.Select.Pre_Vehicle();

        Assert.Equal(shown, g.Select.car_index);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == shown), g.ModelsShown);
        Assert.Equal(buy, g.BuyShown);
        Assert.Equal(!buy, g.ContinueShown);
        if (buy) Assert.Equal(Prices[shown].ToString(), g.Select.vehicle_cost!.Text);
    }

    [Fact]
    public void NextWritesItsDebugLineWithTheNewIndex()
    {
        using var g = new Garage();
        var lines = new List<string>();
        // Subscribed after the garage opened, so only lines logged from here on are collected. The
        // index is 1 because the move from car 0 happens before the line is written.
        g.T.Host.Log.LineWritten += (_, message) => lines.Add(message);
        g.Select.Next_Vehicle();
        Assert.Contains("Index Number next1", lines);
    }

    [Theory]
    [InlineData(1200, 1200, true)]   // exactly the balance: bought, nothing left
    [InlineData(5000, 1200, true)]
    [InlineData(1199, 1200, false)]  // one coin short: nothing happens
    public void BuyingNeedsAtLeastThePriceAndSelectsTheCar(int balance, int price, bool bought)
    {
        // Ties the price in the test data to car 2, the one reached by the two Next_Vehicle calls
        // below.
        Assert.Equal(Prices[2], price);
        using var g = new Garage(p => p.TotalCoin = balance);
        g.Select.Next_Vehicle();
        g.Select.Next_Vehicle();
        g.Select.Buy_Vehicle();
        // The balance text is refreshed by the frame update, so a frame must run before it is
        // compared.
        g.T.Run();

        Assert.Equal(bought ? balance - price : balance, g.Progress.TotalCoin);
        // When the purchase fails, the saved car stays 0 although car 2 is on display: browsing
        // alone does not select.
        Assert.Equal(bought ? 2 : 0, g.Progress.CurrentCar);
        Assert.Equal(bought, g.Progress.IsPurchased(2));
        Assert.Equal(!bought, g.BuyShown);
        Assert.Equal(bought, g.ContinueShown);
        Assert.Equal((bought ? balance - price : balance).ToString(), g.Balance);
    }

    [Fact]
    public void TheStarterCarIsOwnedFromTheFirstStart()
    {
        using var g = new Garage();
        // Read through the raw key to prove that opening the garage stored a real 1 for car 0,
        // with no action by the player.
        Assert.Equal(1, g.T.Host.Progress.GetInt(SavedProgress.PurchasedVehicleKey(0)));
        Assert.False(g.Progress.IsPurchased(1));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void SelectingStoresTheCarAndMarksOnlyTheStarterCarOwned(int car, bool writesOwnership)
    {
        using var g = new Garage();
        for (var i = 0; i < car; i++) g.Select.Next_Vehicle();
        g.Select.Select_Car();
        Assert.Equal(car, g.Progress.CurrentCar);
        // HasKey tells a missing key from a stored 0: selecting the unowned car 1 must write
        // nothing under its ownership key.
        Assert.Equal(writesOwnership, g.T.Host.Progress.HasKey(SavedProgress.PurchasedVehicleKey(car)));
        Assert.Equal(writesOwnership, g.Progress.IsPurchased(car));
    }

    [Fact]
    public void SpecificationFillsTheBarsFromTheDisplayedCarsRatings()
    {
        using var g = new Garage();
        g.Select.Next_Vehicle();
        g.Select.Specification();
        // Ratings are out of 100, so car 1's 20, 40 and 75 fill 0.2, 0.4 and 0.75. The tuple order
        // is speed, break, nitro.
        Assert.Equal((0.2f, 0.4f, 0.75f), (g.Select.Speed!.FillAmount, g.Select.Break!.FillAmount, g.Select.Nitro!.FillAmount));
    }

    [Theory]
    [InlineData(1, 25)]
    [InlineData(2, 75)]
    public void APendingRewardIsPaidOnceInTheGarage(int code, int coins)
    {
        using var g = new Garage(p => p.TotalCoin = 10);
        // Code 1 is worth 25 coins and code 2 is worth 75. It is set with the garage already open,
        // so the next frame pays it.
        AdsController.Verify_coins_var = code;
        g.T.Run();
        Assert.Equal(10 + coins, g.Progress.TotalCoin);
        Assert.Equal(0, AdsController.Verify_coins_var);
        // The balance text is written before the reward is paid, so it shows the reward on the next frame.
        Assert.Equal("10", g.Balance);
        // Several more frames would expose a second payment; the total must stay at one reward.
        g.T.Run(3);
        Assert.Equal((10 + coins).ToString(), g.Balance);
        Assert.Equal(10 + coins, g.Progress.TotalCoin);
    }

    [Fact]
    public void ARewardSetInALevelWaitsForTheFirstGarageFrame()
    {
        // One level is registered besides the menu, so "1" is the level and "0" the garage in the
        // loads below.
        using var g = new Garage(levels: 1);
        g.T.Host.Scenes.LoadNow("1");
        // Nothing pays the code while the level runs.
        AdsController.Verify_coins_var = 1;
        g.T.Run(5);
        Assert.Equal(0, g.Progress.TotalCoin);
        Assert.Equal(1, AdsController.Verify_coins_var);

        g.T.Host.Scenes.LoadNow("0");
        // Loading the menu pays nothing by itself; the reward arrives with the first frame run
        // after it.
        Assert.Equal(0, g.Progress.TotalCoin);
        g.T.Run();
        Assert.Equal(25, g.Progress.TotalCoin);
        // A second frame is needed for the text, which is written before the payment in the frame
        // that pays.
        g.T.Run();
        Assert.Equal("25", g.Balance);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void FreeCoinButtonsOnlyRequestAdverts(bool twentyFive, int request)
    {
        using var g = new Garage();
        if (twentyFive) g.Select.Free_coins_25(); else g.Select.Free_coins_75();
        g.T.Run();
        // The button leaves only a request number, 1 or 2. Coins are added when Verify_coins_var
        // is set, which pressing the button does not do.
        Assert.Equal(request, AdsController.adcounter);
        Assert.Equal(0, g.Progress.TotalCoin);
    }

    [Fact]
    public void PanelsSwitchAndOnlyWebLinksOpen()
    {
        using var g = new Garage();
        g.Select.Main_menu_to_level_selection();
        Assert.Equal((false, true), (g.Select.Main_menu!.ActiveSelf, g.Select.Level_Selection!.ActiveSelf));
        g.Select.Privacy_panel();
        Assert.True(g.Select.privacy!.ActiveSelf);
        g.Select.Hide_Privacy_panel();
        Assert.False(g.Select.privacy.ActiveSelf);

        var lines = new List<string>();
        g.T.Host.Log.LineWritten += (_, message) => lines.Add(message);
        g.Select.More_games();   // a file address is refused, never opened
        // Refusing a link is visible to the test only as a log line that names the address.
        Assert.Contains(lines, l => l.Contains("file:///etc/passwd"));
        g.Select.Quit_Game();
        Assert.True(g.T.Host.QuitRequested);
    }

    [Fact]
    public void AnIdleGarageTurnsTheCameraATenthOfADegreeAFrameRoundTheCar()
    {
        using var g = new Garage();
        // The turn speed approaches its idle value over many frames, so 400 are run before x is
        // compared to four decimals.
        g.T.Run(400);
        Assert.Equal(Car_Select.DefaultRotateSpeed * Turntable.IdleDragPixels, g.Select.x, 4);
        var camera = g.Select.Object;
        var before = Heading(camera.Position);
        g.T.Run(10);
        // A tenth of a degree per frame over ten frames makes one degree.
        Assert.Equal(1f, Heading(camera.Position) - before, 2);
        // The turn must keep both the distance from the origin, the square root of 40, and the
        // height of 2, so the camera circles without drifting.
        Assert.Equal(Vector3.Distance(new Vector3(0f, 2f, 6f), Vector3.Zero), camera.Position.Length(), 3);
        Assert.Equal(2f, camera.Position.Y, 3);
    }

    [Fact]
    public void TwoFingersBringBackTheIdleTurnAndZoomOutToSixty()
    {
        // Fingers on a touch screen and no mouse.
        var device = new FakeInputDevice { IsMouseInWindow = false };
        using var g = new Garage(device: device);
        var camera = g.Select.GetComponent<Camera>()!;
        // One finger, kept as id 1, moves 5 pixels per frame for 120 frames, which drives x to the
        // limit set by MaxDragPixels.
        for (var i = 0; i < 120; i++)
        {
            device.Touches.Clear();
            device.Touches.Add(new RawTouch(1, new Vector2(300f + 5f * i, 300f)));
            g.T.Run();
        }
        Assert.Equal(Car_Select.DefaultRotateSpeed * Turntable.MaxDragPixels, g.Select.x, 1);
        Assert.True(camera.FieldOfView < 52f, $"dragging zooms in, fov {camera.FieldOfView}");

        // Touch 1 is still in the list from the last pass of the loop, so this makes two fingers.
        // Neither moves during the 400 frames, which give speed and zoom time to settle back.
        device.Touches.Add(new RawTouch(2, new Vector2(800f, 300f)));
        g.T.Run(400);
        Assert.Equal(Car_Select.DefaultRotateSpeed * Turntable.IdleDragPixels, g.Select.x, 3);
        Assert.Equal(Car_Select.IdleFov, camera.FieldOfView, 1);
    }

    /// <summary>
    /// Angle about the vertical axis in degrees, 0 along +Z and growing towards +X. Atan2 jumps at
    /// 180, but the idle test covers only about 41 degrees in 410 frames, so its plain subtraction
    /// holds.
    /// </summary>
    private static float Heading(Vector3 p) => MathF.Atan2(p.X, p.Z) * GameMath.Rad2Deg;
}
