using System.Collections;
using Kestro;
using Kestro.Engine;

/// <summary>The failure screen of a level: notices the shared failure flag, shows the failure panel and offers
/// retry, skip, home and a claimed car. Each choice loads its scene behind the loading screen with a progress bar.
/// The claim-car offer opens only from its button.</summary>
public sealed class Skip_Retry_script : Component
{
    /// <summary>Failure to the failure camera and banner.</summary>
    public const float ParticlesDelay = 1f;
    /// <summary>Button to the loading screen.</summary>
    public const float LoadWait = 2f;
    /// <summary>Run-report event of a failed level.</summary>
    public const string FailedEvent = "level_failed";

    /// <summary>Failure flag: 1 when a hazard was hit and the failure is not shown yet. Class-wide.</summary>
    public static int gameover_panel_var
    {
        get => GameOverFlag.Value;
        set => GameOverFlag.Value = value;
    }
    private static readonly HostLocal<int> GameOverFlag = new();

    /// <summary>1 once the failure has been shown in this scene.</summary>
    public int checked_var;
    public SceneObject? loadingScreen;
    /// <summary>Follows the progress of the scene load.</summary>
    public UiSlider? loadingBar;
    /// <summary>One display model per car, in the shared car order.</summary>
    public SceneObject[] car_claim = [];
    public SceneObject? Level_failed, Gameover_panel, Car_Claim_panel, Car_Unlocked_panel, Car_claim_position;
    public SceneObject? Particle_1, Particle_2, Particle_3, Particle_4, Particle_5, Particle_6;
    public SceneObject? Controls_Panel, After_Finish_camera, After_Finish_camera_2;
    /// <summary>Index of the car the claim-car offer made (the car count when none).</summary>
    public int j;
    /// <summary>Owned cars counted by the claim-car offer.</summary>
    public int Unlocked_car_counter;

    private SceneLoadOperation? _async;
    private SceneObject? _claimModel;

    /// <summary>The scene load in progress, if any.</summary>
    public SceneLoadOperation? async => _async;
    /// <summary>The display model the claim-car offer placed, if any.</summary>
    public SceneObject? ClaimModel => _claimModel;

    private int CarCount => car_claim.Length;
    private SavedProgress Progress => new(Host.Progress);

    protected override void OnStart() => gameover_panel_var = 0;

    protected override void OnUpdate()
    {
        if (_async is { IsDone: false } && loadingBar is not null) loadingBar.Value = _async.Progress;
        if (gameover_panel_var != 1 || checked_var != 0) return;
        Controls_Panel?.SetActive(false);
        LevelFlowScenes.HideGamePanels(Host.ActiveScene, CarCount);
        // The panel's buttons are the only controls now; the car behind it takes no more input.
        foreach (var input in Host.ActiveScene.FindComponents<UserInput>()) input.Enabled = false;
        checked_var = 1;
        gameover_panel_var = 0;
        Gameover_panel?.SetActive(true);
        AdsController.adcounter = 1;
        Host.Events.Record(FailedEvent, ("level", RunEvents.Number(Host.ActiveScene.BuildIndex)));
        Invoke(show_particles, ParticlesDelay);
    }

    /// <summary>The failure camera, banner and effect.</summary>
    public void show_particles()
    {
        After_Finish_camera?.SetActive(true);
        Level_failed?.SetActive(true);
        Particle_1?.SetActive(true);
    }

    /// <summary>The claim-car offer after a failure.</summary>
    public void Call_Claim_Car()
    {
        Particle_1?.SetActive(false);
        Particle_5?.SetActive(true);
        Particle_6?.SetActive(false);
        After_Finish_camera?.SetActive(false);
        After_Finish_camera_2?.SetActive(true);
        Car_Claim_panel?.SetActive(true);
        Level_failed?.SetActive(false);
        Car_claim_position?.SetActive(true);
        j = CarClaimOffer.Choose(Progress, CarCount, ref Unlocked_car_counter);
        _claimModel = CarClaimOffer.PlaceModel(Host, car_claim, j, Car_claim_position);
    }

    /// <summary>Accepts the offered car and plays the level again with it.</summary>
    public void Claim_car()
    {
        AdsController.adcounter = 1;
        Particle_6?.SetActive(true);
        After_Finish_camera_2?.SetActive(true);
        Car_Claim_panel?.SetActive(false);
        Car_Unlocked_panel?.SetActive(true);
        CarClaimOffer.Accept(Progress, j, CarCount);
        StartRoutine(LoadLevelGame(LoadWait));
    }

    /// <summary>Plays the level again; no advert.</summary>
    public void Retry() => StartRoutine(LoadLevelGame(LoadWait));

    /// <summary>Counts the level as passed and moves on to the next one.</summary>
    public void Skip()
    {
        var level = Host.ActiveScene.BuildIndex;
        Progress.RecordLevelPassed(level);
        AdsController.adcounter = 1;
        StartRoutine(skip_LoadLevelGame(LoadWait));
    }

    /// <summary>Back to the main menu.</summary>
    public void Home()
    {
        AdsController.adcounter = 1;
        StartRoutine(home_LoadLevelGame(LoadWait));
    }

    private IEnumerator LoadLevelGame(float wait) => ShowThenLoad(wait, LoadLevelAsync());
    private IEnumerator skip_LoadLevelGame(float wait) => ShowThenLoad(wait, skip_LoadLevelAsync());
    private IEnumerator home_LoadLevelGame(float wait) => ShowThenLoad(wait, home_LoadLevelAsync());

    private IEnumerator LoadLevelAsync() => LoadAfterLead(Host.ActiveScene.BuildIndex);
    private IEnumerator skip_LoadLevelAsync() => LoadAfterLead(LevelFlowScenes.NextLevel(Host.ActiveScene.BuildIndex));
    private IEnumerator home_LoadLevelAsync() => LoadAfterLead(LevelFlowScenes.MainMenu);

    private IEnumerator ShowThenLoad(float wait, IEnumerator load)
    {
        yield return Wait.Seconds(wait);
        loadingScreen?.SetActive(true);
        yield return StartRoutine(load);
    }

    private IEnumerator LoadAfterLead(int buildIndex)
    {
        yield return Wait.Seconds(LevelFlowScenes.LoadingScreenLead);
        // A second button pressed while a load runs must not start another.
        if (_async is not null) yield break;
        _async = LevelFlowScenes.LoadAsync(Host.Scenes, buildIndex);
        while (!(_async.IsDone && _async.Progress >= LevelFlowScenes.LoadDoneProgress)) yield return null;
    }
}
