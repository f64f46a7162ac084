namespace Kestro.Engine;

/// <summary>The build list and scene loading. Loads take effect at the end of the frame; objects kept across loads move to the new scene.</summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    // Made with room: the first object kept (an advert's cover at a level's finish) should not grow it.
    private readonly HashSet<SceneObject> _survivors = new(8);
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private SceneLoadOperation? _pendingPlain;
    private SceneLoadOperation? _builtAhead;

    internal SceneManager(EngineHost host) => _host = host;

    /// <summary>The scenes this game can load.</summary>
    public SceneCatalogue Catalogue { get; } = new();

    /// <summary>Scenes by build index: 0 the main menu, then the levels.</summary>
    public IReadOnlyList<SceneDefinition> BuildList => Catalogue.BuildList;
    /// <summary>Scenes loadable by name only (test scenes).</summary>
    public IReadOnlyCollection<SceneDefinition> ExtraScenes => Catalogue.ExtraScenes;

    /// <summary>Raised after a new scene became active (build index, or −1 for a named scene).</summary>
    public event Action<Scene>? SceneLoaded;

    public void AddToBuildList(SceneDefinition scene) => Catalogue.AddToBuildList(scene);
    public void AddExtra(SceneDefinition scene) => Catalogue.AddExtra(scene);

    public bool TryResolve(string nameOrIndex, out SceneDefinition? definition, out int buildIndex) =>
        Catalogue.TryResolve(nameOrIndex, out definition, out buildIndex);

    /// <summary>Every scene name the game can load, for messages.</summary>
    public string DescribeScenes() => Catalogue.Describe();

    /// <summary>Keeps a root object (and its children) alive through scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Root;
        _survivors.Add(root);
    }

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene at build index {buildIndex}; scenes: {DescribeScenes()}");
        _pendingPlain = new SceneLoadOperation(BuildList[buildIndex], buildIndex);
    }

    public void Load(string nameOrIndex)
    {
        if (!TryResolve(nameOrIndex, out var def, out var index)) throw new ArgumentException($"unknown scene '{nameOrIndex}'; scenes: {DescribeScenes()}", nameof(nameOrIndex));
        _pendingPlain = new SceneLoadOperation(def!, index);
    }

    /// <summary>Builds a scene over the coming frames and swaps it in when built (and activation is allowed). A scene
    /// started with <see cref="BuildAhead"/> is taken as far as its worker got.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene at build index {buildIndex}; scenes: {DescribeScenes()}");
        var op = TakeBuiltAhead(buildIndex) ?? new SceneLoadOperation(BuildList[buildIndex], buildIndex);
        _asyncLoads.Add(op);
        return op;
    }

    /// <summary>Starts building scene <paramref name="buildIndex"/> on a worker thread now, while the main thread is
    /// busy elsewhere (opening the window), so that a later <see cref="LoadAsync(int)"/> of it finds the work done. The
    /// worker runs the builder's steps until one yields <paramref name="workerShare"/> or more; the steps after that run
    /// on the main thread as in any asynchronous load. The steps before it must touch only the objects they make (and
    /// class-wide data that is safe to share), never the running scene or the engine's systems.</summary>
    public void BuildAhead(int buildIndex, float workerShare)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene at build index {buildIndex}; scenes: {DescribeScenes()}");
        // Made here, so the worker never races the main thread to make them.
        _ = _host.Platform;
        var op = new SceneLoadOperation(BuildList[buildIndex], buildIndex);
        op.Context = new SceneBuildContext(_host, op.Definition.Name, buildIndex);
        op.Builder = op.Definition.Build(op.Context).GetEnumerator();
        op.Worker = Task.Run(() =>
        {
            EngineHost.BindToThisThread(_host);
            try
            {
                while (op.Progress < 0.9f && op.BuiltShare < workerShare) StepBuilder(op);
            }
            finally { EngineHost.BindToThisThread(null); }
        });
        _builtAhead = op;
    }

    /// <summary>The scene built ahead when it is <paramref name="buildIndex"/>; a scene built ahead and not asked for
    /// first is dropped (its objects never joined a scene).</summary>
    private SceneLoadOperation? TakeBuiltAhead(int buildIndex)
    {
        var op = _builtAhead;
        _builtAhead = null;
        return op is not null && op.BuildIndex == buildIndex ? op : null;
    }

    public SceneLoadOperation LoadAsync(string nameOrIndex)
    {
        if (!TryResolve(nameOrIndex, out var def, out var index)) throw new ArgumentException($"unknown scene '{nameOrIndex}'; scenes: {DescribeScenes()}", nameof(nameOrIndex));
        var op = (index >= 0 ? TakeBuiltAhead(index) : null) ?? new SceneLoadOperation(def!, index);
        _asyncLoads.Add(op);
        return op;
    }

    /// <summary>Loads a scene right now (start-up and tests); inside a frame prefer <see cref="Load(int)"/>.</summary>
    public void LoadNow(string nameOrIndex)
    {
        Load(nameOrIndex);
        ProcessPending();
    }

    /// <summary>Loads a scene that is on neither list right now (a loading screen made for one start, say).</summary>
    public void LoadNow(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        _pendingPlain = new SceneLoadOperation(definition, -1);
        ProcessPending();
    }

    internal void ProcessPending()
    {
        // An asynchronous load builds one step per frame, once a worker building it ahead is through with it.
        for (var i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            if (op.Worker is { IsCompleted: false }) continue;
            if (op.Progress < 0.9f) StepBuilder(op);
        }
        if (_pendingPlain is { } plain)
        {
            _pendingPlain = null;
            while (plain.Progress < 0.9f) StepBuilder(plain);
            Activate(plain);
            // A plain load replaces whatever asynchronous load was still on its way.
            _asyncLoads.Clear();
            return;
        }
        for (var i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            if (op.Progress >= 0.9f && op.AllowSceneActivation && op.Worker is not { IsCompleted: false })
            {
                _asyncLoads.RemoveAt(i);
                Activate(op);
                return; // one scene change per frame
            }
        }
    }

    private void StepBuilder(SceneLoadOperation op)
    {
        op.Context ??= new SceneBuildContext(_host, op.Definition.Name, op.BuildIndex);
        op.Builder ??= op.Definition.Build(op.Context).GetEnumerator();
        bool more;
        try { more = op.Builder.MoveNext(); }
        catch (Exception e)
        {
            _host.Log.Error($"Building scene '{op.SceneName}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            more = false;
        }
        if (more) op.BuiltShare = op.Builder.Current;
        op.Progress = more ? 0.9f * Math.Clamp(op.Builder.Current, 0f, 1f) : 0.9f;
        if (!more) op.Progress = 0.9f;
        else if (op.Progress >= 0.9f) op.Progress = 0.899f; // done only when the builder ends
    }

    private void Activate(SceneLoadOperation op)
    {
        var old = _host.ActiveScene;
        var scene = new Scene(op.Definition.Name, op.BuildIndex, _host);

        // Unload: everything that does not survive is destroyed now, with its hooks.
        var roots = new List<SceneObject>(old.Roots);
        foreach (var root in roots)
        {
            if (_survivors.Contains(root) && !root.IsDestroyed) continue;
            _host.DestroyObjectNow(root);
        }
        _survivors.RemoveWhere(static s => s.IsDestroyed);
        _host.ActiveScene = scene;
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            old.RemoveRoot(root);
            scene.AddRoot(root);
            root.SetSceneRecursive(scene, _host);
        }
        for (var i = 0; i < _host.Systems.Count; i++)
        {
            try { _host.Systems[i].SceneChanged(scene); }
            catch (Exception e) { _host.Log.Error($"{_host.Systems[i].GetType().Name} scene change failed: {e.Message}"); }
        }
        // The look is in place before the new objects come alive, so their creation hooks can change it.
        _host.ApplyLook(op.Context!.Look);
        foreach (var root in op.Context.Roots)
            if (!root.IsDestroyed) scene.Add(root);
        _host.ReserveHookRoom();
        _host.Log.Info($"Scene loaded: {scene}");
        _host.Stats.SceneStarted(_host.Time.FrameSeconds);
        _host.Events.Record("scene_loaded", ("scene", scene.BuildIndex >= 0 ? scene.BuildIndex : scene.Name), ("sceneName", scene.Name));
        op.Complete();
        SceneLoaded?.Invoke(scene);
    }
}
