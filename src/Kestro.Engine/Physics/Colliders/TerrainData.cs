namespace Kestro.Engine;

/// <summary>A grid of heights for a <see cref="HeightFieldCollider"/>: <see cref="SamplesX"/> × <see cref="SamplesZ"/>
/// samples <see cref="CellSize"/> metres apart, starting at the collider object's origin and running along +x and +z.
/// Each cell between four samples also carries <see cref="LayerCount"/> texture-layer weights (surface kinds such as
/// asphalt, grass, sand) that the game reads to pick the ground under a wheel.</summary>
public sealed class TerrainData : IAsset
{
    private readonly float[] _heights;
    private readonly float[] _weights;

    public TerrainData(int samplesX, int samplesZ, float cellSize, int layerCount = 1)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), $"a terrain needs at least 2 × 2 height samples (got {samplesX} × {samplesZ})");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "the cell size must be a positive number of metres");
        if (layerCount < 1) throw new ArgumentOutOfRangeException(nameof(layerCount), layerCount, "a terrain needs at least one texture layer");
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        LayerCount = layerCount;
        _heights = new float[samplesX * samplesZ];
        _weights = new float[CellsX * CellsZ * layerCount];
        // Everything starts on the first layer.
        for (var i = 0; i < _weights.Length; i += layerCount) _weights[i] = 1f;
    }

    public string Name = "Terrain";
    public int SamplesX { get; }
    public int SamplesZ { get; }
    public int CellsX => SamplesX - 1;
    public int CellsZ => SamplesZ - 1;
    /// <summary>Distance between neighbouring samples (m).</summary>
    public float CellSize { get; }
    public int LayerCount { get; }
    /// <summary>Extent along x and z (m).</summary>
    public Vector2 Size => new(CellsX * CellSize, CellsZ * CellSize);
    /// <summary>Grows when heights change; a collider rebuilds its shape when it sees a new version.</summary>
    public int Version { get; private set; }

    public float GetHeight(int x, int z) => _heights[Index(x, z)];

    public void SetHeight(int x, int z, float height)
    {
        if (!float.IsFinite(height)) throw new ArgumentOutOfRangeException(nameof(height), height, $"terrain height at ({x}, {z}) must be finite");
        _heights[Index(x, z)] = height;
        Version++;
    }

    /// <summary>Fills every sample from <paramref name="height"/>(x, z) in local metres.</summary>
    public void SetHeights(Func<float, float, float> height)
    {
        for (var z = 0; z < SamplesZ; z++)
            for (var x = 0; x < SamplesX; x++)
                SetHeight(x, z, height(x * CellSize, z * CellSize));
    }

    /// <summary>Height at a local point, interpolated across the cell's two triangles; outside the grid the edge is used.</summary>
    public float SampleHeight(float localX, float localZ)
    {
        var fx = Math.Clamp(localX / CellSize, 0f, CellsX);
        var fz = Math.Clamp(localZ / CellSize, 0f, CellsZ);
        var x = Math.Min((int)fx, CellsX - 1);
        var z = Math.Min((int)fz, CellsZ - 1);
        var u = fx - x;
        var v = fz - z;
        var h00 = GetHeight(x, z);
        var h10 = GetHeight(x + 1, z);
        var h01 = GetHeight(x, z + 1);
        var h11 = GetHeight(x + 1, z + 1);
        // Same split as the collision triangles: (00, 01, 11) and (00, 11, 10).
        return v >= u ? h00 + (h11 - h01) * u + (h01 - h00) * v : h00 + (h10 - h00) * u + (h11 - h10) * v;
    }

    /// <summary>Sets the texture-layer weights of one cell (one value per layer).</summary>
    public void SetLayerWeights(int cellX, int cellZ, ReadOnlySpan<float> weights)
    {
        if (weights.Length != LayerCount) throw new ArgumentException($"terrain '{Name}' has {LayerCount} layers; got {weights.Length} weights", nameof(weights));
        weights.CopyTo(_weights.AsSpan(CellIndex(cellX, cellZ), LayerCount));
    }

    /// <summary>Copies the weights of the cell under a local point into <paramref name="weights"/> (at least <see cref="LayerCount"/> long).</summary>
    public void GetLayerWeightsLocal(float localX, float localZ, Span<float> weights)
    {
        if (weights.Length < LayerCount) throw new ArgumentException($"terrain '{Name}' has {LayerCount} layers; the span holds {weights.Length}", nameof(weights));
        var x = Math.Clamp((int)MathF.Floor(localX / CellSize), 0, CellsX - 1);
        var z = Math.Clamp((int)MathF.Floor(localZ / CellSize), 0, CellsZ - 1);
        _weights.AsSpan(CellIndex(x, z), LayerCount).CopyTo(weights);
    }

    /// <summary>The layer with the largest weight in the cell under a local point.</summary>
    public int GetDominantLayerLocal(float localX, float localZ)
    {
        var x = Math.Clamp((int)MathF.Floor(localX / CellSize), 0, CellsX - 1);
        var z = Math.Clamp((int)MathF.Floor(localZ / CellSize), 0, CellsZ - 1);
        var w = _weights.AsSpan(CellIndex(x, z), LayerCount);
        var best = 0;
        for (var i = 1; i < w.Length; i++) if (w[i] > w[best]) best = i;
        return best;
    }

    private int Index(int x, int z)
    {
        if ((uint)x >= (uint)SamplesX || (uint)z >= (uint)SamplesZ) throw new ArgumentOutOfRangeException(nameof(x), $"sample ({x}, {z}) is outside terrain '{Name}' of {SamplesX} × {SamplesZ}");
        return z * SamplesX + x;
    }

    private int CellIndex(int x, int z)
    {
        if ((uint)x >= (uint)CellsX || (uint)z >= (uint)CellsZ) throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {z}) is outside terrain '{Name}' of {CellsX} × {CellsZ} cells");
        return (z * CellsX + x) * LayerCount;
    }
}
