/*
 * Checks the damage parts fitted to each four-wheeled car straight after Build, without a host or
 * any driving, and the sound of breaking glass. Parts are found by the names that CarModelBuilder
 * and CarDamage define, so a renamed part fails here. The car's spec in CarRoster, read with the
 * same index as the catalogue, decides where the engine must sit and whether a boot lid is due.
 */
using Kestro.Content.Cars;
using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Tests.Damage;

/// <summary>Every car of the catalogue comes fitted with its damage.</summary>
[Collection(ClassWideState.Name)]
public class CarDamageTests
{
    /// <summary>The four-wheeled cars: the bike has no doors, bonnet or glass, and its damage is its wheels'.</summary>
    public static TheoryData<int> Cars()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < CarCatalog.Count; i++)
            if (!CarCatalog.IsBike(i)) data.Add(i);
        return data;
    }

    /// <summary>
    /// The panels that each four-wheeled car must have; the boot lid is absent because it depends
    /// on the body and is checked apart.
    /// </summary>
    private static readonly string[] Panels =
        { CarModelBuilder.BumperFrontName, CarModelBuilder.BumperRearName, CarModelBuilder.DoorLeftName, CarModelBuilder.DoorRightName, CarModelBuilder.BonnetName };

    /// <summary>
    /// Lamps stand beside the window glass here because they are found as GlassDO as well.
    /// </summary>
    private static readonly string[] Panes =
    {
        CarModelBuilder.GlassName, CarModelBuilder.HeadlightLeftName, CarModelBuilder.HeadlightRightName, CarModelBuilder.TailLightLeftName,
        CarModelBuilder.TailLightRightName, CarModelBuilder.BrakeLightLeftName, CarModelBuilder.BrakeLightRightName,
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void EveryCarHasItsEngineHingedPanelsAndBreakableGlass(int index)
    {
        var car = CarCatalog.Build(index);
        var root = car.Object;
        var damage = root.GetComponent<VehicleDamageController>();
        Assert.NotNull(damage);
        Assert.Same(VehicleDamageController.DefaultDistanceCurve, damage!.DamageDistanceCurve);

        var engine = Assert.IsType<EngineDO>(car.EngineDamageableObject);
        Assert.Same(root, engine.Object.Parent);
        // With a wheelbase of 2.6, for example, the engine must lie more than 1.3 - 0.3 = 1.0
        // ahead of the car's origin.
        Assert.True(engine.Object.LocalPosition.Z > CarRoster.Specs[index].Wheelbase * 0.5f - 0.3f, "the engine sits at the front");

        foreach (var name in Panels)
        {
            var part = root.Find(name)!.GetComponent<DetachableObject>();
            Assert.NotNull(part);
            Assert.NotEmpty(part!.Joints);
            Assert.True(part.LooseForce > 0f && part.Mass > 1f);
            Assert.True(part.SetNewLayerAfterDetach);
            Assert.Equal(CarDamage.DetachedLayer, (int)part.LayerAfterDetach);
            // A missing hull gives null, which fails the pattern below with the panel's name in
            // the message instead of a null reference error.
            var collider = part.Object.Find(CarDamage.HullName)?.GetComponent<MeshCollider>();
            Assert.True(collider is { Convex: true, Enabled: false }, $"{name} collides only once loose");
        }

        // Cars with a deck behind the rear window have a boot lid that comes loose too.
        var boot = root.Find(CarModelBuilder.BootName);
        var spec = CarRoster.Specs[index];
        // RearWindowEnd is a fraction of the length, so the left side is the deck behind the
        // window. At a length of 4, an end at 0.85 leaves 0.6 and calls for a boot lid, while 0.9
        // leaves 0.4 and forbids one. A pickup bed rules it out at any length.
        Assert.Equal(!spec.Has(CarStyle.PickupBed) && (1f - spec.RearWindowEnd) * spec.Length > 0.5f, boot is not null);
        if (boot is not null) Assert.NotEmpty(boot.GetComponent<DetachableObject>()!.Joints);

        foreach (var name in Panes)
        {
            var glass = root.Find(name)!.GetComponent<GlassDO>();
            Assert.NotNull(glass);
            Assert.NotNull(glass!.BrokenGlassMaterial);
            Assert.Same(GlassBreakSound.Clip, glass.DestroyClip);
            Assert.NotNull(glass.ShardsParticles);
            // Shards that played on start would fly from unbroken glass.
            Assert.False(glass.ShardsParticles!.PlayOnStart);
        }

        // Tyres, rims, brakes and the steering wheel keep their shape.
        foreach (var suffix in CarModelBuilder.WheelSuffixes)
        {
            Assert.Contains(root.Find($"Wheel{suffix}View")!.GetComponent<MeshFilter>()!, damage.IgnoreDeformMeshes);
            Assert.Contains(root.Find("Caliper" + suffix)!.GetComponent<MeshFilter>()!, damage.IgnoreDeformMeshes);
            // A wheel is on both ignore lists, since its visible mesh and its collider are
            // deformed separately.
            Assert.Contains(root.Find($"Wheel{suffix}View")!.GetComponent<MeshCollider>()!, damage.IgnoreDeformColliders);
        }
        Assert.Contains(root.Find(CarModelBuilder.SteerWheelName)!.GetComponent<MeshFilter>()!, damage.IgnoreDeformMeshes);
    }

    [Fact]
    public void TheGlassBreakIsAShortBrightClipThatFadesOut()
    {
        var clip = GlassBreakSound.Clip;
        // A second read must give the same object, so the clip is made once and shared.
        Assert.Same(clip, GlassBreakSound.Clip);
        Assert.InRange(clip.Length, 0.3f, 1.5f);
        var samples = clip.Samples.ToArray();
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        // The lower bound keeps the clip from being nearly silent, the upper one keeps samples
        // within full scale.
        Assert.InRange(peak, 0.2f, 1f);
        // The crack comes first; the tail is quieter than the start.
        float Energy(int from, int to) { var e = 0f; for (var i = from; i < to; i++) e += samples[i] * samples[i]; return e; }
        var tenth = samples.Length / 10;
        // Both stretches are equally long, so four times the energy means about twice the average
        // (RMS) amplitude.
        Assert.True(Energy(0, tenth) > 4f * Energy(samples.Length - tenth, samples.Length));
    }
}
