using System.Collections;
using Kestro;
using Kestro.Engine;

/// <summary>The level finish: a solid box the player drives into. It records the progress, asks for an advert, plays
/// the victory on a fixed timetable, waits on the coin panel, offers a car and then loads the next level.
/// Contacts with bodies that are not the player's car do nothing.</summary>
public class On_Trigger_Cube : Component
{
    /// <summary>Tag of the player's car.</summary>
    public const string PlayerTag = "Player";
    /// <summary>Contact to complete panel and banner.</summary>
    public const float ParticlesDelay = 2f;
    /// <summary>Banner to victory camera and coin counter.</summary>
    public const float VictoryPanelDelay = 1f;
    /// <summary>Victory camera to coin panel.</summary>
    public const float CoinPanelDelay = 0.01f;
    /// <summary>Claim button to the claim-car panel.</summary>
    public const float ClaimCarsDelay = 2f;
    /// <summary>Claim or decline to the loading screen.</summary>
    public const float NextLevelWait = 2f;
    /// <summary>Highest dashboard speed at which the slow-down rule may start the victory.</summary>
    public const int SlowSpeed = 9;
    /// <summary>Run-report event of a finished level.</summary>
    public const string CompleteEvent = "level_complete";

    /// <summary>Flag of the slow-down rule; nothing in the game raises it, so the victory keeps its timetable.</summary>
    public static int a
    {
        get => SlowDownFlag.Value;
        set => SlowDownFlag.Value = value;
    }
    private static readonly HostLocal<int> SlowDownFlag = new();
    /// <summary>Read by the camera-path component; the finish never sets it.</summary>
    public static int Camera_path_OnOff_var
    {
        get => CameraPathFlag.Value;
        set => CameraPathFlag.Value = value;
    }
    private static readonly HostLocal<int> CameraPathFlag = new();
    /// <summary>The player car's speed as last shown on the dashboard, in units per hour (the dashboard writes it).</summary>
    public static int car_speed_var
    {
        get => CarSpeed.Value;
        set => CarSpeed.Value = value;
    }
    private static readonly HostLocal<int> CarSpeed = new();

    public SceneObject? loadingScreen, level_sound;
    /// <summary>One display model per car, in the shared car order.</summary>
    public SceneObject[] car_Claim = [];
    public SceneObject? Complete_Panel, Victory_Img, Coin_panel, Total_Coin_panel, victory_sound, Car_Claim_panel,
        Car_Unlocked_panel, Controls_Panel, Coin_position, Car_claim_position;
    public SceneObject? Particle_1, Particle_2, Particle_3, Particle_4, Particle_5, Particle_6;
    public SceneObject? After_Finish_camera, After_Finish_camera_2, current_level_number;
    /// <summary>The finish box's collider, switched off at the first player contact; the own box when unset.</summary>
    public Collider? Box;

    /// <summary>Index of the car the claim-car offer made (the car count when none).</summary>
    public int j;
    /// <summary>Owned cars the last claim-car offer counted.</summary>
    public int Unlocked_car_counter;

    private SceneObject? _claimModel;
    private SceneLoadOperation? _loading;
    // The timetable's steps as delegates made once: the victory runs mid-level, where nothing should allocate.
    private Action? _showParticles, _showVictoryPanel, _showCoinPanel, _showClaimCars;

    /// <summary>Whether the finish has been reached in this scene.</summary>
    public bool Finished { get; private set; }
    /// <summary>The next level's load, once it has started.</summary>
    public SceneLoadOperation? Loading => _loading;
    /// <summary>The display model the claim-car offer placed, if any.</summary>
    public SceneObject? ClaimModel => _claimModel;

    private int CarCount => car_Claim.Length;
    private SavedProgress Progress => new(Host.Progress);

    protected override void OnStart()
    {
        Complete_Panel?.SetActive(false);
        a = 0;
        Box ??= GetComponent<Collider>();
        _showParticles = Show_Particles;
        _showVictoryPanel = Show_Victory_panel;
        _showCoinPanel = Show_Coin_panel;
        _showClaimCars = Show_Claim_cars;
        // The victory's effects stay hidden until the finish; their particle buffers are made now.
        PrepareParticles(Particle_1, Particle_2, Particle_3, Particle_4, Particle_5, Particle_6);
        LevelFlowScenes.WarmUpSearches(Host.ActiveScene, CarCount);
    }

    private static void PrepareParticles(params ReadOnlySpan<SceneObject?> effects)
    {
        foreach (var effect in effects)
            effect?.GetComponent<ParticleSystem>()?.Prepare();
    }

    protected override void OnUpdate()
    {
        if (car_speed_var <= SlowSpeed && a == 1)
        {
            Invoke(_showParticles ??= Show_Particles, VictoryPanelDelay);
            a = 0;
        }
    }

