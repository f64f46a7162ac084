namespace Kestro;

/// <summary>A scene chosen by a designer, by the name the scene loader knows it under.</summary>
public struct SceneField
{
    /// <summary>Editor-side reference to the scene; kept for designers, unused at run time.</summary>
    public object? SceneAsset;
    public string SceneName;

    public SceneField(string sceneName)
    {
        SceneAsset = null;
        SceneName = sceneName;
    }

    public static implicit operator string(SceneField field) => field.SceneName;
    public override readonly string ToString() => SceneName;
}
