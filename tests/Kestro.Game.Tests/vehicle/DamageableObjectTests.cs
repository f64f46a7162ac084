/*
 * Pins down the life of a damageable part: the starting mark, clamped hits, the order of events,
 * and a single death. Most tests use the private Part, which logs its events as text, so one
 * comparison covers values and order together. Make calls InitDamageObject by hand because these
 * parts belong to no scene object; the later tests let AddComponent do it. InitHealth, fixed at
 * that point, is what HealthPercent is measured against.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.vehicle;

public class DamageableObjectTests
{
    private sealed class Part : DamageableObject
    {
        public readonly List<string> Events = new();
        public Part()
        {
            // Records Health as it stands when the event fires, which shows that SetDamage
            // subtracts before raising while Kill raises first.
            OnChangeHealthAction += d => Events.Add($"change {d} at {Health}");
            OnDeathAction += () => Events.Add("death");
        }
        protected override void DoDeath() => Events.Add("doDeath");
    }

    private static Part Make(float health, float maxDamage = float.PositiveInfinity)
    {
        var part = new Part { Health = health, MaxDamage = maxDamage };
        part.InitDamageObject();
        return part;
    }

    /// <summary>
    /// A hit of 50 is capped at 30 and leaves 70. Health may fall below zero, as in 10 - 25 = -15,
    /// but the percentage stops at 0.
    /// </summary>
    [Theory]
    // health, max damage, hit, health after, percent after, the event log
    [InlineData(100f, 30f, 50f, 70f, 0.7f, "change -30 at 70")]
    [InlineData(10f, float.PositiveInfinity, 25f, -15f, 0f, "change -25 at -15|death|doDeath")]
    [InlineData(50f, float.PositiveInfinity, -5f, 50f, 1f, "change -0 at 50")] // negative damage counts as none: the event still fires, with −0
    public void SetDamageClampsAndRaisesInOrder(float health, float maxDamage, float hit, float after, float percent, string log)
    {
        var part = Make(health, maxDamage);
        part.SetDamage(hit);
        Assert.Equal(after, part.Health);
        Assert.Equal(percent, part.HealthPercent, 5);
        Assert.Equal(log.Split('|'), part.Events);
    }

    [Fact]
    public void ADeadPartIgnoresFurtherDamageAndDiesOnce()
    {
        var part = Make(10f);
        part.SetDamage(25f);
        part.SetDamage(5f);
        part.Kill();
        // The value left by the first hit: neither the 5 after it nor Kill, which sets a living
        // part to 0, changes it.
        Assert.Equal(-15f, part.Health);
        Assert.Equal(1, part.Events.Count(l => l == "death"));
    }

    [Fact]
    public void KillReportsTheWholeHealthBeforeItDrops()
    {
        var part = Make(40f);
        part.Kill();
        Assert.Equal(new[] { "change -40 at 40", "death", "doDeath" }, part.Events);
        Assert.Equal((0f, 0f), (part.Health, part.HealthPercent));
        Assert.True(part.IsDead);
    }

    [Fact]
    public void InitialisingTwiceKeepsTheFirstMark()
    {
        var part = Make(80f);
        part.SetDamage(20f);
        part.InitDamageObject();
        Assert.Equal(80f, part.InitHealth);
        // 60 of the first mark of 80 is 0.75; marking again at 60 would have given 1.
        Assert.Equal(0.75f, part.HealthPercent);
    }

    [Fact]
    public void CollisionDataAppliesTheLargestHitOnce()
    {
        var part = Make(100f);
        var data = new DamageableObjectData(part);
        // Of 5, 12 and 7 the 12 is kept, so 100 drops to 88. Applying also clears the stored hit,
        // which makes the second call do nothing.
        foreach (var hit in new[] { 5f, 12f, 7f }) data.TrySetMaxDamage(hit);
        data.ApplyDamage();
        data.ApplyDamage();
        Assert.Equal(88f, part.Health);
        Assert.Single(part.Events);
    }

    [Fact]
    public void CreationInitialisesAndMoveableShiftsLocally()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        var parent = host.ActiveScene.Create("Car");
        // With the parent turned by 90 degrees, a shift made in world space would land on another
        // local axis and fail the last check.
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var door = new SceneObject("Door", parent) { LocalPosition = new Vector3(1f, 0f, 0f) };
        var moveable = door.AddComponent(new MoveableDO { Health = 60f });
        Assert.True(moveable.IsInited);
        Assert.Equal(60f, moveable.InitHealth);
        moveable.MoveObject(new Vector3(0f, 0f, -0.1f));
        Assert.Equal(new Vector3(1f, 0f, -0.1f), door.LocalPosition);
    }

    [Fact]
    public void LocalCenterPointIsTheMeanOfTheMeshOrZero()
    {
        var bare = new SceneObject("Bare").AddComponent<DamageableObject>();
        Assert.Equal(Vector3.Zero, bare.LocalCenterPoint);

        var lamp = new SceneObject("Lamp");
        lamp.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(1f, 3f, 0f) }, Triangles = new[] { 0, 1, 2 } };
        var part = lamp.AddComponent<DamageableObject>();
        Assert.Equal(new Vector3(1f, 1f, 0f), part.LocalCenterPoint);
        // The new vertices average (1, 1, 1), so an unchanged result proves the centre is cached.
        lamp.GetComponent<MeshFilter>()!.Mesh!.Vertices = new[] { Vector3.One, Vector3.One, Vector3.One };
        Assert.Equal(new Vector3(1f, 1f, 0f), part.LocalCenterPoint); // worked out once for the life of the part
    }
}
