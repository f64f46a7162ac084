namespace Kestro.Engine;

/// <summary>Values one renderer draws with in place of its material's, without copying the material (a lamp lit on one car).</summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>Shader name of the emission colour.</summary>
    public const string EmissionColorName = "_EmissionColor";
    /// <summary>Shader name of the base colour.</summary>
    public const string ColorName = "_Color";

    /// <summary>Emission in place of the material's; null keeps the material's.</summary>
    public Color? EmissionColor { get; set; }
    /// <summary>Base colour in place of the material's; null keeps the material's.</summary>
    public Color? Color { get; set; }

    /// <summary>Whether nothing overrides the material.</summary>
    public bool IsEmpty => EmissionColor is null && Color is null;

    /// <summary>Sets a colour by its shader name ("_EmissionColor" or "_Color").</summary>
    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case EmissionColorName: EmissionColor = value; break;
            case ColorName: Color = value; break;
            default: throw new ArgumentException($"unknown colour property '{name}'; known: {EmissionColorName}, {ColorName}", nameof(name));
        }
    }

    /// <summary>The colour set under <paramref name="name"/>, or <paramref name="fallback"/> when none is set.</summary>
    public Color GetColor(string name, Color fallback = default) => name switch
    {
        EmissionColorName => EmissionColor ?? fallback,
        ColorName => Color ?? fallback,
        _ => throw new ArgumentException($"unknown colour property '{name}'; known: {EmissionColorName}, {ColorName}", nameof(name)),
    };

    /// <summary>Removes every override.</summary>
    public void Clear()
    {
        EmissionColor = null;
        Color = null;
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        EmissionColor = other.EmissionColor;
        Color = other.Color;
    }
}
