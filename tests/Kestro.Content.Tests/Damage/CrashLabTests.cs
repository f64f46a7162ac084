/*
 * Loads a crash lab scene in which one hatch is driven into a wall while its twin stands parked,
 * and checks dents, collider, part health and the dashboard diagram. The nested Run loads the
 * scene, steps it once and stores the undamaged state; each test then calls UntilImpact, steps on
 * for as long as the effect needs, and compares with that state. The parked twin shows whether
 * damage leaks through data shared by cars of one template.
 */
using Kestro.Content.Cars;
using Kestro.Content.Scenes.CrashLab;
using Kestro.Content.Meshes.Cars;
using Kestro.Content.Ui.Dashboard;
using Kestro.Engine;

namespace Kestro.Content.Tests.Damage;

/// <summary>The hatch driven into a wall headless, with fixed steps on the shared test host, and its twin parked beside it.</summary>
public class CrashLabTests
{
    /// <summary>
    /// Seconds passed to the run turn into steps of this size: 0.2 s is 10 steps.
    /// </summary>
    private const float Step = 0.02f;

    private sealed class Run : IDisposable
    {
        public readonly TestHost Test = new(Step);
        public readonly SceneObject Crash, Parked;
        public readonly CrashLabDriver Driver;
        public readonly Vector3[] CrashBodyStart, ParkedBodyStart, HullStart;
        /// <summary>
        /// Kept by reference and not cloned, because the test asks whether the car still uses this
        /// very array.
        /// </summary>
        public readonly Vector3[] TemplateHull;
        public readonly Dictionary<string, float> HealthStart = new();

        public Run(string scene)
        {
            GameContent.Register(Host);
            // Cached settings outlive a test, so they are dropped before the scene loads and
            // builds its cars.
            B.ResetCache();
            Host.Scenes.LoadNow(scene);
            Crash = Host.ActiveScene.FindByName(CrashLabScene.CrashCarName)!;
            Parked = Host.ActiveScene.FindByName(CrashLabScene.ParkedCarName)!;
            Driver = Crash.GetComponent<CrashLabDriver>()!;
            TemplateHull = Crash.GetComponent<MeshCollider>()!.Vertices!;
            // One step lets the components start before the undamaged state is recorded.
            Test.Run();
            // Vector3 is a value type, so cloning the array copies the points themselves and later
            // dents cannot reach them.
            CrashBodyStart = (Vector3[])BodyMesh(Crash).Vertices.Clone();
            ParkedBodyStart = (Vector3[])BodyMesh(Parked).Vertices.Clone();
            HullStart = (Vector3[])Crash.GetComponent<MeshCollider>()!.Vertices!.Clone();
            // Keyed by name, which must be unique on the car: a repeated name would overwrite its
            // entry here and make Single throw in Health.
            foreach (var part in Crash.GetComponentsInChildren<DamageableObject>()) HealthStart[part.Name] = part.Health;
        }

        public EngineHost Host => Test.Host;

        public static Mesh BodyMesh(SceneObject car) => car.Find(CarModelBuilder.BodyName)!.GetComponent<MeshFilter>()!.Mesh!;

        /// <summary>
        /// Asks the damage controller and not the car's children, because a detached part no longer
        /// has the car as its parent.
        /// </summary>
        public DetachableObject Part(string name) => Crash.GetComponent<VehicleDamageController>()!.Detachables.Single(d => d.Name == name);

        /// <summary>
        /// Inactive objects are included, so a part that has been switched off can still be asked
        /// for its health.
        /// </summary>
        public float Health(string name) => Crash.GetComponentsInChildren<DamageableObject>(includeInactive: true).Single(p => p.Name == name).Health;

        public void Seconds(float s) => Test.RunSeconds(s);

        /// <summary>Runs until the car has hit the wall (at most a few seconds).</summary>
        public void UntilImpact() => Test.RunUntil(() => Driver.ImpactSpeedKmh is not null, limitSeconds: 4f, what: "the hit on the wall");

        public void Dispose() => Test.Dispose();
    }

