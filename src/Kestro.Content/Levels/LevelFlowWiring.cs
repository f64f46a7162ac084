using Kestro.Content.Cars;
using Kestro.Content.Ui.LevelFlow;
using Kestro.Content.Ui.MobilePanel;
using Kestro.Content.Ui.Offline;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>What turns a built track into a playable level: the finish sequence with its panels, coins and claim-car
/// offer, the failure screen on every hazard, the offline guard, the curved-world look, fireworks at the finish and
/// the weather the level file names.</summary>
public static class LevelFlowWiring
{
    private const float FireworkSpread = 7f;
    /// <summary>Above the driving controls, below the finish and failure screens.</summary>
    private const int SoundSwitchSortOrder = 8;
    private const float SoundSwitchGap = 16f;
    private const float FireworkHeight = 4f;
    private static readonly Color[] FireworkColours = { Color.FromHex("#ffcc33"), Color.FromHex("#ff5a5f"), Color.FromHex("#4fc3f7") };

    /// <summary>The display model and the name of every roster car, for the claim-car offer. Touches nothing but what it
    /// makes, so it may be made on a worker thread with the level's world.</summary>
    public sealed record ClaimCars(SceneObject[] Models, string[] Names)
    {
        public static ClaimCars Make()
        {
            var models = new SceneObject[CarCatalog.Count];
            var names = new string[CarCatalog.Count];
            for (var i = 0; i < models.Length; i++)
            {
                models[i] = CarCatalog.BuildDisplayModel(i);
                var tuning = CarCatalog.Tunings[i];
                names[i] = string.IsNullOrWhiteSpace(tuning.DisplayName) ? tuning.Name : tuning.DisplayName;
            }
            return new ClaimCars(models, names);
        }
    }

    /// <summary>Wires the level's flow with the claim-car offer's cars made beforehand.</summary>
    public static void Add(SceneBuildContext ctx, LevelData level, ClaimCars claim)
    {
        // The pause card and the hints name the player's keys.
        PlayerSettings.Apply(ctx.Host);
        var finish = Root(ctx, LevelBuilder.FinishName) ?? throw new InvalidOperationException($"{level.File}: the level has no finish");
        var hazards = new List<SceneObject>();
        foreach (var root in ctx.Roots)
            if (root.Name == LevelBuilder.HazardName) hazards.Add(root);
        var claimModels = claim.Models;
        var carNames = claim.Names;
        // A level's "coins" is exactly the reward it pays.
        LevelFlowBuilder.Build(ctx, finish, hazards, ctx.BuildIndex, level.Coins, claimModels,
            new LevelFlowParts
            {
                ControlsPanel = Root(ctx, MobilePanelBuilder.RootName),
                LevelSound = Sounds.LevelSounds.MusicObject(ctx),
                VictorySound = Sounds.LevelSounds.VictoryObject(ctx),
            }, carNames);
        var sounds = AddSoundSwitches(ctx);
        Ui.Pause.PauseScreenBuilder.Build(ctx, sounds, ctx.SceneName, Scenes.MainMenu.MainMenuScene.Name);
        if (ctx.BuildIndex is >= 1 and <= DrivingHints.LastLevelWithHints) DrivingHints.Add(ctx);
        // After the finish's coin effect, so pick-ups fly to this counter.
        if (level.Collectables.Count > 0) LevelPickups.Build(ctx);

        OfflinePanelBuilder.Build(ctx);
        var curve = ctx.Create("CurvedWorld");
        curve.AddComponent(new CurveController { canUpdate = true });
        curve.AddComponent<cullFixer>();
        ctx.Create("Weather").AddComponent(new Weather_change_script { Weather = WeatherOf(level.Weather) });
        AddFireworks(finish);
    }

    /// <summary>The music and sound buttons at the top left of the screen, and clicks for the level's buttons.</summary>
    private static Sound_handler AddSoundSwitches(SceneBuildContext ctx)
    {
        var canvas = ctx.Create("Sound Switches");
        canvas.AddComponent(new Canvas { SortOrder = SoundSwitchSortOrder });
        canvas.AddComponent<Scenes.MainMenu.CanvasFitter>();
        var switches = canvas.AddComponent<Sound_handler>();
        // Top left: the top right holds the mobile panel's camera button. On a touch screen the dashboard takes that
        // corner, so the switches sit at the middle of the left edge, between it and the steering buttons.
        if (ctx.Host.Platform.IsMobile)
            Sounds.SoundSwitchButtons.Build(canvas, switches, new Vector2(0f, 0.5f), new Vector2(SoundSwitchGap, -0.5f * Sounds.SoundSwitchButtons.ButtonSize.Y));
        else
            Sounds.SoundSwitchButtons.Build(canvas, switches, Vector2.Zero, new Vector2(SoundSwitchGap, SoundSwitchGap));
        foreach (var root in ctx.Roots)
            if (root.GetComponent<Canvas>() is not null) Sounds.SoundSwitchButtons.AddClicks(root);
        return switches;
    }

    /// <summary>Rain and snow of a level file's "weather"; the other kinds are dry.</summary>
    public static (bool Rain, bool Snow) WeatherOf(string weather) => (weather == "rain", weather == "snow");

    /// <summary>Three bursts around the finish, set off when the player drives through it.</summary>
    private static void AddFireworks(SceneObject finish)
    {
        var bursts = new SceneObject[FireworkColours.Length];
        for (var i = 0; i < bursts.Length; i++)
        {
            var side = (i - 1) * FireworkSpread;
            bursts[i] = FireworkBursts.Create($"Firework {i + 1}", finish, new Vector3(side, FireworkHeight, 0f), FireworkColours[i]);
        }
        finish.AddComponent(new WinCrackerScript { WinCrackerParticle = bursts });
    }

    private static SceneObject? Root(SceneBuildContext ctx, string name)
    {
        foreach (var root in ctx.Roots)
            if (root.Name == name) return root;
        return null;
    }
}
