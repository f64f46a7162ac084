namespace Kestro.Engine.Tests.Rendering;

/// <summary>The order of a frame's draws: solids by draw order then near to far (the sky last whatever its distance,
/// an overlay right after its base), transparent surfaces far to near.</summary>
public class DrawQueueTests
{
    /// <summary>Arrivals as (name, order, distance); the names in the order they are drawn.</summary>
    public static TheoryData<(string Name, int Order, float Distance)[], string[]> Solids() => new()
    {
        { new[] { ("sky", Material.SkyOrder, 0f), ("far rock", 0, 900f), ("car", 0, 25f), ("ground", Material.GroundOrder, 4f), ("road", 0, 100f) },
          new[] { "car", "road", "far rock", "ground", "sky" } },
        // A base and its overlay share a renderer, so their keys are equal: the overlay stays behind the base.
        { new[] { ("base", 0, 50f), ("near", 0, 10f), ("overlay", 0, 50f), ("ground tile", Material.GroundOrder, 0f) },
          new[] { "near", "base", "overlay", "ground tile" } },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void SolidsDrawByOrderThenNearToFar((string Name, int Order, float Distance)[] arrivals, string[] drawn)
    {
        var names = new List<string>();
        var list = new List<QueuedDraw>();
        foreach (var (name, order, distance) in arrivals)
        {
            names.Add(name);
            DrawQueue.AddSolid(list, Draw(names.Count - 1, order, distance));
        }
        Assert.Equal(drawn, list.ConvertAll(d => names[d.MaterialIndex]));
    }

    [Fact]
    public void SolidsOfOneShaderVariantDrawTogetherNearToFar()
    {
        var list = new List<QueuedDraw>();
        (int Program, float Distance)[] arrivals = { (1, 5f), (0, 80f), (1, 2f), (0, 10f), (2, 1f) };
        for (var i = 0; i < arrivals.Length; i++)
            DrawQueue.AddSolid(list, Draw(i, 0, arrivals[i].Distance) with { Program = arrivals[i].Program });
        Assert.Equal(new[] { 3, 1, 2, 0, 4 }, list.ConvertAll(d => d.MaterialIndex));
    }

    [Fact]
    public void TransparentSurfacesDrawFarToNear()
    {
        var list = new List<QueuedDraw>();
        var distances = new[] { 30f, 400f, 2f, 30f, 90f };
        for (var i = 0; i < distances.Length; i++) DrawQueue.AddTransparent(list, Draw(i, 0, distances[i]));
        Assert.Equal(new[] { 1, 4, 0, 3, 2 }, list.ConvertAll(d => d.MaterialIndex));
    }

    // The queue only reads the keys; the index stands in for the draw.
    private static QueuedDraw Draw(int index, int order, float distance) =>
        new(null!, null!, index, order, distance * distance, Matrix4x4.Identity);
}
