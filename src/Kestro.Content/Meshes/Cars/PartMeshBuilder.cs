using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>Collects vertices (position, normal, colour) and clockwise triangles for one car part, with the few
/// primitives the parts are made of. Triangle (a, b, c) faces along (b − a) × (c − a).</summary>
internal sealed class PartMeshBuilder
{
    private readonly MeshBuilder _mesh = new(MeshChannels.Normals | MeshChannels.Colors);

    public int Count => _mesh.VertexCount;

    /// <summary>Colour given to vertices added from now on.</summary>
    public Color Paint { get => _mesh.Paint; set => _mesh.Paint = value; }

    public int Add(Vector3 p, Vector3 n) => _mesh.AddVertex(p, n);

    public int Add(Vector3 p, Vector3 n, Color c) => _mesh.AddVertex(p, n, c);

    public void Triangle(int a, int b, int c) => _mesh.AddTriangle(a, b, c);

    /// <summary>Corners clockwise seen from the front.</summary>
    public void Quad(int a, int b, int c, int d) => _mesh.AddQuad(a, b, c, d);

    /// <summary>Quads over a grid of vertices laid out row by row from <paramref name="first"/>; rows × cols vertices.
    /// The faces look along (next column − here) × (next row − here) unless <paramref name="flip"/>.</summary>
    public void GridQuads(int first, int rows, int cols, bool flip = false)
    {
        for (var r = 0; r + 1 < rows; r++)
            for (var k = 0; k + 1 < cols; k++)
            {
                var a = first + r * cols + k;
                var b = a + 1;
                var c = a + cols + 1;
                var d = a + cols;
                if (flip) Quad(a, d, c, b);
                else Quad(a, b, c, d);
            }
    }

