using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>The materials of the car models. Colours live in the vertex colours, so the shared materials are white
/// and differ in how they catch the light; paint and glass are made per car, and every lamp gets its own.</summary>
public static class CarMaterials
{
    public const float PaintSpecular = 0.45f;
    public const float TrimSpecular = 0.2f;
    public const float MetalSpecular = 0.8f;
    public const float TyreSpecular = 0.05f;
    public const float GlassSpecular = 0.9f;
    public const float LampSpecular = 0.7f;

    /// <summary>Black rubber, shared by every tyre.</summary>
    public static readonly Material Tyre = new("Car Tyre", new Color(0.11f, 0.11f, 0.12f)) { Specular = TyreSpecular };
    /// <summary>Plastic and dull metal (bumpers, racks, flaps, the steering wheel), tinted by vertex colour.</summary>
    public static readonly Material Trim = new("Car Trim", Color.White) { Specular = TrimSpecular };
    /// <summary>Polished metal (rims, brake parts), tinted by vertex colour.</summary>
    public static readonly Material Metal = new("Car Metal", Color.White) { Specular = MetalSpecular };

    /// <summary>A car's own paint: white, the body colours are in the vertex colours.</summary>
    public static Material Paint(CarModelSpec spec) => new($"{spec.Name} Paint", Color.White) { Specular = PaintSpecular };

    /// <summary>A car's tinted see-through glass.</summary>
    public static Material Glass(CarModelSpec spec) => new($"{spec.Name} Glass", spec.GlassTint)
    {
        Transparent = true,
        DoubleSided = true,
        Specular = GlassSpecular,
    };

    /// <summary>A lamp lens that the lighting code can light alone (set its emission colour).</summary>
    public static Material Lamp(string name, Color lens) => new(name, lens) { Specular = LampSpecular };
}
