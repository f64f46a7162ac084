using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro;

/// <summary>The driving scene's controller: picks the player's car, builds the player set-up for it, and offers the
/// desktop shortcuts to reset the car, reload the scene, switch cars and change the simulation speed.</summary>
public sealed class GameController : Singleton<GameController>
{
    public const float ResetLift = 2f;
    public const float MinTimeScale = 0.1f;
    public const float MaxTimeScale = 2f;
    public const float TimeScaleStep = 0.1f;

    /// <summary>Shows the simulation speed while it is not 1.</summary>
    public UiText? TimeScaleText;
    /// <summary>Spawn points; index 0 is the one used.</summary>
    public SceneObject[]? StartPositions;
    /// <summary>Selectable cars, in the garage's order.</summary>
    public List<CarController> AllCars = new();

    public InitializePlayer? Player1 { get; set; }
    public CarController? PlayerCar1 { get; set; }
    [NotCopied] public readonly List<VehicleController> AllVehicles = new();
    /// <summary>Parallel to <see cref="AllVehicles"/>: the template each vehicle is re-created from (made when a reset
    /// first needs it).</summary>
    [NotCopied] public readonly List<VehicleTemplate> VehiclePrefabs = new();

    private VehicleTemplate? _sceneTemplate;

    /// <summary>Raised with the fresh copy a reset makes of the player's car, before it wakes, so the scene can fit it
    /// out as it fitted the car it replaces (headlamps at night, say).</summary>
    public event Action<CarController>? CarRespawned;

    public static bool IsMobilePlatform => EngineHost.Current?.Platform.IsMobile ?? false;

    protected override void OnStart()
    {
        TimeScaleText?.SetActive(false);
        if (IsMobilePlatform && MobileUI.Instance is { } panel)
        {
            panel.SelectNextCarButton?.OnClick.AddListener(SetNextCar);
            panel.RestartSceneButton?.OnClick.AddListener(ReloadScene);
        }
        if (StartPositions is null || StartPositions.Length == 0) StartPositions = RespawnPoints();
        AllCars.RemoveAll(static c => !c.IsAlive());
        CollectVehicles();
        ChoosePlayerCar();
        ChooseTemplates();
        UpdateSelectedCars();
        Host.Platform.KeepAwake.Enabled = true;
        new SavedProgress(Host.Progress).OwnStarterCar();
        Host.Events.SetSection("player", DescribePlayer);
    }

    /// <summary>The run report's view of the player's car at exit.</summary>
    private object? DescribePlayer()
    {
        var car = PlayerCar1;
        if (!car.IsAlive()) return null;
        var p = car!.Object.Position;
        return new Dictionary<string, object?>
        {
            ["car"] = new Dictionary<string, object?> { ["index"] = AllCars.IndexOf(car), ["name"] = car.VehicleName },
            ["speedKmh"] = MathF.Round(car.CurrentSpeed * C.KPHMult, 2),
            ["gear"] = car.CurrentGear,
            ["rpm"] = MathF.Round(car.EngineRPM),
            ["position"] = new[] { MathF.Round(p.X, 2), MathF.Round(p.Y, 2), MathF.Round(p.Z, 2) },
            ["cameraPreset"] = DescribeCamera(),
        };
    }

