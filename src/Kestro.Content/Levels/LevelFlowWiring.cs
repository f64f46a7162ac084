using Kestro.Content.Cars;
using Kestro.Content.Ui.LevelFlow;
using Kestro.Content.Ui.MobilePanel;
using Kestro.Content.Ui.Offline;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>What turns a built track into a playable level: the finish sequence with its panels, coins and claim-car
/// offer, the failure screen on every hazard, the offline guard, the curved-world look, fireworks at the finish and
/// the weather of the level's build index.</summary>
public static class LevelFlowWiring
{
    private const float FireworkSpread = 7f;
    private const float FireworkHeight = 4f;
    private static readonly Color[] FireworkColours = { Color.FromHex("#ffcc33"), Color.FromHex("#ff5a5f"), Color.FromHex("#4fc3f7") };

    public static void Add(SceneBuildContext ctx, LevelData level)
    {
        var finish = Root(ctx, LevelBuilder.FinishName) ?? throw new InvalidOperationException($"{level.File}: the level has no finish");
        var hazards = new List<SceneObject>();
        foreach (var root in ctx.Roots)
            if (root.Name == LevelBuilder.HazardName) hazards.Add(root);
        var claimModels = new SceneObject[CarCatalog.Count];
        for (var i = 0; i < claimModels.Length; i++) claimModels[i] = CarCatalog.BuildDisplayModel(i);
        // A level's "coins" is the reward it pays; it arrives as coins of 50 each.
        var coinItems = Math.Max(1, (int)MathF.Round(level.Coins / (float)CollectingAnimation.CoinValue));
        LevelFlowBuilder.Build(ctx, finish, hazards, ctx.BuildIndex, coinItems, claimModels,
            new LevelFlowParts
            {
                ControlsPanel = Root(ctx, MobilePanelBuilder.RootName),
                LevelSound = Sounds.LevelSounds.MusicObject(ctx),
                VictorySound = Sounds.LevelSounds.VictoryObject(ctx),
            });
        ctx.Create("Sound Switches").AddComponent<Sound_handler>();

        OfflinePanelBuilder.Build(ctx);
        var curve = ctx.Create("CurvedWorld");
        curve.AddComponent(new CurveController { canUpdate = true });
        curve.AddComponent<cullFixer>();
        ctx.Create("Weather").AddComponent<Weather_change_script>();
        AddFireworks(finish);
    }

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
