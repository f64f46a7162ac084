namespace Kestro.Engine;

/// <summary>Colour over a particle's life: up to a handful of keys (life share 0..1, colour), blended linearly and held
/// flat before the first and after the last key. The particle's own start colour is multiplied in.</summary>
public sealed class ParticleGradient : IAsset
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys in order of their life share.</summary>
    public ParticleGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        _times = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw new ArgumentException($"gradient key {i} at {keys[i].Time} comes before key {i - 1} at {keys[i - 1].Time}", nameof(keys));
            _times[i] = GameMath.Clamp01(keys[i].Time);
            _colors[i] = keys[i].Color;
        }
    }

    /// <summary>Alpha that rises from 0 over the first <paramref name="fadeIn"/> share of life and falls to 0 from
    /// <paramref name="fadeOutFrom"/> on, in <paramref name="color"/>: the soft birth and death of smoke and dust.</summary>
    public static ParticleGradient SoftFade(Color color, float fadeIn, float fadeOutFrom) => new(
        (0f, color.WithAlpha(0f)), (fadeIn, color), (Math.Max(fadeIn, fadeOutFrom), color), (1f, color.WithAlpha(0f)));

    /// <summary>The colour at life share <paramref name="t"/>.</summary>
    public Color Evaluate(float t)
    {
        var times = _times;
        if (t <= times[0]) return _colors[0];
        for (var i = 1; i < times.Length; i++)
        {
            if (t > times[i]) continue;
            var span = times[i] - times[i - 1];
            return span <= 1e-6f ? _colors[i] : Color.Lerp(_colors[i - 1], _colors[i], (t - times[i - 1]) / span);
        }
        return _colors[^1];
    }
}
