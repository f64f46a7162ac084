namespace Kestro.Engine;

/// <summary>A scene the game can load: a name and the code that builds its objects.
/// A builder may yield its progress (0..1) to spread an asynchronous load over several frames.</summary>
public sealed class SceneDefinition
{
    private readonly Func<SceneBuildContext, IEnumerable<float>> _build;

    public SceneDefinition(string name, Func<SceneBuildContext, IEnumerable<float>> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _build = build;
    }

    /// <summary>A scene whose builder runs in one go.</summary>
    public SceneDefinition(string name, Action<SceneBuildContext> build)
        : this(name, ctx => RunOnce(build, ctx)) { }

    public string Name { get; }

    internal IEnumerable<float> Build(SceneBuildContext context) => _build(context);

    private static IEnumerable<float> RunOnce(Action<SceneBuildContext> build, SceneBuildContext ctx)
    {
        build(ctx);
        yield return 1f;
    }
}

/// <summary>What a scene builder gets: the engine and a list for the scene's root objects.
/// Roots stay detached (no hooks run) until the whole scene is built and activated.</summary>
public sealed class SceneBuildContext
{
    private readonly List<SceneObject> _roots = new();

    internal SceneBuildContext(EngineHost host, string name, int buildIndex)
    {
        Host = host;
        SceneName = name;
        BuildIndex = buildIndex;
    }

    public EngineHost Host { get; }
    public string SceneName { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The scene's sky, fog, ambient light, sun and bend, applied when the scene becomes active (the
    /// running scene keeps its look while an asynchronous load builds).</summary>
    public SceneLook Look { get; set; } = SceneLook.Default;

    /// <summary>Adds a root object to the scene being built.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Parent is not null) throw new InvalidOperationException($"'{root.Name}' has a parent; add its root");
        _roots.Add(root);
        return root;
    }

    public SceneObject Create(string name) => Add(new SceneObject(name));

    /// <summary>Drops every root built so far (a builder that fails half-way leaves an empty scene, not a broken one).</summary>
    public void Discard() => _roots.Clear();
}
