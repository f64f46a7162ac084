namespace Kestro.Engine;

/// <summary>The scenes a game can load: the build list (by index and name) and the scenes loadable by name only.
/// Needs no engine, so a command line can be checked against it before anything starts.</summary>
public sealed class SceneCatalogue
{
    private readonly List<SceneDefinition> _buildList = new();
    private readonly Dictionary<string, SceneDefinition> _extraScenes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Scenes by build index: 0 the main menu, then the levels.</summary>
    public IReadOnlyList<SceneDefinition> BuildList => _buildList;
    /// <summary>Scenes loadable by name only (test scenes).</summary>
    public IReadOnlyCollection<SceneDefinition> ExtraScenes => _extraScenes.Values;

    public void AddToBuildList(SceneDefinition scene) => _buildList.Add(scene);
    public void AddExtra(SceneDefinition scene) => _extraScenes[scene.Name] = scene;

    /// <summary>A build index, a build-list scene's name or an extra scene's name (names in any case).</summary>
    public bool TryResolve(string nameOrIndex, out SceneDefinition? definition, out int buildIndex)
    {
        definition = null;
        buildIndex = -1;
        if (int.TryParse(nameOrIndex, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var index))
        {
            if (index < 0 || index >= _buildList.Count) return false;
            definition = _buildList[index];
            buildIndex = index;
            return true;
        }
        for (var i = 0; i < _buildList.Count; i++)
            if (string.Equals(_buildList[i].Name, nameOrIndex, StringComparison.OrdinalIgnoreCase)) { definition = _buildList[i]; buildIndex = i; return true; }
        if (_extraScenes.TryGetValue(nameOrIndex, out var extra)) { definition = extra; return true; }
        return false;
    }

    /// <summary>Every scene name the game can load, for messages.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        for (var i = 0; i < _buildList.Count; i++) parts.Add($"{i} ({_buildList[i].Name})");
        foreach (var e in _extraScenes.Values) parts.Add(e.Name);
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }
}