    [Theory]
    [InlineData(CrashLabScene.Name50, 50f)]
    [InlineData(CrashLabScene.Name100, 100f)]
    public void AWallHitDentsTheFrontRebuildsTheColliderAndHurtsTheFrontPartsOnly(string scene, float speed)
    {
        using var run = new Run(scene);
        run.UntilImpact();
        Assert.InRange(run.Driver.ImpactSpeedKmh!.Value, speed - 4f, speed + 4f);
        // The driver lets the car settle against the wall, then backs it off: the hull takes its dents once clear.
        run.Seconds(3.5f);

        var spec = CarRoster.Specs[0];
        var body = Run.BodyMesh(run.Crash).Vertices;
        int frontMoved = 0, rearMoved = 0;
        var deepest = 0f;
        for (var i = 0; i < body.Length; i++)
        {
            var shift = Vector3.Distance(body[i], run.CrashBodyStart[i]);
            // An exact comparison: a vertex left alone must equal its stored value bit for bit,
            // and even a tiny change counts as moved.
            if (shift == 0f) continue;
            // Half the wheelbase marks an axle, so only vertices ahead of the front axle or behind
            // the rear one are counted. With a wheelbase of 2.5 those lie beyond 1.25 and -1.25;
            // vertices between them only add to the deepest dent.
            if (run.CrashBodyStart[i].Z > spec.Wheelbase * 0.5f) frontMoved++;
            if (run.CrashBodyStart[i].Z < -spec.Wheelbase * 0.5f) rearMoved++;
            deepest = MathF.Max(deepest, shift);
        }
        Assert.True(frontMoved > 100, $"{frontMoved} front vertices moved");
        Assert.Equal(0, rearMoved);
        // Dented, not crumpled into a ball.
        Assert.InRange(deepest, 0.03f, speed < 75f ? 0.25f : 0.45f);

        // The collision hull now uses the car's own dented points; its nose moved back.
        var hull = run.Crash.GetComponent<MeshCollider>()!.Vertices!;
        // Dents must go into an array of the car's own, or they would show in other users of the
        // template's hull.
        Assert.NotSame(run.TemplateHull, hull);
        // The foremost point must have moved back by more than 1 cm.
        Assert.True(hull.Max(v => v.Z) < run.HullStart.Max(v => v.Z) - 0.01f);

        Assert.True(run.Health(CarDamage.EngineName) < run.HealthStart[CarDamage.EngineName]);
        Assert.True(run.Health(CarModelBuilder.HeadlightLeftName) < run.HealthStart[CarModelBuilder.HeadlightLeftName]);
        // Health at the rear must be exactly what it was, so no share of the frontal hit may reach
        // these parts.
        Assert.Equal(run.HealthStart[CarModelBuilder.TailLightLeftName], run.Health(CarModelBuilder.TailLightLeftName));
        Assert.Equal(run.HealthStart["WheelRL"], run.Health("WheelRL"));
        Assert.False(run.Part(CarModelBuilder.BumperRearName).IsLoose);

        // The twin from the same template is untouched.
        Assert.NotSame(Run.BodyMesh(run.Crash), Run.BodyMesh(run.Parked));
        // Compares the vertices one by one with the parked car's own stored copy.
        Assert.Equal(run.ParkedBodyStart, Run.BodyMesh(run.Parked).Vertices);
        Assert.All(run.Parked.GetComponentsInChildren<DamageableObject>(), p => Assert.Equal(1f, p.HealthPercent));
    }

    [Fact]
    public void AtFiftyTheBumperStaysOn()
    {
        using var run = new Run(CrashLabScene.Name50);
        run.UntilImpact();
        run.Seconds(3f);
        var bumper = run.Part(CarModelBuilder.BumperFrontName);
        Assert.False(bumper.IsLoose);
        // LooseForce serves as the measure of an unhurt bumper; LooseHealth below it shows that
        // the hit counted although nothing came loose.
        Assert.True(bumper.LooseHealth < bumper.LooseForce, "the hit still weakened it");
        Assert.Same(run.Crash, bumper.Object.Parent);
    }

    [Fact]
    public void AtAHundredTheFrontBumperComesLooseAndFallsOffWithinSeconds()
    {
        using var run = new Run(CrashLabScene.Name100);
        run.UntilImpact();
        run.Seconds(0.2f);
        var bumper = run.Part(CarModelBuilder.BumperFrontName);
        Assert.True(bumper.IsLoose);
        // It collides on its own small hull now.
        var hull = bumper.Object.Find(CarDamage.HullName)!.GetComponent<MeshCollider>()!;
        Assert.True(hull.Enabled);
        // Eight points are as many as a box has, and the upper limit keeps the hull simple.
        Assert.InRange(hull.Vertices!.Length, 8, 64);
        // Loose and detached are two stages: the bumper first hangs on the car and only later
        // leaves it.
        run.Test.RunUntil(() => bumper.IsDetached, limitSeconds: 3f, what: "the bumper falling off");
        // Without a parent the bumper moves on its own and no longer follows the car.
        Assert.Null(bumper.Object.Parent);
        Assert.Equal(CarDamage.DetachedLayer, bumper.Object.Layer);
        run.Seconds(1f);
        Assert.True(bumper.Object.Position.Y < 1f, "a free body lies on the ground");
    }

    [Fact]
    public void TheDashboardsDamageDiagramFollowsTheCrash()
    {
        using var run = new Run(CrashLabScene.Name100);
        var dash = DashboardBuilder.Build(run.Host.ActiveScene.Create("Hud"));
        // Gives the new dashboard a step to start before Initialize connects it to the car.
        run.Test.Run();
        var state = dash.State;
        Assert.True(state.Initialize(run.Crash.GetComponent<CarController>()));
        // The colour is checked before the impact, so a later difference can only come from the
        // crash.
        Assert.Equal(state.FullHPPartColor, state.EngineImage!.Color);
        run.UntilImpact();
        run.Seconds(1f);
        Assert.NotEqual(state.FullHPPartColor, state.EngineImage.Color);
        Assert.NotEqual(state.FullHPPartColor, state.WheelImages[0]!.Color);
        // The hit is frontal, so image 0 must change while image 2 keeps the full-health colour.
        Assert.Equal(state.FullHPPartColor, state.WheelImages[2]!.Color);
    }
}
