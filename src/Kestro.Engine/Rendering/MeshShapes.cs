namespace Kestro.Engine;

/// <summary>Simple meshes built in code, subdivided so that the curved world and dents can bend them.
/// All wind clockwise seen from outside, with smooth normals on curved surfaces and hard edges on boxes.</summary>
public static class MeshShapes
{
    /// <summary>A flat grid facing up (+y), centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, int divisionsX = 1, int divisionsZ = 1, string name = "Plane")
    {
        var b = NewBuilder();
        Grid(b, Vector3.Zero, Vector3.UnitZ * (depth * 0.5f), Vector3.UnitX * (width * 0.5f), divisionsZ, divisionsX);
        return b.Build(name);
    }

    /// <summary>An upright grid in the x-y plane facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Panel(float width, float height, int divisionsX = 1, int divisionsY = 1, string name = "Panel")
    {
        var b = NewBuilder();
        Grid(b, Vector3.Zero, Vector3.UnitY * (height * 0.5f), Vector3.UnitX * (width * 0.5f), divisionsY, divisionsX);
        return b.Build(name);
    }

    /// <summary>A box centred on the origin, every face cut into <paramref name="divisions"/>² quads.</summary>
    public static Mesh Box(Vector3 size, int divisions = 1, string name = "Box")
    {
        var h = size * 0.5f;
        var b = NewBuilder();
        var x = Vector3.UnitX; var y = Vector3.UnitY; var z = Vector3.UnitZ;
        // Each face: centre, then two half-axes whose cross product is the outward normal.
        Grid(b, x * h.X, y * h.Y, z * h.Z, divisions, divisions);
        Grid(b, -x * h.X, z * h.Z, y * h.Y, divisions, divisions);
        Grid(b, y * h.Y, z * h.Z, x * h.X, divisions, divisions);
        Grid(b, -y * h.Y, x * h.X, z * h.Z, divisions, divisions);
        Grid(b, z * h.Z, x * h.X, y * h.Y, divisions, divisions);
        Grid(b, -z * h.Z, y * h.Y, x * h.X, divisions, divisions);
        return b.Build(name);
    }

    /// <summary>An upright cylinder centred on the origin, with capped ends.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, int rings = 1, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        var b = NewBuilder();
        var half = height * 0.5f;
        var first = b.VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var yy = -half + height * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                b.AddVertex(n * radius + new Vector3(0f, yy, 0f), n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var lo0 = first + r * row + s;
                var hi0 = lo0 + row;
                // Stepping to a smaller angle walks clockwise seen from outside.
                b.AddQuad(lo0 + 1, lo0, hi0, hi0 + 1);
            }
        Cap(b, radius, half, segments, top: true);
        Cap(b, radius, -half, segments, top: false);
        return b.Build(name);
    }

    /// <summary>A sphere of latitude rings and longitude segments, centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = NewBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(a), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(a));
                b.AddVertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var lo = r * row + s;
                var hi = lo + row;
                b.AddQuad(lo + 1, lo, hi, hi + 1);
            }
        return b.Build(name);
    }

    private static void Cap(MeshBuilder b, float radius, float y, int segments, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.AddVertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        var ring = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            var c = MathF.Cos(a); var sn = MathF.Sin(a);
            b.AddVertex(new Vector3(c * radius, y, sn * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (var s = 0; s < segments; s++)
        {
            if (top) b.AddTriangle(centre, ring + s + 1, ring + s);
            else b.AddTriangle(centre, ring + s, ring + s + 1);
        }
    }

    /// <summary>A grid around <paramref name="centre"/> spanning ±u and ±v; its front faces along u × v.</summary>
    private static void Grid(MeshBuilder b, Vector3 centre, Vector3 u, Vector3 v, int divU, int divV)
    {
        divU = Math.Max(1, divU);
        divV = Math.Max(1, divV);
        var n = Vector3.Normalize(Vector3.Cross(u, v));
        var first = b.VertexCount;
        for (var j = 0; j <= divV; j++)
            for (var i = 0; i <= divU; i++)
            {
                var fu = i / (float)divU; var fv = j / (float)divV;
                b.AddVertex(centre + u * (fu * 2f - 1f) + v * (fv * 2f - 1f), n, new Vector2(fu, fv));
            }
        var row = divU + 1;
        for (var j = 0; j < divV; j++)
            for (var i = 0; i < divU; i++)
            {
                var p0 = first + j * row + i;
                b.AddQuad(p0, p0 + 1, p0 + 1 + row, p0 + row);
            }
    }

    private static MeshBuilder NewBuilder() => new(MeshChannels.Normals | MeshChannels.UVs);
}
