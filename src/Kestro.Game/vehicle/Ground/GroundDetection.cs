using Kestro.Engine;

namespace Kestro;

/// <summary>The scene's surface registry: the default surface, and per scene object the surface entity it carries.</summary>
public sealed class GroundDetection : Singleton<GroundDetection>
{
    public GroundConfig DefaultGroundConfig = new();
    /// <summary>Every object a wheel has touched, with its entity or null; it only grows. It has room for every piece
    /// and prop of a level from the start, so wheels meeting new ground mid-drive do not grow it.</summary>
    [NotCopied] public readonly Dictionary<SceneObject, IGroundEntity?> GroundsDictionary = new(GroundsExpected, ReferenceEqualityComparer.Instance);
    private const int GroundsExpected = 512;
    private readonly List<GroundConfig> _surfaces = new();

    /// <summary>The surfaces the scene is built of, as its builder listed them, so that what a car needs for each
    /// (its tyre sounds) is made when the car starts rather than when a wheel first rolls onto one.</summary>
    public IReadOnlyList<GroundConfig> Surfaces => _surfaces;

    /// <summary>Lists <paramref name="surface"/> among the scene's surfaces (once).</summary>
    public void AddSurface(GroundConfig? surface)
    {
        if (surface is not null && !_surfaces.Contains(surface)) _surfaces.Add(surface);
    }

    /// <summary>The scene default surface; spawns the registry from its template when the scene has none.</summary>
    public static GroundConfig GetDefaultGroundConfig
    {
        get
        {
            if (Instance is null)
            {
                var template = B.ResourcesSettings.DefaultGroundDetection
                    ?? throw new InvalidOperationException("ResourcesSettings.DefaultGroundDetection is not set");
                var host = EngineHost.Current ?? throw new InvalidOperationException("No running engine to create GroundDetection in");
                host.Spawn(template);
                host.Log.Info("GroundDetection has been created");
            }
            return Instance!.DefaultGroundConfig;
        }
    }

    /// <summary>The surface entity of <paramref name="go"/>, looked up once per object and cached.</summary>
    public static IGroundEntity? GetGroundEntity(SceneObject go)
    {
        var instance = Instance;
        if (instance is null)
        {
            EngineHost.Current?.Log.Error("Scene without GroundDetection");
            return null;
        }
        if (instance.GroundsDictionary.TryGetValue(go, out var cached)) return cached;
        var entity = go.GetComponent<IGroundEntity>();
        instance.GroundsDictionary[go] = entity;
        return entity;
    }
}
