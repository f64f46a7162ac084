using Kestro.Engine;

namespace Kestro.Content.Track;

/// <summary>Makes a hazard look like one: lava glows and throbs, water shimmers; the light in it changes over time
/// through its material's emission.</summary>
public sealed class HazardLook : Component
{
    public Material? Material;
    /// <summary>The glow at rest.</summary>
    public Color Glow = Color.Black;
    /// <summary>Share of the glow that comes and goes.</summary>
    public float Swing = 0.35f;
    /// <summary>Seconds of one swell.</summary>
    public float Period = 2.5f;
    /// <summary>A faster flicker on top (water's glints), 0 for none.</summary>
    public float Flicker;

    protected override void OnUpdate()
    {
        if (Material is null) return;
        var t = (float)Time.GameSeconds;
        var wave = MathF.Sin(t * MathF.PI * 2f / Period) * 0.5f + 0.5f;
        var glint = Flicker > 0f ? MathF.Max(0f, MathF.Sin(t * 7.3f) * MathF.Sin(t * 4.1f + 1.3f)) * Flicker : 0f;
        var k = 1f - Swing + Swing * wave + glint;
        Material.EmissionColor = new Color(Glow.R * k, Glow.G * k, Glow.B * k);
    }

    /// <summary>Gives the patch <paramref name="target"/> (drawn with a vertex-coloured material) the look its colour
    /// says: red-orange is lava, blue-green is water; anything else stays as it is.</summary>
    public static void Dress(SceneObject target, Color colour)
    {
        if (target.GetComponent<MeshRenderer>() is not { Material: { } shared } renderer) return;
        var hot = colour.R > 0.6f && colour.R > colour.B * 1.8f;
        var wet = colour.B > colour.R * 1.2f;
        if (!hot && !wet) return;
        var material = shared.Clone(target.Name + " Look");
        renderer.Material = material;
        if (hot)
        {
            material.Unlit = true;
            target.AddComponent(new HazardLook { Material = material, Glow = new Color(colour.R * 0.45f, colour.G * 0.3f, colour.B * 0.1f), Swing = 0.4f, Period = 2.2f });
        }
        else
        {
            material.Specular = 0.9f;
            target.AddComponent(new HazardLook { Material = material, Glow = new Color(colour.R * 0.15f, colour.G * 0.2f, colour.B * 0.3f), Swing = 0.5f, Period = 1.7f, Flicker = 0.8f });
        }
    }

    /// <summary>Yellow and black diagonal bands, the paint of anything that moves and hits.</summary>
    public static Texture WarningStripes() => Stripes.Value;

    private static readonly Lazy<Texture> Stripes = new(() =>
    {
        const int size = 32;
        var t = new Texture(size, size, "Warning Stripes") { Mipmapped = true };
        var yellow = Color.FromHex("#f2c12e");
        var black = Color.FromHex("#1c1c1e");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x + y) / 8) % 2 == 0 ? yellow : black);
        t.Apply();
        return t;
    });

    /// <summary>A chequered band for the finish banner: <paramref name="across"/> squares by two.</summary>
    public static Texture Chequers(int across)
    {
        var t = new Texture(across, 2, "Chequers") { Smooth = false };
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < across; x++)
                t.SetPixel(x, y, ((x + y) & 1) == 0 ? Color.White : Color.FromHex("#141416"));
        t.Apply();
        return t;
    }
}
