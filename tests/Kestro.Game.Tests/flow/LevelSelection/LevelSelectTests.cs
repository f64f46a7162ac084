/*
 * Drives the level list through a real menu scene: a test stores progress, loads the menu, presses
 * buttons by calling Level_select's methods, then runs frames and looks at the active scene. The
 * nested List does the set-up and keeps hold of the component. The chosen level travels through
 * the saved progress, which Select_Level writes and Lvl_srt reads when it starts the load.
 */
using Kestro.Engine;
using Kestro.Game.Tests.flow.Garage;

namespace Kestro.Game.Tests.flow.LevelSelection;

public class LevelSelectTests
{
    private const int LockCount = 20;

    /// <summary>
    /// Does not hide the generic List&lt;float&gt; used below, since C# tells the two apart by
    /// their number of type parameters.
    /// </summary>
    private sealed class List : IDisposable
    {
        public readonly MenuTestHost T;
        /// <summary>
        /// Set by Build when the menu scene is built, so it is usable only once the constructor has
        /// loaded the menu.
        /// </summary>
        public Level_select Select = null!;

        public List(int levels, Action<SavedProgress>? saved = null, Action<SceneManager>? extras = null)
        {
            T = new MenuTestHost((ctx, _) => Build(ctx), levels);
            // Extra scenes and saved values go in before the load, so the menu starts with them in
            // place; the single frame afterwards lets it set its locks.
            extras?.Invoke(T.Host.Scenes);
            saved?.Invoke(T.Progress);
            T.LoadMenu();
            T.Run();
        }

        private void Build(SceneBuildContext ctx)
        {
            var root = ctx.Create("Canvas");
            var locks = new SceneObject[LockCount];
            for (var i = 0; i < locks.Length; i++) locks[i] = new SceneObject("Lock" + i, root);
            Select = root.AddComponent(new Level_select
            {
                Lock_imgs = locks,
                main_menu = new SceneObject("Main", root),
                level_selection = new SceneObject("Levels", root),
                loadingScreen = new SceneObject("Loading", root),
                loadingBar = new SceneObject("Bar", root).AddComponent<UiImage>(),
            });
            // Both panels start hidden, so a test that later finds one shown knows that a button
            // call showed it.
            Select.loadingScreen!.SetActive(false);
            Select.main_menu!.SetActive(false);
        }

        /// <summary>
        /// Stops at the first lock still shown, so a gap is noticed: with locks 0 to 3 hidden the
        /// counts are 4 and 16, but if lock 10 were hidden too they would be 4 and 15 and no longer
        /// add up to 20.
        /// </summary>
        public int LocksHidden => Select.Lock_imgs.TakeWhile(l => !l.ActiveSelf).Count();
        public int LocksShown => Select.Lock_imgs.Count(l => l.ActiveSelf);
        public Scene Scene => T.Host.ActiveScene;

        /// <summary>Runs frames until the menu has given way to the scene it loads.</summary>
        public void RunUntilLoaded() => T.Test.RunUntil(() => Scene.Name != "menu", 0.6f, "the menu giving way to the scene it loads");

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData(0, 1)]     // fresh install: only level 1 open
    [InlineData(3, 4)]     // finished level 3: levels 1 to 4 open
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    [InlineData(-5, 0)]
    public void FinishingLevelKOpensTheListUpToLevelKPlusOne(int finished, int open)
    {
        // Zero is not written, so that case runs without a stored value. Otherwise the list opens
        // finished + 1 levels, held between 0 and the 20 locks: 20 gives 20, and −5 gives none.
        using var l = new List(levels: 20, p => { if (finished != 0) p.CurrentLevelNumber = finished; });
        Assert.Equal(open, l.LocksHidden);
        Assert.Equal(LockCount - open, l.LocksShown);
        Assert.Equal(finished, l.T.Progress.CurrentLevelNumber);   // the list never resets what was finished
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(20, 20)]
    [InlineData(21, 1)]
    [InlineData(-3, 1)]
    public void TheStartButtonLoadsTheStoredLevelOrLevelOne(int stored, int loads)
    {
        // The rule is checked alone first, then through the button. Stored values outside 1 to 20,
        // such as 21 or −3, fall back to level 1.
        Assert.Equal(loads, LevelScenes.StartLevelFor(stored));
        using var l = new List(levels: 20, p => { if (stored != 0) p.LevelIndexNumber = stored; });
        l.Select.Lvl_srt();
        Assert.True(l.Select.loadingScreen!.ActiveSelf);
        l.RunUntilLoaded();
        Assert.Equal(loads, l.Scene.BuildIndex);
    }

