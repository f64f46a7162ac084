using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>The display model of each car on the garage turntable: the car's own procedural model with its lamps lit,
/// for looks only (no physics).</summary>
public static class GarageDisplayModels
{
    private static readonly Color HeadlightGlow = new(1f, 0.96f, 0.85f);
    private static readonly Color TailLightGlow = new(0.75f, 0.06f, 0.04f);

    /// <summary>The stand of car <paramref name="index"/>, named after its model: the model itself is built on the stand
    /// the first time the stand is shown, so the garage's first frame makes only the car it shows.</summary>
    public static SceneObject Stand(int index, Log log)
    {
        var stand = new SceneObject(ModelName(index));
        stand.AddComponent(new BuildOnShow { Index = index, BuildLog = log });
        return stand;
    }

    /// <summary>The name of car <paramref name="index"/>'s display model.</summary>
    public static string ModelName(int index) =>
        "Model " + (Cars.CarCatalog.IsBike(index) ? Meshes.Bike.BikeModelBuilder.Spec.Name : CarRoster.Specs[index % CarRoster.Specs.Count].Name);

    /// <summary>Builds the display model under its stand when the stand first comes alive.</summary>
    private sealed class BuildOnShow : Component
    {
        public int Index;
        public Log? BuildLog;

        protected override void OnCreate()
        {
            var model = Build(Index, BuildLog ?? Host.Log);
            model.SetParent(Object, keepWorldPose: false);
            model.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>The model of car <paramref name="index"/> standing on its wheels at the origin, nose along +z.</summary>
    public static SceneObject Build(int index, Log log)
    {
        if (Cars.CarCatalog.IsBike(index))
        {
            var bike = Meshes.Bike.BikeModelBuilder.Build();
            bike.Headlight.Material.EmissionColor = HeadlightGlow;
            bike.TailLight.Material.EmissionColor = TailLightGlow;
            bike.Root.Name = "Model " + bike.Spec.Name;
            return bike.Root;
        }
        var roster = CarRoster.Specs.Count;
        if (index >= roster)
        {
            // More tuning files than models: show a model rather than nothing, and say so.
            log.Warning($"The garage has no model for car {index} (the roster has {roster}); it shows the model of car {index % roster}");
            index %= roster;
        }
        var model = CarRoster.Build(index);
        foreach (var lamp in new[] { model.HeadlightLeft, model.HeadlightRight }) lamp.Material.EmissionColor = HeadlightGlow;
        foreach (var lamp in new[] { model.TailLightLeft, model.TailLightRight }) lamp.Material.EmissionColor = TailLightGlow;
        model.Root.Name = "Model " + model.Spec.Name;
        return model.Root;
    }
}
