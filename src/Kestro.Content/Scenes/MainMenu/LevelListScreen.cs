/*
 * Builds the level list and the loading screen under the menu canvas and hands their parts to a
 * Level_select component, whose methods the buttons call. Build makes a tile, a chosen mark and a
 * padlock cover for each level, and stores the covers and marks in arrays that share one index. It
 * then adds the back and start buttons and calls BuildLoading. Both screens are left hidden.
 */
using System.Globalization;
using Kestro.Engine;
using static Kestro.Content.Scenes.MainMenu.MenuWidgets;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>The level list: twenty level tiles in a grid with padlocks over the levels not reached yet, the chosen
/// level marked, start and back; and the loading screen with its progress bar.</summary>
public static class LevelListScreen
{
    public const string PanelName = "Level_Selection", LoadingName = LoadingScreen.Name, StartButton = "Start", BackButton = "Back";
    public const int Columns = 5;
    /// <summary>
    /// The last level's number serves as the count, which holds only while numbering starts at 1.
    /// </summary>
    public const int Levels = LevelScenes.LastLevel;

    private const float Margin = 32f;
    private static readonly Vector2 TileSize = new(116f, 92f);
    private const float Gap = 22f;
    private const float GridTopOffset = 8f;
    private const float LockWidth = 30f;
    private const float MarkThickness = 4f;

    /// <summary>The name of the tile of level <paramref name="level"/>.</summary>
    public static string TileName(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture);

    public static void Build(SceneObject canvas, Level_select list)
    {
        var panel = Full(PanelName, canvas);
        Fill(panel, MenuStyle.Overlay);
        list.level_selection = panel.Object;

        Text(Placed("Title", panel.Object, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(600f, 54f)), "SELECT LEVEL", MenuStyle.TitleSize, MenuStyle.Text, TextAlignment.Center, bold: true);
        Text(Placed("Hint", panel.Object, new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(600f, 24f)), "Finish a level to unlock the next one", MenuStyle.BodySize, MenuStyle.DimText, TextAlignment.Center);

        // Rounds up so that a part-filled last row still counts: 20 levels give 24 / 5 = 4 rows.
        // The grid is then 668 by 434, with gaps only between tiles.
        var rows = (Levels + Columns - 1) / Columns;
        var gridSize = new Vector2(Columns * TileSize.X + (Columns - 1) * Gap, rows * TileSize.Y + (rows - 1) * Gap);
        var grid = Placed("Grid", panel.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, GridTopOffset), gridSize);
        var locks = new SceneObject[Levels];
        var marks = new SceneObject[Levels];
        for (var i = 0; i < Levels; i++)
        {
            // A new variable in each pass, so each click handler keeps its own level; capturing i
            // would leave them all with its final value.
            var level = i + LevelScenes.FirstLevel;
            // The remainder gives the column and the division the row: i = 7 is column 2, row 1,
            // so the tile sits at (276, 114).
            var at = new Vector2(i % Columns * (TileSize.X + Gap), i / Columns * (TileSize.Y + Gap));
            var tile = Placed(TileName(level), grid.Object, Vector2.Zero, at, TileSize);
            Button(tile, level.ToString(CultureInfo.InvariantCulture), MenuStyle.LevelTile, 38f, () => list.Select_Level(level));
            // The negative inset pushes the mark 4 units past the tile on each side, and the
            // corner radius grows by as much to stay concentric. It ignores pointer hits, so
            // clicks reach the tile's button.
            var mark = Full("Chosen", tile.Object, -MarkThickness);
            mark.Object.AddComponent(new UiImage
            {
                Shape = UiShape.RoundedRectangle, CornerRadius = MenuStyle.ButtonRadius + MarkThickness, Color = Color.Clear,
                OutlineThickness = MarkThickness, OutlineColor = MenuStyle.Accent, RaycastTarget = false,
            });
            marks[i] = mark.Object;
            // The padlock lies over the tile as a sibling, so a locked tile cannot be clicked through it.
            var lockNode = Placed("Lock " + level.ToString(CultureInfo.InvariantCulture), grid.Object, Vector2.Zero, at, TileSize);
            lockNode.Object.AddComponent(new UiImage { Shape = UiShape.RoundedRectangle, CornerRadius = MenuStyle.ButtonRadius, Color = MenuStyle.LockVeil });
            Padlock(Placed("Padlock", lockNode.Object, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), TileSize), LockWidth);
            // The veil is opaque and hides the tile's caption, so the number is repeated here.
            Text(Placed("Number", lockNode.Object, Vector2.Zero, new Vector2(10f, 6f), new Vector2(40f, 22f)), level.ToString(CultureInfo.InvariantCulture), MenuStyle.SmallSize, MenuStyle.DimText, bold: true);
            locks[i] = lockNode.Object;
        }
        list.Lock_imgs = locks;
        list.Selection_marks = marks;

        Button(Placed(BackButton, panel.Object, new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(200f, 72f)), "\u2190  BACK", MenuStyle.Neutral, 24f, list.level_selection_to_main_menu);
        Button(Placed(StartButton, panel.Object, Vector2.One, new Vector2(-Margin, -Margin), new Vector2(260f, 72f)), "START  \u2192", MenuStyle.Green, 28f, list.Lvl_srt);
        panel.Object.SetActive(false);

        BuildLoading(canvas, list);
    }

    /// <summary>
    /// LoadingScreen.Build returns its screen shown, so it is hidden here after its parts are
    /// handed over.
    /// </summary>
    private static void BuildLoading(SceneObject canvas, Level_select list)
    {
        var loading = LoadingScreen.Build(canvas);
        list.loadingTitle = loading.Title;
        list.loadingBar = loading.Bar;
        list.loadingPercent = loading.Percent;
        list.loadingScreen = loading.Screen;
        loading.Screen.SetActive(false);
    }
}
