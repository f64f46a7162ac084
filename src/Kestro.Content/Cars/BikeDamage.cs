using Kestro.Content.Meshes.Bike;
using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>Fits the bike with its damage: the damage controller that dents the bodywork, the engine between the frame
/// spars, a nose fairing that a hard hit tears loose, and a screen and lamps that break.</summary>
public static class BikeDamage
{
    /// <summary>The bike's panels are thin: they dent a little more than a car's for the same hit.</summary>
    public const float DeformMultiplier = 0.8f;
    public const float EngineHealth = 60f;
    /// <summary>The screen breaks in a hard hit on the nose; the lamps as a car's do.</summary>
    public const float ScreenHealth = 1f;

    // The fairing hangs by its two top mounts at the back after a 70 km/h hit and comes off with the next.
    private static readonly CarDamage.PanelTuning Fairing = new(4f, 45f, 80f);

    public static VehicleDamageController Fit(BikeModel model, BikeController bike)
    {
        var root = model.Root;
        var damage = root.AddComponent(new VehicleDamageController { DeformMultiplier = DeformMultiplier });
        // Tyres, rims, forks, bars and the rider keep their shape: only the bodywork dents.
        foreach (var view in new[] { model.WheelFrontView, model.WheelRearView })
            if (view.GetComponent<MeshCollider>() is { } tumbling) damage.IgnoreDeformColliders.Add(tumbling);
        foreach (var part in new[] { model.WheelFrontView, model.WheelRearView, model.Handlebar, model.SwingArm, model.Rider })
        {
            // The list below keeps a part's children out; its own mesh goes on the other list.
            damage.IgnoreFindInChildsMeshesAndColliders.Add(part);
            CarDamage.Ignore(damage, part);
        }

        var engine = new SceneObject(CarDamage.EngineName, root) { Layer = root.Layer, LocalPosition = new Vector3(0f, 0.5f, -0.02f) };
        bike.EngineDamageableObject = engine.AddComponent(new EngineDO { Health = EngineHealth });

        AddFairing(model.Fairing);
        CarDamage.AddGlass(root.Find(BikeModelBuilder.GlassName), ScreenHealth, CarDamage.BrokenWindow, 24);
        foreach (var lamp in new[] { model.Headlight, model.TailLight, model.BrakeLight, model.TurnFrontLeft, model.TurnFrontRight, model.TurnRearLeft, model.TurnRearRight })
            CarDamage.AddGlass(lamp.Object, CarDamage.LampHealth, CarDamage.BrokenLamp, 8);
        return damage;
    }

    /// <summary>The fairing is held at the top of its back edge, one mount each side, and droops forward off them.</summary>
    private static void AddFairing(SceneObject node)
    {
        var box = CarDamage.MeshBox(node);
        var backZ = box.Min.Z + box.Extents.Z * 0.3f;
        var topY = box.Center.Y + box.Extents.Y * 0.5f;
        var joints = new[]
        {
            CarDamage.Hinge(new Vector3(-box.Extents.X * 0.7f, topY, backZ), Vector3.UnitX, -40f, 10f),
            CarDamage.Hinge(new Vector3(box.Extents.X * 0.7f, topY, backZ), Vector3.UnitX, -40f, 10f),
        };
        var points = new[] { new Vector3(0f, box.Center.Y, box.Max.Z), new Vector3(-box.Extents.X, box.Center.Y, box.Center.Z), new Vector3(box.Extents.X, box.Center.Y, box.Center.Z) };
        CarDamage.AddDetachable(node, Fairing, joints, points);
    }
}