    private object? DescribeCamera()
    {
        // The finish puts the player set-up away; its camera still says which view the player chose.
        var camera = Player1.IsAlive() ? Player1!.Object.GetComponentInChildren<CameraController>(includeInactive: true) : null;
        if (camera is null) return null;
        return new Dictionary<string, object?> { ["index"] = camera.ActivePresetIndex, ["name"] = camera.ActivePreset?.PresetName };
    }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        // Once the finish or the failure has taken the controls, a fresh or next car would bring them back.
        var driving = !PlayerSetUpPutAway();
        if (driving && input.GetKeyDown(Key.F2)) TryResetCar();
        if (input.GetKeyDown(Key.F3)) ReloadScene();
        if (driving && input.GetKeyDown(Key.N)) SetNextCar();
        // A stopped game (the pause, the offline guard) is not sped up from here.
        if (Time.TimeScale <= 0f) return;
        if (input.GetKeyDown(Key.KeypadPlus)) ChangeTimeScale(TimeScaleStep);
        if (input.GetKeyDown(Key.KeypadMinus)) ChangeTimeScale(-TimeScaleStep);
    }

    /// <summary>Whether the player drives: the finish and the failure have not put the player set-up away.</summary>
    public bool IsPlayerDriving => Player1.IsAlive() && !PlayerSetUpPutAway();

    /// <summary>Whether the player's set-up has been put away or its input switched off (end of the level).</summary>
    public bool PlayerSetUpPutAway() =>
        Player1.IsAlive() && (!Player1!.Object.ActiveInHierarchy || Player1.Object.GetComponent<UserInput>() is { Enabled: false });

    /// <summary>Reloads the active scene by its build index (by name for scenes outside the build list).</summary>
    public void ReloadScene()
    {
        var scene = Host.ActiveScene;
        if (scene.BuildIndex >= 0) Host.Scenes.Load(scene.BuildIndex);
        else Host.Scenes.Load(scene.Name);
    }

    private SceneObject[] RespawnPoints() => Host.ActiveScene.FindAllWithTag("Respawn").ToArray();

    private void CollectVehicles()
    {
        AllVehicles.Clear();
        // Switched-off ones too: the cars the player is not driving wait switched off from the start.
        AllVehicles.AddRange(Host.ActiveScene.FindComponents<VehicleController>(includeInactive: true));
        foreach (var v in AllVehicles)
            if (v is CarController car && !AllCars.Contains(car)) AllCars.Add(car);
    }

    private void ChoosePlayerCar()
    {
        if (PlayerCar1 is not null || AllCars.Count > 0)
        {
            if (PlayerCar1 is not null) return;
            var index = new SavedProgress(Host.Progress).CurrentCar;
            for (var i = 0; i < AllCars.Count; i++)
            {
                if (i == index) PlayerCar1 = AllCars[i];
                else AllCars[i].Object.SetActive(false);
            }
            // A scene may bring its cars switched off, so that only the one driven ever starts.
            PlayerCar1?.Object.SetActive(true);
            // A saved index past the scene's cars would leave the player without a car: fall back to the first.
            if (PlayerCar1 is null)
            {
                Log.Warning($"Saved car {index} is not in this scene's {AllCars.Count} cars; driving the first one");
                PlayerCar1 = AllCars[0];
                PlayerCar1.Object.SetActive(true);
            }
            return;
        }
        var template = FirstCarTemplate(B.GameSettings.AvailableVehicles)
            ?? throw new InvalidOperationException("The scene has no car and GameSettings.AvailableVehicles holds no car template");
        var spawned = StartPositions is { Length: > 0 } starts
            ? Host.Spawn(template.Object, starts[0].Position, starts[0].Rotation)
            : Host.Spawn(template.Object);
        PlayerCar1 = spawned.GetComponent<CarController>();
        AllVehicles.Add(PlayerCar1!);
        AllCars.Add(PlayerCar1!);
    }

    private void ChooseTemplates()
    {
        VehiclePrefabs.Clear();
        var templates = B.GameSettings.AvailableVehicles;
        foreach (var v in AllVehicles)
        {
            VehicleTemplate? match = null;
            // By the name it declares: no template is made to be compared.
            foreach (var t in templates)
                if (t.VehicleName is not null && string.Equals(t.VehicleName, v.VehicleName, StringComparison.Ordinal)) { match = t; break; }
            // Without a template the first scene vehicle serves, as a detached copy taken now: the scene car itself
            // is gone after the first reset, and a live car would hand its dents and damage on.
            VehiclePrefabs.Add(match ?? (_sceneTemplate ??= TemplateCopier.Copy(AllVehicles[0].Object)));
        }
    }

    private static VehicleTemplate? FirstCarTemplate(List<VehicleTemplate> templates)
    {
        foreach (var t in templates)
            if (t.Object.GetComponent<CarController>() is not null) return t;
        return null;
    }

    private void UpdateSelectedCars() => Player1 = UpdateSelectedCar(Player1, PlayerCar1);

    /// <summary>(Re)binds a player set-up to <paramref name="car"/> and returns the set-up in use.</summary>
    private InitializePlayer? UpdateSelectedCar(InitializePlayer? player, CarController? car)
    {
        var resources = B.ResourcesSettings;
        var template = IsMobilePlatform ? resources.PlayerControllerPrefab_ForMobile : resources.PlayerControllerPrefab;
        if (player.IsAlive() && !ReferenceEquals(player!.Car, car))
        {
            player.Object.Destroy();
            player = Spawn(template);
        }
        else if (!player.IsAlive()) player = Spawn(template);
        if (player is null) return null;

        if (player.Initialize(car))
        {
            var name = $"PlayerController_{car!.Object.Name}";
            player.Object.Name = name;
            Log.Info($"Player for {name} is initialized");
        }
        if (car.IsAlive())
        {
            var listener = car!.GetComponent<AudioListener>() ?? car.Object.AddComponent<AudioListener>();
            listener.Enabled = true;
        }
        return player;
    }

    private InitializePlayer? Spawn(SceneObject? template)
    {
        if (template is null)
        {
            Log.Error("ResourcesSettings has no player controller template");
            return null;
        }
        return Host.Spawn(template).GetComponent<InitializePlayer>();
    }

    /// <summary>Switches the player to the next car of <see cref="AllCars"/>.</summary>
    public void SetNextCar()
    {
        if (PlayerCar1.IsAlive() && PlayerCar1!.GetComponent<AudioListener>() is { } listener) listener.Enabled = false;
        if (AllCars.Count == 0) return;
        var old = PlayerCar1.IsAlive() ? PlayerCar1 : null;
        var index = old is not null ? AllCars.IndexOf(old) + 1 : 1;
        var next = AllCars[index.Repeat(0, AllCars.Count - 1)];
        if (ReferenceEquals(next, old)) return;
        // The next car takes the old one's place on the road and comes to life; the old one is put away, so the
        // scene keeps one player car.
        if (old is not null)
        {
            next.Object.SetPositionAndRotation(old.Object.Position, old.Object.Rotation);
            old.Object.SetActive(false);
        }
        next.Object.SetActive(true);
        PlayerCar1 = next;
        UpdateSelectedCars();
    }

    /// <summary>Replaces the player's car with a fresh copy of its template, 2 m above where it was.</summary>
    public void TryResetCar()
    {
        var position = StartPositions is { Length: > 0 } s ? s[0].Position : Vector3.Zero;
        var rotation = StartPositions is { Length: > 0 } r ? r[0].Rotation : Quaternion.Identity;
        SceneObject? fresh;
        if (PlayerCar1.IsAlive())
        {
            var old = PlayerCar1!;
            position = old.Object.Position;
            rotation = old.Object.Rotation;
            var n = AllVehicles.IndexOf(old);
            // The old car's ears go before the fresh car's come, so the scene never has two listeners.
            if (old.GetComponent<AudioListener>() is { } listener) listener.Enabled = false;
            fresh = Host.Spawn(VehiclePrefabs[n < 0 ? 0 : n].Object, position + Vector3.UnitY * ResetLift, rotation);
            // The fresh car keeps the scene name the level's pieces look it up by.
            fresh.Name = old.Object.Name;
            var car = fresh.GetComponent<CarController>();
            if (n >= 0) AllVehicles[n] = car!;
            var carIndex = AllCars.IndexOf(old);
            if (carIndex >= 0) AllCars[carIndex] = car!;
            old.Object.Destroy();
            PlayerCar1 = car;
            Host.Events.Record("car_reset", ("car", car!.VehicleName), ("fromY", MathF.Round(position.Y, 3)), ("toY", MathF.Round(fresh.Position.Y, 3)));
        }
        else
        {
            SceneObject? template = null;
            foreach (var t in VehiclePrefabs)
                if (t.Object.GetComponent<CarController>() is not null) { template = t.Object; break; }
            if (template is null) return;
            fresh = Host.Spawn(template, position + Vector3.UnitY * ResetLift, rotation);
            PlayerCar1 = fresh.GetComponent<CarController>();
        }
        if (PlayerCar1 is { } respawned) CarRespawned?.Invoke(respawned);
        fresh.SetActive(true);
        UpdateSelectedCars();
    }

    /// <summary>The label of a time scale: steps of 0.1 make sums such as 0.4999999, so it reads to two decimals,
    /// the same on every machine.</summary>
    public static string TimeScaleLabel(float scale) =>
        "Time scale: " + MathF.Round(scale, 2).ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Speeds the simulation up or down within 0.1..2 and shows the speed while it is not 1.</summary>
    public void ChangeTimeScale(float delta)
    {
        // Rounded so that ten steps of 0.1 land on 1 exactly.
        var scale = Math.Clamp(MathF.Round(Time.TimeScale + delta, 2), MinTimeScale, MaxTimeScale);
        Time.TimeScale = scale;
        if (TimeScaleText is null) return;
        var isOne = MathF.Abs(1f - scale) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(scale), 1f), 8f * float.Epsilon);
        TimeScaleText.SetActive(!isOne);
        TimeScaleText.Text = TimeScaleLabel(scale);
        Host.Events.Record("time_scale", ("scale", scale), ("label", isOne ? "" : TimeScaleText.Text));
    }
}
