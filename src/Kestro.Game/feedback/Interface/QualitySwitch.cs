using System.Globalization;
using Kestro.Engine;

namespace Kestro;

/// <summary>A button that steps through the engine's graphics quality levels and remembers the choice ("Quality").</summary>
public sealed class QualitySwitch : Component, IPointerHandler
{
    public const string LabelFormat = "Quality: {0}";

    /// <summary>Shows the quality level's name.</summary>
    public UiText? CurrentFpsText;

    /// <summary>Raised after a click changed the level, with the new index.</summary>
    public event Action<int>? ChangedAction;

    /// <summary>The saved level; an unusable one reads as the engine's default.</summary>
    public int QualityIndex
    {
        get => PlayerSettings.Quality(Host);
        set => Host.Progress.SetInt(SavedProgress.QualityKey, value);
    }

    protected override void OnStart()
    {
        Host.Quality.SetQualityLevel(QualityIndex);
        ShowLevel();
    }

    public void OnPointerClick(PointerEventData pointer) => Next();

    /// <summary>The click: the next level, after the highest the lowest.</summary>
    public void Next()
    {
        var next = (QualityIndex + 1).Repeat(0, Host.Quality.Names.Count - 1);
        QualityIndex = next;
        Host.Quality.SetQualityLevel(next);
        ShowLevel();
        ChangedAction.SafeInvoke(next);
    }

    private void ShowLevel()
    {
        if (CurrentFpsText is not null)
            CurrentFpsText.Text = string.Format(CultureInfo.InvariantCulture, LabelFormat, Host.Quality.Names[Host.Quality.Level]);
    }
}
