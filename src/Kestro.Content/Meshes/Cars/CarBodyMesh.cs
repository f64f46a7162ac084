using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>Lofts the body shell from cross-sections along z, lays the livery on it, and cuts the glass from the same
/// surface so that the windows sit exactly on the body.</summary>
internal static class CarBodyMesh
{
    /// <summary>Cross-section points on each side (the section has twice as many columns plus the seam).</summary>
    public const int HalfColumns = 28;
    /// <summary>Wanted spacing of the cross-sections along the car (m); rows are even, their count follows the length.</summary>
    public const float RowSpacing = 0.065f;
    /// <summary>How far the glass stands off the shell (m).</summary>
    private const float GlassStandOff = 0.012f;
    /// <summary>The dark cabin colour keeps this far inside the glass edge (m), so no dark fringe shows round it.</summary>
    private const float CabinInset = 0.04f;

    /// <summary>The shell mesh (grid first, then livery) and the glass over its windows.</summary>
    public static (Mesh Body, Mesh Glass) Build(CarBodyShape shape, CarPaintScheme paint)
    {
        var spec = shape.Spec;
        var rows = Math.Max(8, (int)MathF.Ceiling(spec.Length / RowSpacing)) + 1;
        var cols = HalfColumns * 2 + 1;
        var half = new Vector2[HalfColumns + 1];
        var parts = new SectionPart[HalfColumns + 1];
        var builder = new PartMeshBuilder();

        for (var r = 0; r < rows; r++)
        {
            var z = GameMath.LerpUnclamped(shape.NoseZ, shape.TailZ, r / (float)(rows - 1));
            shape.Section(z, half, parts);
            for (var k = 0; k < cols; k++)
            {
                var side = k <= HalfColumns ? k : cols - 1 - k;
                var x = k <= HalfColumns ? half[side].X : -half[side].X;
                var p = new Vector3(x, half[side].Y, z);
                var inside = parts[side] != SectionPart.Floor && paint.Window(p) > CabinInset;
                builder.Add(p, Vector3.UnitY, inside ? CarPaintScheme.Cabin : paint.At(p, parts[side]));
            }
        }
        builder.GridQuads(0, rows, cols);
        builder.OrientOutward(0, new Vector3(0f, spec.Height * 0.4f, (shape.NoseZ + shape.TailZ) * 0.5f));
        Cap(builder, shape, 0, cols);
        Cap(builder, shape, (rows - 1) * cols, cols);
        builder.SmoothNormals();
        var shell = builder.TriangleCount;
        if (spec.Livery != CarLivery.Solid) builder.Overlay(0, shell, paint.Livery, spec.AccentColor, CarPaintScheme.LiveryLift);
        builder.Overlay(0, shell, paint.Grille, CarPaintScheme.GrilleColor, CarPaintScheme.LiveryLift);

        var glass = new PartMeshBuilder();
        builder.Overlay(0, shell, (p, _) => paint.Window(p), Color.White, GlassStandOff, glass);
        return (builder.Build($"{spec.Name} Body"), glass.Build($"{spec.Name} Glass"));
    }

    /// <summary>Closes an end of the shell with a fan from the middle of its last section.</summary>
    private static void Cap(PartMeshBuilder b, CarBodyShape shape, int ring, int cols)
    {
        var z = b[ring].Z;
        var centre = b.Add(new Vector3(0f, (shape.Bottom(z) + shape.Top(z)) * 0.5f, z), Vector3.UnitY, shape.Spec.BodyColor);
        var mark = b.TriangleCount;
        for (var k = 0; k + 1 < cols; k++) b.Triangle(centre, ring + k, ring + k + 1);
        // Seen from outside the fan must turn the same way as the shell; test it against the end's outward axis.
        var outward = z > 0f ? Vector3.UnitZ : -Vector3.UnitZ;
        b.OrientAlong(mark, outward);
    }
}
