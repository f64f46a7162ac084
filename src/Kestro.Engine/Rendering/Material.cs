namespace Kestro.Engine;

/// <summary>How a surface looks under the lit shader: base colour (alpha for transparent surfaces), texture, emission.</summary>
public sealed class Material : IAsset
{
    /// <summary>A white, solid material.</summary>
    public Material(string name = "Material") => Name = name;

    /// <summary>A solid material of one colour.</summary>
    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>Name for logs and lookups.</summary>
    public string Name { get; set; }
    /// <summary>Base colour, multiplied with the texture and the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Image multiplied with the colour; null for none.</summary>
    public Texture? Texture { get; set; }
    /// <summary>Light the surface gives off regardless of lighting (lamps, glowing parts); black for none.</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    /// <summary>Drawn after the solid surfaces, back to front, blended by alpha (colour alpha times vertex alpha).</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores lights and fog colour shading: the colour shows as it is.</summary>
    public bool Unlit { get; set; }
    /// <summary>Both faces drawn (thin panels, glass).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Drawn without fog: the sky, which is the far distance itself.</summary>
    public bool NoFog { get; set; }
    /// <summary>Strength of the sun's highlight, 0..1.</summary>
    public float Specular { get; set; } = 0.2f;
    /// <summary>Among solid surfaces, lower orders draw first and, within one order, nearer surfaces first, so that the
    /// pixels they hide are skipped early. Backdrops draw later: <see cref="GroundOrder"/>, <see cref="SkyOrder"/>.</summary>
    public int DrawOrder { get; set; }

    /// <summary>Draw order of open ground, which most of the world stands on and hides.</summary>
    public const int GroundOrder = 1;
    /// <summary>Draw order of the sky, behind everything.</summary>
    public const int SkyOrder = 2;

    /// <summary>Shortcut for the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(GameMath.Clamp01(value));
    }

    /// <summary>A copy to tint apart from the original.</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color, Texture = Texture, EmissionColor = EmissionColor, Transparent = Transparent,
        Unlit = Unlit, DoubleSided = DoubleSided, Specular = Specular, NoFog = NoFog, DrawOrder = DrawOrder,
    };

    public override string ToString() => $"Material '{Name}'";
}