    /// <summary>A box with hard edges, turned by <paramref name="rotation"/> about its centre.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var h = size * 0.5f;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var (u, v) = Tangents(n);
            var c = n * Vector3.Dot(Vector3.Abs(n), h);
            var uu = u * Vector3.Dot(Vector3.Abs(u), h);
            var vv = v * Vector3.Dot(Vector3.Abs(v), h);
            var nn = Vector3.Transform(n, rotation);
            var a = Add(centre + Vector3.Transform(c - uu - vv, rotation), nn);
            var b = Add(centre + Vector3.Transform(c + uu - vv, rotation), nn);
            var cc = Add(centre + Vector3.Transform(c + uu + vv, rotation), nn);
            var d = Add(centre + Vector3.Transform(c - uu + vv, rotation), nn);
            Quad(a, b, cc, d);
        }
    }

    public void Box(Vector3 centre, Vector3 size) => Box(centre, size, Quaternion.Identity);

    /// <summary>An ellipsoid with exact normals, squashed along its half-sizes.</summary>
    public void Ellipsoid(Vector3 centre, Vector3 half, int segments, int rings)
    {
        var first = Count;
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(polar) * MathF.Cos(a), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(a));
                var n = Vector3.Normalize(unit / half);
                Add(centre + unit * half, IsFinite(n) ? n : unit);
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var lo = first + r * row + s;
                var hi = lo + row;
                Quad(lo + 1, lo, hi, hi + 1);
            }
    }

    /// <summary>A round tube along the x axis from <paramref name="x0"/> to <paramref name="x1"/> at (y, z), capped.</summary>
    public void CylinderX(float x0, float x1, float y, float z, float radius, int segments)
    {
        var first = Count;
        for (var end = 0; end < 2; end++)
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var n = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                Add(new Vector3(end == 0 ? x0 : x1, y, z) + n * radius, n);
            }
        var row = segments + 1;
        for (var s = 0; s < segments; s++) Quad(first + s, first + s + 1, first + row + s + 1, first + row + s);
        Disc(new Vector3(x1, y, z), Vector3.UnitX, radius, segments);
        Disc(new Vector3(x0, y, z), -Vector3.UnitX, radius, segments);
    }

    /// <summary>An open tube round the x axis from <paramref name="x0"/> to <paramref name="x1"/>, facing out or in.</summary>
    public void CylinderXOpen(float x0, float x1, float radius, int segments, bool facingAxle)
    {
        var first = Count;
        for (var end = 0; end < 2; end++)
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var n = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                Add(new Vector3(end == 0 ? x0 : x1, 0f, 0f) + n * radius, facingAxle ? -n : n);
            }
        var row = segments + 1;
        for (var s = 0; s < segments; s++)
        {
            if (facingAxle) Quad(first + s, first + row + s, first + row + s + 1, first + s + 1);
            else Quad(first + s, first + s + 1, first + row + s + 1, first + row + s);
        }
    }

    /// <summary>A tube between two points, capped at both ends.</summary>
    public void Tube(Vector3 from, Vector3 to, float radius, int segments)
    {
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-5f) return;
        var rotation = Rotations.FromToRotation(Vector3.UnitX, axis / length);
        var first = Count;
        for (var end = 0; end < 2; end++)
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var n = Vector3.Transform(new Vector3(0f, MathF.Cos(a), MathF.Sin(a)), rotation);
                Add((end == 0 ? from : to) + n * radius, n);
            }
        var row = segments + 1;
        for (var s = 0; s < segments; s++) Quad(first + s, first + s + 1, first + row + s + 1, first + row + s);
    }

    /// <summary>A flat round disc facing <paramref name="normal"/>.</summary>
    public void Disc(Vector3 centre, Vector3 normal, float radius, int segments)
    {
        var (u, v) = Tangents(normal);
        var c = Add(centre, normal);
        var ring = Count;
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            Add(centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius, normal);
        }
        for (var s = 0; s < segments; s++) Triangle(c, ring + s, ring + s + 1);
    }

    /// <summary>A flat ring between two radii facing <paramref name="normal"/>.</summary>
    public void Annulus(Vector3 centre, Vector3 normal, float inner, float outer, int segments)
    {
        var (u, v) = Tangents(normal);
        var first = Count;
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
            Add(centre + dir * inner, normal);
            Add(centre + dir * outer, normal);
        }
        for (var s = 0; s < segments; s++)
        {
            var i0 = first + s * 2;
            Quad(i0, i0 + 1, i0 + 3, i0 + 2);
        }
    }

    /// <summary>Two unit tangents with u × v = n.</summary>
    public static (Vector3 U, Vector3 V) Tangents(Vector3 n)
    {
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, n));
        var v = Vector3.Cross(n, u);
        return (u, v);
    }

    /// <summary>Copies another builder's geometry in, mirrored across x = 0 when asked (winding kept front-facing).</summary>
    public void Append(PartMeshBuilder other, bool mirrorX = false)
    {
        var offset = Count;
        var flipX = new Vector3(-1f, 1f, 1f);
        for (var i = 0; i < other._mesh.VertexCount; i++)
            Add(mirrorX ? other._mesh.Positions[i] * flipX : other._mesh.Positions[i], mirrorX ? other._mesh.Normals[i] * flipX : other._mesh.Normals[i], other._mesh.Colors[i]);
        for (var i = 0; i < other._mesh.Indices.Length; i += 3)
        {
            if (mirrorX) Triangle(offset + other._mesh.Indices[i], offset + other._mesh.Indices[i + 2], offset + other._mesh.Indices[i + 1]);
            else Triangle(offset + other._mesh.Indices[i], offset + other._mesh.Indices[i + 1], offset + other._mesh.Indices[i + 2]);
        }
    }

    /// <summary>Index of the next triangle, to mark the start of a run for <see cref="OrientOutward"/>.</summary>
    public int TriangleCount => _mesh.Indices.Length / 3;

    /// <summary>Turns the triangles from <paramref name="firstTriangle"/> on so that, taken together, they face away from
    /// <paramref name="inside"/> (their signed volume about it is positive). Lofted and swept shapes use this so that no
    /// winding has to be worked out by hand.</summary>
    public void OrientOutward(int firstTriangle, Vector3 inside)
    {
        var volume = 0f;
        for (var i = firstTriangle * 3; i < _mesh.Indices.Length; i += 3)
        {
            var a = _mesh.Positions[_mesh.Indices[i]] - inside;
            var b = _mesh.Positions[_mesh.Indices[i + 1]] - inside;
            var c = _mesh.Positions[_mesh.Indices[i + 2]] - inside;
            volume += Vector3.Dot(a, Vector3.Cross(b - a, c - a));
        }
        if (volume >= 0f) return;
        for (var i = firstTriangle * 3; i < _mesh.Indices.Length; i += 3) (_mesh.Indices[i + 1], _mesh.Indices[i + 2]) = (_mesh.Indices[i + 2], _mesh.Indices[i + 1]);
    }

    /// <summary>A ring (torus) around the z axis through <paramref name="centre"/>.</summary>
    public void TorusZ(Vector3 centre, float ringRadius, float tubeRadius, int segments, int sides)
    {
        var first = Count;
        var mark = TriangleCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (var k = 0; k <= sides; k++)
            {
                var b = MathF.Tau * k / sides;
                var n = dir * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
                Add(centre + dir * ringRadius + n * tubeRadius, n);
            }
        }
        GridQuads(first, segments + 1, sides + 1);
        // Each tube slice faces away from its own ring centre line; orient against the ring's middle point.
        var ok = 0f;
        for (var i = mark * 3; i < _mesh.Indices.Length; i += 3)
            ok += Vector3.Dot(_mesh.Normals[_mesh.Indices[i]], Vector3.Cross(_mesh.Positions[_mesh.Indices[i + 1]] - _mesh.Positions[_mesh.Indices[i]], _mesh.Positions[_mesh.Indices[i + 2]] - _mesh.Positions[_mesh.Indices[i]]));
        if (ok < 0f)
            for (var i = mark * 3; i < _mesh.Indices.Length; i += 3) (_mesh.Indices[i + 1], _mesh.Indices[i + 2]) = (_mesh.Indices[i + 2], _mesh.Indices[i + 1]);
    }

    /// <summary>Turns triangles from <paramref name="firstTriangle"/> on so that their faces agree with the vertex normals.</summary>
    public void OrientByNormals(int firstTriangle)
    {
        for (var i = firstTriangle * 3; i < _mesh.Indices.Length; i += 3)
        {
            var face = Vector3.Cross(_mesh.Positions[_mesh.Indices[i + 1]] - _mesh.Positions[_mesh.Indices[i]], _mesh.Positions[_mesh.Indices[i + 2]] - _mesh.Positions[_mesh.Indices[i]]);
            var n = _mesh.Normals[_mesh.Indices[i]] + _mesh.Normals[_mesh.Indices[i + 1]] + _mesh.Normals[_mesh.Indices[i + 2]];
            if (Vector3.Dot(face, n) < 0f) (_mesh.Indices[i + 1], _mesh.Indices[i + 2]) = (_mesh.Indices[i + 2], _mesh.Indices[i + 1]);
        }
    }

    /// <summary>Recomputes smooth normals from the faces (area-weighted) and gives vertices at one place one normal.</summary>
    public void SmoothNormals()
    {
        var sums = new Vector3[_mesh.VertexCount];
        for (var i = 0; i < _mesh.Indices.Length; i += 3)
        {
            int a = _mesh.Indices[i], b = _mesh.Indices[i + 1], c = _mesh.Indices[i + 2];
            var face = Vector3.Cross(_mesh.Positions[b] - _mesh.Positions[a], _mesh.Positions[c] - _mesh.Positions[a]);
            sums[a] += face; sums[b] += face; sums[c] += face;
        }
        const float cell = 1e-4f;
        var groups = new Dictionary<(int, int, int), Vector3>(_mesh.VertexCount);
        for (var i = 0; i < _mesh.VertexCount; i++)
        {
            var key = Key(_mesh.Positions[i]);
            groups[key] = groups.TryGetValue(key, out var sum) ? sum + sums[i] : sums[i];
        }
        for (var i = 0; i < _mesh.VertexCount; i++)
        {
            var sum = groups[Key(_mesh.Positions[i])];
            var len = sum.Length();
            _mesh.Normals[i] = len > 1e-12f ? sum / len : Vector3.UnitY;
        }
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X / cell), (int)MathF.Round(p.Y / cell), (int)MathF.Round(p.Z / cell));
    }

    /// <summary>Copies the part of triangles [<paramref name="firstTriangle"/>, <paramref name="endTriangle"/>) where
    /// <paramref name="inside"/> (of position and normal) is at least 0, cut cleanly along its zero line, lifted off the
    /// surface along the normals, into <paramref name="target"/> (this builder when null). Glass, stripes and bands are
    /// laid on the body this way, so their edges are straight whatever the grid.</summary>
    public void Overlay(int firstTriangle, int endTriangle, Func<Vector3, Vector3, float> inside, Color color, float lift, PartMeshBuilder? target = null)
    {
        target ??= this;
        var count = _mesh.VertexCount;
        var f = new float[count];
        for (var i = 0; i < count; i++) f[i] = inside(_mesh.Positions[i], _mesh.Normals[i]);
        // Overlay vertices are shared: one per original corner kept, one per cut edge.
        var corners = new Dictionary<int, int>();
        var cuts = new Dictionary<(int, int), int>();
        Span<int> poly = stackalloc int[4];
        Span<int> corner = stackalloc int[3];
        for (var t = firstTriangle; t < endTriangle; t++)
        {
            corner[0] = _mesh.Indices[t * 3]; corner[1] = _mesh.Indices[t * 3 + 1]; corner[2] = _mesh.Indices[t * 3 + 2];
            if (f[corner[0]] < 0f && f[corner[1]] < 0f && f[corner[2]] < 0f) continue;
            var m = 0;
            for (var e = 0; e < 3; e++)
            {
                int a = corner[e], b = corner[(e + 1) % 3];
                float fa = f[a], fb = f[b];
                if (fa >= 0f && m < 4)
                {
                    if (!corners.TryGetValue(a, out var kept))
                        corners[a] = kept = target.Add(_mesh.Positions[a] + _mesh.Normals[a] * lift, _mesh.Normals[a], color);
                    poly[m++] = kept;
                }
                if ((fa >= 0f) != (fb >= 0f) && m < 4)
                {
                    var key = a < b ? (a, b) : (b, a);
                    if (!cuts.TryGetValue(key, out var cut))
                    {
                        var k = f[key.Item1] / (f[key.Item1] - f[key.Item2]);
                        var n = Vector3.Normalize(Vector3.Lerp(_mesh.Normals[key.Item1], _mesh.Normals[key.Item2], k));
                        cuts[key] = cut = target.Add(Vector3.Lerp(_mesh.Positions[key.Item1], _mesh.Positions[key.Item2], k) + n * lift, n, color);
                    }
                    poly[m++] = cut;
                }
            }
            for (var i = 1; i + 1 < m; i++) target.Triangle(poly[0], poly[i], poly[i + 1]);
        }
    }

    /// <summary>The colour of vertex <paramref name="index"/>.</summary>
    public Color ColorOf(int index) => _mesh.Colors[index];

    /// <summary>Sets the colour of vertex <paramref name="index"/>.</summary>
    public void SetColor(int index, Color color) => _mesh.Colors[index] = color;

    /// <summary>Turns triangles from <paramref name="firstTriangle"/> on so that together they face along <paramref name="direction"/>.</summary>
    public void OrientAlong(int firstTriangle, Vector3 direction)
    {
        var sum = 0f;
        for (var i = firstTriangle * 3; i < _mesh.Indices.Length; i += 3)
            sum += Vector3.Dot(direction, Vector3.Cross(_mesh.Positions[_mesh.Indices[i + 1]] - _mesh.Positions[_mesh.Indices[i]], _mesh.Positions[_mesh.Indices[i + 2]] - _mesh.Positions[_mesh.Indices[i]]));
        if (sum >= 0f) return;
        for (var i = firstTriangle * 3; i < _mesh.Indices.Length; i += 3) (_mesh.Indices[i + 1], _mesh.Indices[i + 2]) = (_mesh.Indices[i + 2], _mesh.Indices[i + 1]);
    }

    /// <summary>Moves vertex <paramref name="index"/>.</summary>
    public Vector3 this[int index] { get => _mesh.Positions[index]; set => _mesh.Positions[index] = value; }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The finished mesh; <paramref name="smooth"/> first recomputes normals from the faces (see <see cref="SmoothNormals"/>).</summary>
    public Mesh Build(string name, bool smooth = false)
    {
        if (smooth) SmoothNormals();
        return _mesh.Build(name);
    }
}
