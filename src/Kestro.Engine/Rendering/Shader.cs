namespace Kestro.Engine;

/// <summary>Global shader values, set by name and read by every draw. The lit shader uses three of them to bend the world
/// with distance from the camera (the curved-world look):
/// offset = max(0, d − _Dist)² · <see cref="CurvatureScale"/>, where d is the horizontal distance of a vertex from the camera;
/// the vertex then moves down by _CurvatureY · offset and sideways along the camera's right by _CurvatureX · offset.</summary>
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

    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<float> Values = new();
    private static readonly object Gate = new();

    /// <summary>Id of _CurvatureX.</summary>
    public static readonly int CurvatureXId = PropertyToId(CurvatureXName);
    /// <summary>Id of _CurvatureY.</summary>
    public static readonly int CurvatureYId = PropertyToId(CurvatureYName);
    /// <summary>Id of _Dist.</summary>
    public static readonly int DistId = PropertyToId(DistName);

    /// <summary>A stable id for a global name, for setting it every frame without a lookup.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Values.Count;
            Ids[name] = id;
            Values.Add(0f);
            return id;
        }
    }

    /// <summary>Sets a global by name.</summary>
    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToId(name), value);

    /// <summary>Sets a global by id; the value must be finite.</summary>
    public static void SetGlobalFloat(int id, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "shader globals must be finite");
        lock (Gate) Values[id] = value;
    }

    /// <summary>Reads a global by name (0 until set).</summary>
    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToId(name));

    /// <summary>Reads a global by id.</summary>
    public static float GetGlobalFloat(int id)
    {
        lock (Gate) return Values[id];
    }

    /// <summary>Sets every global back to 0 (a flat world).</summary>
    public static void ResetGlobals()
    {
        lock (Gate)
            for (var i = 0; i < Values.Count; i++) Values[i] = 0f;
    }

    /// <summary>How far the curved world moves a point at <paramref name="worldPoint"/> seen from a camera at
    /// <paramref name="cameraPosition"/> with horizontal right axis <paramref name="cameraRight"/> (the shader does the same).</summary>
    public static Vector3 CurvatureOffset(Vector3 worldPoint, Vector3 cameraPosition, Vector3 cameraRight)
    {
        var dx = worldPoint.X - cameraPosition.X;
        var dz = worldPoint.Z - cameraPosition.Z;
        var beyond = MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - GetGlobalFloat(DistId));
        var k = beyond * beyond * CurvatureScale;
        return cameraRight * (GetGlobalFloat(CurvatureXId) * k) - Vector3.UnitY * (GetGlobalFloat(CurvatureYId) * k);
    }
}
