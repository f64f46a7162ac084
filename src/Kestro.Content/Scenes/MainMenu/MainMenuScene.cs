using Kestro.Engine;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>The main menu scene (build index 0): the garage on its turntable and the level list.</summary>
public static class MainMenuScene
{
    public const string Name = "main-menu";
    public const string CanvasName = "Menu Canvas";
    public const string SettingsButtonName = "SettingsButton";
    /// <summary>The settings button sits under the music and sound buttons, as wide as the pair.</summary>
    private static readonly Vector2 SettingsButtonCorner = GarageScreen.SoundButtonsCorner + new Vector2(0f, Sounds.SoundSwitchButtons.ButtonSize.Y + 10f);
    private static readonly Vector2 SettingsButtonSize = new(2f * Sounds.SoundSwitchButtons.ButtonSize.X + 10f, Sounds.SoundSwitchButtons.ButtonSize.Y);
    /// <summary>Where the settings button's centre lies at the reference resolution (for scripted clicks).</summary>
    public static Vector2 SettingsButtonCentreAtReference =>
        new(Canvas.DefaultReferenceWidth + SettingsButtonCorner.X - SettingsButtonSize.X * 0.5f, SettingsButtonCorner.Y + SettingsButtonSize.Y * 0.5f);
    /// <summary>Run-report section with what the garage shows.</summary>
    public const string ReportSection = "garage";

    /// <summary>Starts making, on two workers, the costliest things the garage's first frame shows: the car files and
    /// the model of the car it shows (the saved one), and its music loop. Called before the window opens, they are
    /// ready by the time the garage is built; the other cars' models are made when the player first looks at them.</summary>
    public static void Prepare(EngineHost host)
    {
        var shown = new SavedProgress(host.Progress).CurrentCar;
        Task.Run(() => Sounds.MusicLoops.Clip(Sounds.MusicLoops.Garage));
        if ((uint)shown >= (uint)Meshes.Cars.CarRoster.Specs.Count) shown = 0;
        var spec = Meshes.Cars.CarRoster.Specs[shown];
        Task.Run(() =>
        {
            try { _ = Cars.CarCatalog.Tunings; }
            // The garage reads them again and says what is wrong.
            catch (Data.DataFileException) { }
            Meshes.Cars.CarModelBuilder.Prepare(spec);
        });
    }

    public static void Build(SceneBuildContext ctx)
    {
        var stage = MainMenuStage.Build(ctx);
        var tuning = GarageCars.LoadTuning(ctx.Host.Log);
        var garage = stage.Camera.AddComponent(new Car_Select
        {
            vehicleRoot = stage.Focus,
            Car_prefabs = GarageCars.Build(tuning, stage.Turntable, MainMenuStage.DeckHeight, ctx.Host.Log),
            Privacy_policy_url = MainMenuSettings.PrivacyPolicyUrl,
            More_games_url = MainMenuSettings.MoreGamesUrl,
        });

        var adverts = ctx.Create("AdsController");
        adverts.AddComponent(new AppOpenAdvertLoader { Ads = adverts.AddComponent<AdsController>() });

        var canvas = ctx.Create(CanvasName);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasFitter>();
        var list = canvas.AddComponent(new Level_select());
        var labels = GarageScreen.Build(canvas, garage);
        LevelListScreen.Build(canvas, list);
        PrivacyScreen.Build(canvas, garage);
        garage.Level_Selection = list.level_selection;
        Sounds.LevelSounds.MusicObject(ctx, Sounds.MusicLoops.Clip(Sounds.MusicLoops.Garage));
        var switches = canvas.AddComponent<Sound_handler>();
        Sounds.SoundSwitchButtons.Build(garage.Main_menu!, switches, new Vector2(1f, 0f), GarageScreen.SoundButtonsCorner);
        Sounds.SoundSwitchButtons.AddClicks(canvas);
        list.main_menu = garage.Main_menu;

        var names = new string[tuning.Count];
        for (var i = 0; i < names.Length; i++) names[i] = tuning[i].DisplayName;
        canvas.AddComponent(new GaragePresenter { Garage = garage, Labels = labels, CarNames = names });
        var settings = Ui.Settings.SettingsScreenBuilder.Build(canvas, switches, ctx.Host.Input.Bindings);
        MenuWidgets.Button(MenuWidgets.Placed(SettingsButtonName, garage.Main_menu!, new Vector2(1f, 0f), SettingsButtonCorner, SettingsButtonSize),
            "SETTINGS", MenuStyle.Neutral, 17f, () => settings.Open());
        canvas.AddComponent(new MenuKeys { Garage = garage, Levels = list, Settings = settings });

        ctx.Host.Events.SetSection(ReportSection, () => new Dictionary<string, object?>
        {
            ["balanceText"] = garage.Total_Coin?.Text,
            ["displayedCar"] = garage.car_index,
            ["displayedModel"] = DisplayedModel(garage),
            ["currentCar"] = new SavedProgress(ctx.Host.Progress).CurrentCar,
            ["buyPanelShown"] = garage.Buy_Panel?.ActiveSelf ?? false,
            ["levelListShown"] = list.level_selection?.ActiveSelf ?? false,
        });
    }

    private static string? DisplayedModel(Car_Select garage)
    {
        foreach (var car in garage.Car_prefabs)
            if (car.vehicle is { ActiveSelf: true } model) return model.Name;
        return null;
    }
}
