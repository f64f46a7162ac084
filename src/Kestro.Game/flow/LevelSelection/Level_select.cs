using System.Collections;
using System.Globalization;
using Kestro;
using Kestro.Engine;

/// <summary>The level list: lock images over the levels not reached yet, level buttons that record the choice, and
/// the start button that loads the chosen level behind a loading screen with a progress bar.</summary>
public sealed class Level_select : Component
{
    public SceneObject? main_menu, level_selection, loadingScreen;
    /// <summary>Lock image i lies over the button of level i + 1.</summary>
    public SceneObject[] Lock_imgs = [];
    /// <summary>The loading screen's bar; its fill follows the load's progress.</summary>
    public UiImage? loadingBar;
    /// <summary>Shows the load's progress in percent.</summary>
    public UiText? loadingPercent;
    /// <summary>Names the level being loaded.</summary>
    public UiText? loadingTitle;
    /// <summary>Highlight i marks the button of level i + 1 while it is the chosen one.</summary>
    public SceneObject[] Selection_marks = [];

    private SceneLoadOperation? _loading;

    private SavedProgress Progress => new(Host.Progress);

    /// <summary>The load the start button began, until the level replaces this scene.</summary>
    public SceneLoadOperation? Loading => _loading;

    protected override void OnStart()
    {
        // Finishing or skipping level k unlocks the list up to level k + 1: no reset of the finished level here.
        var reached = Progress.CurrentLevelNumber;
        for (var i = 0; i < Lock_imgs.Length; i++)
            if (i <= reached) Lock_imgs[i]?.SetActive(false);
        MarkChoice();
    }

    public void Select_Level(int Level_index)
    {
        var progress = Progress;
        progress.LevelIndexNumber = Level_index;
        MarkChoice();
    }

    public void Lvl_srt()
    {
        if (_loading is not null) return;
        loadingScreen?.SetActive(true);
        var level = LevelScenes.StartLevelFor(Progress.LevelIndexNumber);
        if (loadingTitle is not null) loadingTitle.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        SetProgress(0f);
        try { _loading = LevelScenes.LoadAsync(Host.Scenes, level); }
        catch (ArgumentException e)
        {
            // A level missing from this build: say which, and leave the player on the list.
            Log.Error($"Level {level} cannot be loaded: {e.Message}");
            loadingScreen?.SetActive(false);
            return;
        }
        StartRoutine(FollowLoad(_loading));
    }

    public void level_selection_to_main_menu()
    {
        level_selection?.SetActive(false);
        main_menu?.SetActive(true);
    }

    private IEnumerator FollowLoad(SceneLoadOperation load)
    {
        while (!load.IsDone)
        {
            SetProgress(load.Progress);
            yield return null;
        }
    }

    private void SetProgress(float progress)
    {
        if (loadingBar is not null) loadingBar.FillAmount = progress;
        if (loadingPercent is not null) loadingPercent.Text = MathF.Round(progress * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void MarkChoice()
    {
        var chosen = LevelScenes.StartLevelFor(Progress.LevelIndexNumber);
        for (var i = 0; i < Selection_marks.Length; i++) Selection_marks[i]?.SetActive(i + LevelScenes.FirstLevel == chosen);
    }
}
