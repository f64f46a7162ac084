namespace Kestro.Engine;

/// <summary>Names and constants of the lit shader's globals. The lit shader uses three of them to bend the world
/// with distance from the camera (the curved-world look):
/// offset = max(0, d − _Dist)² · <see cref="CurvatureScale"/>, where d is the horizontal distance of a vertex from the camera;
/// the vertex then moves down by _CurvatureY · offset and sideways along the camera's right by _CurvatureX · offset.
/// The values live on the host, in <see cref="ShaderGlobals"/>.</summary>
public static class Shader
{
    /// <summary>Global for the sideways bend.</summary>
    public const string CurvatureXName = "_CurvatureX";
    /// <summary>Global for the downward bend.</summary>
    public const string CurvatureYName = "_CurvatureY";
    /// <summary>Global for the distance the bend starts at, in metres.</summary>
    public const string DistName = "_Dist";
    /// <summary>Metres of bend per unit of curvature per square metre beyond _Dist.</summary>
    public const float CurvatureScale = 0.001f;

    /// <summary>Id of _CurvatureX in every host's globals.</summary>
    public const int CurvatureXId = 0;
    /// <summary>Id of _CurvatureY in every host's globals.</summary>
    public const int CurvatureYId = 1;
    /// <summary>Id of _Dist in every host's globals.</summary>
    public const int DistId = 2;
}

/// <summary>Global shader values of one host, set by name or id and read by every draw. The host runs on one thread,
/// so the values need no lock.</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<float> _values = new();

    internal ShaderGlobals()
    {
        // The curved-world ids are fixed so that code can name them as constants.
        PropertyToId(Shader.CurvatureXName);
        PropertyToId(Shader.CurvatureYName);
        PropertyToId(Shader.DistName);
    }

    /// <summary>A stable id for a global name, for setting it every frame without a lookup.</summary>
    public int PropertyToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_ids.TryGetValue(name, out var id)) return id;
        id = _values.Count;
        _ids[name] = id;
        _values.Add(0f);
        return id;
    }

    /// <summary>Sets a global by name.</summary>
    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    /// <summary>Sets a global by id; the value must be finite.</summary>
    public void SetFloat(int id, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "shader globals must be finite");
        _values[id] = value;
    }

    /// <summary>Reads a global by name (0 until set).</summary>
    public float GetFloat(string name) => GetFloat(PropertyToId(name));

    /// <summary>Reads a global by id.</summary>
    public float GetFloat(int id) => _values[id];

    /// <summary>The three curved-world globals as one value.</summary>
    public CurvedWorld Curvature => new(_values[Shader.CurvatureXId], _values[Shader.CurvatureYId], _values[Shader.DistId]);

    /// <summary>Sets every global back to 0 (a flat world).</summary>
    public void Reset()
    {
        for (var i = 0; i < _values.Count; i++) _values[i] = 0f;
    }

    /// <summary>How far the curved world moves a point at <paramref name="worldPoint"/> seen from a camera at
    /// <paramref name="cameraPosition"/> with horizontal right axis <paramref name="cameraRight"/> (the shader does the same).</summary>
    public Vector3 CurvatureOffset(Vector3 worldPoint, Vector3 cameraPosition, Vector3 cameraRight)
    {
        var dx = worldPoint.X - cameraPosition.X;
        var dz = worldPoint.Z - cameraPosition.Z;
        var beyond = MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - _values[Shader.DistId]);
        var k = beyond * beyond * Shader.CurvatureScale;
        return cameraRight * (_values[Shader.CurvatureXId] * k) - Vector3.UnitY * (_values[Shader.CurvatureYId] * k);
    }
}
