namespace Kestro.Engine.Tests.Physics;

public class PairSetTrimTests
{
    [Fact]
    public void ASmallSceneKeepsASmallPairTableAndItsContacts()
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        var boxes = new List<RigidBody>();
        for (var i = 0; i < 12; i++) boxes.Add(w.Box($"Box{i}", new Vector3(i * 3f - 18f, 0.6f + 0.1f * i, 0f), Vector3.One));
        w.RunSeconds(2f);

        Assert.True(w.Physics.TrimsPairSet, "the pair table of this Jitter version can be reached");
        Assert.Equal(PairSetTrim.MinimumSlots, w.Physics.PairSlotCount);
        // Every box still lands and rests on the ground: no contact pair was lost on the way to the smaller table.
        foreach (var b in boxes) Assert.InRange(b.Object.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ACrowdOfBodiesGrowsTheTableAndItShrinksBackWhenTheyPart()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        var boxes = new List<RigidBody>();
        // A packed 10 x 4 x 10 block of overlapping boxes: thousands of candidate pairs.
        for (var x = 0; x < 10; x++)
        for (var y = 0; y < 4; y++)
        for (var z = 0; z < 10; z++)
            boxes.Add(w.Box($"B{x}{y}{z}", new Vector3(x * 0.95f, y * 0.95f, z * 0.95f), Vector3.One));
        w.Run(2);
        var crowded = w.Physics.PairSlotCount;
        Assert.True(crowded > PairSetTrim.MinimumSlots, $"{crowded} slots for a crowd");

        // Sent apart, the pairs go and the table follows them down.
        for (var i = 0; i < boxes.Count; i++) boxes[i].Object.Position = new Vector3(i * 10f, 0f, 0f);
        w.RunSeconds(6f);
        Assert.True(w.Physics.PairSlotCount < crowded, $"still {w.Physics.PairSlotCount} slots");
    }
}
