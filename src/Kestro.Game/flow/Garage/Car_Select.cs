using System.Globalization;
using Kestro;
using Kestro.Engine;

/// <summary>The garage: one car on the turntable at a time, browsing, buying with coins, choosing the car to drive,
/// free coins through adverts, the level list, the privacy panel, its links and quitting. It sits on the garage
/// camera, which orbits the turntable; the screen's buttons call its public operations.</summary>
public sealed class Car_Select : Component
{
    /// <summary>One car of the garage's list, in the shared car order.</summary>
    public sealed class CarPrefab
    {
        /// <summary>The car's display model; only the displayed car's model is active.</summary>
        public SceneObject? vehicle;
        /// <summary>Price in coins.</summary>
        public int price;
        /// <summary>Ratings 0..100.</summary>
        public int speedspecification, breakspecification, nitrospecification, enginespecification;
    }

    public const float DefaultRotateSpeed = 5f;
    /// <summary>Field of view while a finger drags the turntable: limited to this range, eased to its low end.</summary>
    public const float DragMinFov = 50f, DragMaxFov = 60f;
    /// <summary>Field of view the idle turntable eases back to.</summary>
    public const float IdleFov = 60f;
    /// <summary>Ratings are 0..100; the bars show them as a fraction.</summary>
    public const float RatingScale = 100f;
    /// <summary>Free-coin codes of the advert requests and rewards, with the coins they pay.</summary>
    public const int OneAdvertCode = 1, TwoAdvertsCode = 2, OneAdvertCoins = 25, TwoAdvertsCoins = 75;
    /// <summary>The garage is the main menu scene.</summary>
    public const int GarageBuildIndex = 0;

    public SceneObject? privacy, Main_menu, Level_Selection, Buy_Panel, Next_btn, vehicleRoot;
    public UiText? Total_Coin, vehicle_cost;
    public UiImage? Speed, Nitro, Break;
    public float cameraRotateSpeed = DefaultRotateSpeed;
    public CarPrefab[] Car_prefabs = [];
    public int car_index;
    public float x;

    /// <summary>Address of the privacy policy (a setting; http or https).</summary>
    public string Privacy_policy_url = "";
    /// <summary>Address of the store search for the maker's other games (a setting; http or https).</summary>
    public string More_games_url = "";

    private Camera? _camera;
    private int _shownBalance = int.MinValue;

    private SavedProgress Progress => new(Host.Progress);

    /// <summary>Whether a car may be driven: the starter car always, the others when owned.</summary>
    public bool IsAvailable(int index) => Progress.IsOwned(index);

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        Progress.OwnStarterCar();
        ShowBalance();
        var current = Progress.CurrentCar;
        // A saved car past this garage's list (an older build had more cars) shows the starter car.
        car_index = current >= 0 && current < Car_prefabs.Length ? current : 0;
        for (var i = 0; i < Car_prefabs.Length; i++) Car_prefabs[i].vehicle?.SetActive(i == car_index);
        Next_btn?.SetActive(true);
        Buy_Panel?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        ShowBalance();
        PayPendingReward();
        TurnCamera();
    }

    private void ShowBalance()
    {
        var balance = Progress.TotalCoin;
        if (Total_Coin is null || balance == _shownBalance) return;
        _shownBalance = balance;
        Total_Coin.Text = balance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pays a free-coin reward the adverts left pending, only in the garage scene.</summary>
    private void PayPendingReward()
    {
        if (Host.ActiveScene.BuildIndex != GarageBuildIndex) return;
        var code = AdsController.Verify_coins_var;
        var coins = code == OneAdvertCode ? OneAdvertCoins : code == TwoAdvertsCode ? TwoAdvertsCoins : 0;
        if (coins == 0) return;
        var progress = Progress;
        progress.AddCoins(coins);
        AdsController.Verify_coins_var = 0;
        Log.Info($"Free coins paid: {coins}");
    }

    private void TurnCamera()
    {
        var gesture = Turntable.ReadGesture(Host.Input, out var drag);
        var fov = _camera?.FieldOfView ?? IdleFov;
        Turntable.Step(ref x, ref fov, gesture, drag, cameraRotateSpeed, Time.DeltaTime, DragMinFov, DragMaxFov, IdleFov);
        if (_camera is not null) _camera.FieldOfView = fov;
        if (vehicleRoot is not null) Turntable.Orbit(Object, vehicleRoot.Position, x);
    }

    public void Next_Vehicle()
    {
        if (Car_prefabs.Length == 0) return;
        var next = (car_index + 1) % Car_prefabs.Length;
        Log.Info("Index Number next" + next.ToString(CultureInfo.InvariantCulture));
        Show(next);
    }

    public void Pre_Vehicle()
    {
        if (Car_prefabs.Length == 0) return;
        Show((car_index - 1 + Car_prefabs.Length) % Car_prefabs.Length);
    }

    private void Show(int index)
    {
        var available = IsAvailable(index);
        Buy_Panel?.SetActive(!available);
        Next_btn?.SetActive(available);
        if (!available && vehicle_cost is not null) vehicle_cost.Text = Car_prefabs[index].price.ToString(CultureInfo.InvariantCulture);
        var before = car_index;
        car_index = index;
        Car_prefabs[index].vehicle?.SetActive(true);
        if (before != index && before >= 0 && before < Car_prefabs.Length) Car_prefabs[before].vehicle?.SetActive(false);
    }

    public void Select_Car()
    {
        var progress = Progress;
        progress.CurrentCar = car_index;
        if (car_index == 0) progress.SetPurchased(0, true);
    }

    public void Buy_Vehicle()
    {
        if (car_index < 0 || car_index >= Car_prefabs.Length) return;
        var price = Car_prefabs[car_index].price;
        var progress = Progress;
        if (progress.TotalCoin < price) return;
        Buy_Panel?.SetActive(false);
        Next_btn?.SetActive(true);
        progress.AddCoins(-price);
        progress.CurrentCar = car_index;
        progress.SetPurchased(car_index, true);
    }

    public void Specification()
    {
        if (car_index < 0 || car_index >= Car_prefabs.Length) return;
        var car = Car_prefabs[car_index];
        if (Speed is not null) Speed.FillAmount = car.speedspecification / RatingScale;
        if (Break is not null) Break.FillAmount = car.breakspecification / RatingScale;
        if (Nitro is not null) Nitro.FillAmount = car.nitrospecification / RatingScale;
    }

    /// <summary>One interstitial, then 25 coins.</summary>
    public void Free_coins_25() => AdsController.adcounter = OneAdvertCode;

    /// <summary>Two interstitials in a row, then 75 coins.</summary>
    public void Free_coins_75() => AdsController.adcounter = TwoAdvertsCode;

    public void Main_menu_to_level_selection()
    {
        Main_menu?.SetActive(false);
        Level_Selection?.SetActive(true);
    }

    public void Privacy_panel() => privacy?.SetActive(true);

    public void Hide_Privacy_panel() => privacy?.SetActive(false);

    public void Privacy_policy() => Host.Platform.OpenUrl(Privacy_policy_url);

    public void More_games() => Host.Platform.OpenUrl(More_games_url);

    public void Quit_Game() => Host.Platform.Quit();
}