    [Fact]
    public void ALevelButtonOnlyRecordsTheChoiceAndTheLoadingBarFollowsTheLoad()
    {
        using var l = new List(levels: 20);
        l.Select.Select_Level(7);
        // Gives a load time to show itself, so the scene name below proves that choosing a level
        // starts none.
        l.T.Run(5);
        Assert.Equal(7, l.T.Progress.LevelIndexNumber);
        Assert.Equal("menu", l.Scene.Name);

        l.Select.Lvl_srt();
        l.Select.Lvl_srt();   // a second press while loading starts nothing more
        var load = l.Select.Loading!;
        var seen = new List<float>();
        // The limit of 30 frames makes a load that never ends fail on the build index below
        // instead of hanging the test.
        for (var i = 0; i < 30 && !load.IsDone; i++)
        {
            l.T.Run();
            if (!load.IsDone) seen.Add(l.Select.loadingBar!.FillAmount);
        }
        Assert.Equal(7, l.Scene.BuildIndex);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(seen);
        Assert.All(seen, f => Assert.InRange(f, 0f, 1f));
        // Equals compares boxed values, so the event has to carry the index as an int; the text
        // "7" would not match.
        Assert.Contains(l.T.Host.Events.Events, e => e.Name == "scene_loaded" && Equals(e.Data["scene"], 7));
    }

    [Theory]
    [InlineData(true, LevelScenes.TestTrackScene)]
    [InlineData(false, LevelScenes.SandboxScene)]
    public void BeforeTheLevelsExistALevelLoadsTheTestTrackOrTheSandbox(bool hasTestTrack, string expected)
    {
        // The sandbox is present in both cases, so the case with a test track also shows that the
        // track is preferred.
        using var l = new List(levels: 0, extras: s =>
        {
            s.AddExtra(new SceneDefinition(LevelScenes.SandboxScene, _ => { }));
            if (hasTestTrack) s.AddExtra(new SceneDefinition(LevelScenes.TestTrackScene, _ => { }));
        });
        l.Select.Select_Level(4);
        l.Select.Lvl_srt();
        l.RunUntilLoaded();
        Assert.Equal(expected, l.Scene.Name);
    }

    [Fact]
    public void ALevelThatCannotBeLoadedLeavesThePlayerOnTheListWithAnError()
    {
        // Nothing is stored, which counts as level 1, and there is neither a level nor an extra
        // scene to load in its place.
        using var l = new List(levels: 0);
        l.T.Test.ExpectError("Level 1 cannot be loaded");
        l.Select.Lvl_srt();
        l.T.Run(3);
        Assert.Equal("menu", l.Scene.Name);
        Assert.False(l.Select.loadingScreen!.ActiveSelf);
        Assert.Null(l.Select.Loading);
        Assert.Single(l.T.Test.Errors);
    }

    [Fact]
    public void BackShowsTheGarageAgain()
    {
        using var l = new List(levels: 1);
        l.Select.level_selection_to_main_menu();
        Assert.Equal((true, false), (l.Select.main_menu!.ActiveSelf, l.Select.level_selection!.ActiveSelf));
    }

    [Fact]
    public void TheLevelLabelShowsTheRunningLevelsNumber()
    {
        using var t = new MenuTestHost((_, _) => { }, levels: 7);
        // Loads by build index written as text; the scene's name is "level7".
        t.Host.Scenes.LoadNow("7");
        var label = t.Host.ActiveScene.Create("Label").AddComponent<UiText>();
        t.Host.ActiveScene.Create("Number").AddComponent(new Current_number { Level_number = label });
        // The components were added after the load, so a frame has to run before the label is
        // filled.
        t.Run();
        Assert.Equal(7, Current_number.Current_index_number_var);
        Assert.Equal("7", label.Text);
    }
}
