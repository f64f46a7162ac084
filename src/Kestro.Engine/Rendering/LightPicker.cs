namespace Kestro.Engine;

/// <summary>Chooses the point and spot lights that light a frame: those whose reach touches the view, nearest to the
/// camera first, as many as allowed. Fixed arrays: picking allocates nothing.</summary>
internal sealed class LightPicker
{
    private readonly Light?[] _picked = new Light?[QualitySettings.MaxPixelLights];
    private readonly float[] _distance = new float[QualitySettings.MaxPixelLights];

    /// <summary>Lights picked by the last <see cref="Pick"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The i-th picked light, nearest first.</summary>
    public Light this[int i] => i < Count ? _picked[i]! : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Picks at most <paramref name="limit"/> lights from <paramref name="lights"/>.</summary>
    public int Pick(List<Light> lights, in Frustum view, Vector3 cameraPosition, int limit)
    {
        limit = Math.Clamp(limit, 0, QualitySettings.MaxPixelLights);
        var count = 0;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f || l.Range <= 0f) continue;
            var pos = l.Object.Position;
            if (!view.Intersects(new Bounds(pos, new Vector3(l.Range * 2f)))) continue;
            var d = Vector3.DistanceSquared(pos, cameraPosition);
            var slot = count;
            while (slot > 0 && _distance[slot - 1] > d) slot--;
            if (slot >= limit) continue;
            for (var k = Math.Min(count, limit - 1); k > slot; k--)
            {
                _picked[k] = _picked[k - 1];
                _distance[k] = _distance[k - 1];
            }
            _picked[slot] = l;
            _distance[slot] = d;
            if (count < limit) count++;
        }
        for (var i = count; i < _picked.Length; i++) _picked[i] = null;
        Count = count;
        return count;
    }
}
