/*
 * Checks how a ground surface is found, from a terrain's painted layers or from an entity on a
 * plain object. The Terrain helper paints a small grid, attaches the entity and caches the
 * strongest layer of each cell; lookups then turn a world position into a cell, and its layer into
 * a config. Layers without a config and positions off the grid get DefaultConfig. The last test
 * covers the registry, which remembers its first answer for an object.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.vehicle;

public class GroundDetectionTests
{
    private static readonly GroundConfig Asphalt = new() { Caption = "Asphalt", WheelStiffness = 1f };
    private static readonly GroundConfig Grass = new() { Caption = "Grass", WheelStiffness = 0.6f };
    private static readonly GroundConfig Fallback = new() { Caption = "Fallback", WheelStiffness = 0.8f };

    /// <summary>A 4 x 4 cell terrain (2 m cells) at (10, 0, 20) with three texture layers.</summary>
    private static (TerrainGroundEntity Entity, List<string> Log) Terrain(TestCar t, params TerrainGroundConfig[] configs)
    {
        // Five samples a side make four cells of 2 m, so the terrain covers x 10 to 18 and z 20 to
        // 28.
        var data = new TerrainData(5, 5, 2f, layerCount: 3);
        for (var x = 0; x < 4; x++)
        for (var z = 0; z < 4; z++)
            data.SetLayerWeights(x, z, x < 2 ? new[] { 1f, 0f, 0f } : new[] { 0f, 0.2f, 0.8f });
        // Overwrites two cells painted by the loop, so it has to come after it, and before the
        // dominant layers are cached.
        data.SetLayerWeights(0, 3, new[] { 0.3f, 0.3f, 0.4f });
        data.SetLayerWeights(1, 3, new[] { 0.5f, 0.5f, 0f });
        var obj = new SceneObject("Terrain") { LocalPosition = new Vector3(10f, 0f, 20f), Layer = Layers.Terrain };
        obj.AddComponent<HeightFieldCollider>().Terrain = data;
        var entity = obj.AddComponent(new TerrainGroundEntity { DefaultConfig = Fallback, GroundConfigs = configs.ToList() });
        var log = new List<string>();
        // Subscribed before the caching below, or its log lines would be missed.
        t.Host.Log.LineWritten += (_, line) => log.Add(line);
        entity.CacheDominantTextures(t.Host.Log);
        t.Host.ActiveScene.Add(obj);
        return (entity, log);
    }

    /// <summary>
    /// The cell is (position - corner) / 2 cut towards zero: x = 15 gives 2.5, cell 2. x = 9 gives
    /// -0.5, which becomes 0, while x = 7 gives -1.5, which becomes -1 and is off the grid.
    /// </summary>
    [Theory]
    // world x, z, expected surface
    [InlineData(11f, 21f, "Asphalt")]   // layer 0
    [InlineData(15f, 21f, "Fallback")]  // layer 2 has no entry
    [InlineData(11f, 27f, "Fallback")]  // weights (0.3, 0.3, 0.4): layer 2
    [InlineData(13f, 27f, "Asphalt")]   // weights (0.5, 0.5, 0): the tie keeps layer 0
    [InlineData(9f, 21f, "Asphalt")]    // half a cell before the corner still maps to cell 0
    [InlineData(7f, 21f, "Fallback")]   // more than a cell before the corner: off the grid
    [InlineData(19f, 21f, "Fallback")]  // past the far edge
    public void TerrainSurfaceFollowsTheDominantLayer(float x, float z, string expected)
    {
        using var t = new TestCar(ground: false);
        var (entity, _) = Terrain(t,
            new TerrainGroundConfig { TextureIndex = 0, GroundConfig = Asphalt },
            new TerrainGroundConfig { TextureIndex = 1, GroundConfig = Grass });
        Assert.Equal(expected, entity.GetGroundConfig(new Vector3(x, 0f, z))!.Caption);
    }

    [Fact]
    public void DuplicateLayerEntriesAreLoggedAndTheFirstWins()
    {
        using var t = new TestCar(ground: false);
        // Has to be announced first, because the error is logged while Terrain builds its cache.
        t.Test.ExpectError("is already in the dictionary");
        var (entity, log) = Terrain(t,
            new TerrainGroundConfig { TextureIndex = 0, GroundConfig = Asphalt },
            new TerrainGroundConfig { TextureIndex = 0, GroundConfig = Grass });
        Assert.Contains("Dominant textures cached", log);
        Assert.Contains("[TerrainGroundDetection.GroundConfigs] The value [0] is already in the dictionary", log);
        Assert.Same(Asphalt, entity.GetGroundConfig(new Vector3(11f, 0f, 21f)));
    }

    [Fact]
    public void ObjectsWithoutAnEntityAreCachedAsNone()
    {
        using var t = new TestCar(ground: false);
        var plain = t.Host.ActiveScene.Create("Kerb");
        Assert.NotNull(GroundDetection.GetDefaultGroundConfig); // spawns the registry
        Assert.Null(GroundDetection.GetGroundEntity(plain));
        plain.AddComponent(new ObjectGroundEntity { GroundConfig = Grass });
        Assert.Null(GroundDetection.GetGroundEntity(plain)); // the first answer sticks
        // The miss is stored as an entry with a null value, so a ground entity must be on its
        // object before the first lookup.
        Assert.True(GroundDetection.Instance!.GroundsDictionary.ContainsKey(plain));
    }
}