    protected override void OnContactBegin(Collision collision) => Touched(collision.Body?.Object ?? collision.Object);

    // A level may make the box a trigger zone instead of a solid; entering it counts the same.
    protected override void OnTriggerBegin(Collider other) => Touched(other.AttachedRigidBody?.Object ?? other.Object);

    /// <summary>A body touched the finish box: the victory starts when it is the player's car.</summary>
    internal void Touched(SceneObject body)
    {
        if (Finished || body.Tag != PlayerTag) return;
        Finished = true;
        if (Box is not null) Box.Enabled = false;
        var level = Host.ActiveScene.BuildIndex;
        Progress.RecordLevelPassed(level);
        Host.Events.Record(CompleteEvent, ("level", RunEvents.Number(level)));
        Particle_4?.SetActive(true);
        LevelFlowScenes.HideGamePanels(Host.ActiveScene, CarCount);
        AdsController.adcounter = 1;
        victory_sound?.SetActive(true);
        Controls_Panel?.SetActive(false);
        Invoke(_showParticles ??= Show_Particles, ParticlesDelay);
    }

    /// <summary>The complete panel and victory banner; the level sound and level label go.</summary>
    public void Show_Particles()
    {
        Complete_Panel?.SetActive(true);
        Victory_Img?.SetActive(true);
        victory_sound?.SetActive(true);
        level_sound?.SetActive(false);
        current_level_number?.SetActive(false);
        Invoke(_showVictoryPanel ??= Show_Victory_panel, VictoryPanelDelay);
    }

    /// <summary>The player's car stops taking input; the victory camera and the coin counter appear.</summary>
    public void Show_Victory_panel()
    {
        LevelFlowScenes.HidePlayerControllers(Host.ActiveScene, CarCount);
        After_Finish_camera?.SetActive(true);
        Total_Coin_panel?.SetActive(true);
        Particle_1?.SetActive(true);
        Victory_Img?.SetActive(false);
        Invoke(_showCoinPanel ??= Show_Coin_panel, CoinPanelDelay);
    }

    /// <summary>The coin panel, which waits for the player.</summary>
    public void Show_Coin_panel()
    {
        Particle_1?.SetActive(false);
        Particle_2?.SetActive(false);
        Coin_position?.SetActive(true);
        Particle_3?.SetActive(true);
        Victory_Img?.SetActive(false);
        Coin_panel?.SetActive(true);
    }

    /// <summary>Opens the claim-car offer after a short pause.</summary>
    public void Call_Claim_cars() => Invoke(_showClaimCars ??= Show_Claim_cars, ClaimCarsDelay);

    /// <summary>The claim-car offer: the claim view, the claim panel and a model of the offered car.</summary>
    public void Show_Claim_cars()
    {
        After_Finish_camera?.SetActive(false);
        After_Finish_camera_2?.SetActive(true);
        Particle_3?.SetActive(false);
        Particle_4?.SetActive(false);
        Particle_5?.SetActive(true);
        Car_claim_position?.SetActive(true);
        Coin_panel?.SetActive(false);
        Car_Claim_panel?.SetActive(true);
        j = CarClaimOffer.Choose(Progress, CarCount, ref Unlocked_car_counter);
        _claimModel = CarClaimOffer.PlaceModel(Host, car_Claim, j, Car_claim_position);
    }

    /// <summary>Accepts the offered car and moves on to the next level.</summary>
    public void Claim_car()
    {
        AdsController.adcounter = 1;
        Car_Claim_panel?.SetActive(false);
        Car_Unlocked_panel?.SetActive(true);
        Particle_6?.SetActive(true);
        CarClaimOffer.Accept(Progress, j, CarCount);
        StartRoutine(NextLevel(NextLevelWait));
    }

    /// <summary>Declines the offer: the next level, with no advert and nothing stored.</summary>
    public void LossIt() => StartRoutine(NextLevel(NextLevelWait));

    /// <summary>Plays this level again at once.</summary>
    public void Restart()
    {
        AdsController.adcounter = 1;
        Host.Scenes.Load(Host.ActiveScene.BuildIndex);
    }

    /// <summary>The advert button of the finish screens.</summary>
    public void Call_Interstitial() => AdsController.adcounter = 1;

    private IEnumerator NextLevel(float wait)
    {
        yield return Wait.Seconds(wait);
        loadingScreen?.SetActive(true);
        yield return StartRoutine(LoadNextLevel());
    }

    private IEnumerator LoadNextLevel()
    {
        if (_loading is not null) yield break;
        yield return Wait.Seconds(LevelFlowScenes.LoadingScreenLead);
        _loading = LevelFlowScenes.LoadAsync(Host.Scenes, LevelFlowScenes.NextLevel(Host.ActiveScene.BuildIndex));
        while (!(_loading.IsDone && _loading.Progress >= LevelFlowScenes.LoadDoneProgress)) yield return null;
    }
}
