using Kestro.Engine;

namespace Kestro;

/// <summary>A surface per terrain texture layer, chosen by the layer that dominates the cell under the contact.</summary>
public sealed class TerrainGroundEntity : IGroundEntity
{
    /// <summary>Surface for layers without an entry, and outside the terrain's cell grid.</summary>
    public GroundConfig? DefaultConfig;
    public List<TerrainGroundConfig> GroundConfigs = new();
    /// <summary>Dominant layer per terrain cell, x-major; filled by <see cref="CacheDominantTextures"/> when the terrain is built.</summary>
    public byte[] DominateTextures = Array.Empty<byte>();
    /// <summary>Size of one cell along world x and z, metres.</summary>
    public float StepX;
    public float StepZ;
    /// <summary>Cell counts of the cached grid along x and z.</summary>
    public int CellsX;
    public int CellsZ;

    [NotCopied] public readonly Dictionary<byte, GroundConfig?> GroundConfigsDictionary = new();
    public Vector3 TerrainPos { get; private set; }

    private HeightFieldCollider? _terrain;

    protected override void OnCreate()
    {
        foreach (var entry in GroundConfigs)
        {
            if (!GroundConfigsDictionary.TryAdd(entry.TextureIndex, entry.GroundConfig))
                Log.Error($"[TerrainGroundDetection.GroundConfigs] The value [{entry.TextureIndex}] is already in the dictionary");
        }
        _terrain = GetComponent<HeightFieldCollider>();
        TerrainPos = Object.Position;
    }

    public override GroundConfig? GetGroundConfig(Vector3 position)
    {
        if (StepX <= 0f || StepZ <= 0f || DominateTextures.Length == 0) return DefaultConfig;
        // Truncation toward zero maps the strip up to one cell before the corner onto cell 0.
        var cx = (int)((position.X - TerrainPos.X) / StepX);
        var cz = (int)((position.Z - TerrainPos.Z) / StepZ);
        if ((uint)cx >= (uint)CellsX || (uint)cz >= (uint)CellsZ) return DefaultConfig;
        var layer = DominateTextures[cx * CellsZ + cz];
        return GroundConfigsDictionary.TryGetValue(layer, out var config) ? config : DefaultConfig;
    }

    /// <summary>Works out the dominant texture layer of every terrain cell, once, when the terrain is built
    /// (before it joins a scene, so the log comes from the builder).</summary>
    public void CacheDominantTextures(Log? log = null)
    {
        log ??= Object.IsLive ? Log : null;
        var collider = _terrain ?? GetComponent<HeightFieldCollider>();
        var data = collider?.Terrain;
        if (data is null)
        {
            log?.Error($"[{Name}] TerrainGroundEntity without a terrain");
            return;
        }
        CellsX = data.CellsX;
        CellsZ = data.CellsZ;
        StepX = data.Size.X / CellsX;
        StepZ = data.Size.Y / CellsZ;
        DominateTextures = new byte[CellsX * CellsZ];
        Span<float> weights = stackalloc float[Math.Max(1, data.LayerCount)];
        for (var x = 0; x < CellsX; x++)
        for (var z = 0; z < CellsZ; z++)
        {
            data.GetLayerWeightsLocal((x + 0.5f) * StepX, (z + 0.5f) * StepZ, weights);
            DominateTextures[x * CellsZ + z] = DominantLayer(weights);
        }
        log?.Info("Dominant textures cached");
    }

    /// <summary>The first layer whose weight is strictly above every earlier one; ties keep the lower layer.</summary>
    public static byte DominantLayer(ReadOnlySpan<float> weights)
    {
        var best = 0;
        for (var i = 1; i < weights.Length; i++)
            if (weights[i] > weights[best]) best = i;
        return (byte)best;
    }
}
