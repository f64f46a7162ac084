using Kestro.Content.Scenes.MainMenu;
using Kestro.Content.Ui.LevelFlow;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>The coin balance shown while driving a level with coins to pick up, and the effect that flies each picked-up
/// coin into it (every coin adds 50 to the balance as it lands).</summary>
public static class LevelPickups
{
    public const string RootName = "Pickup Coins";
    /// <summary>Over the driving controls, under the finish and failure screens.</summary>
    private const int SortOrder = 7;
    /// <summary>A pick-up pops one image that flies for about a second; coins a few metres apart keep a few in the air.</summary>
    private const int ImagesMadeAtStart = 4;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BelowFinishCounter = new(0f, 64f);

    public static CollectingEffectController Build(SceneBuildContext ctx)
    {
        var root = ctx.Create(RootName);
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.AddComponent<CanvasFitter>();
        var counter = MenuWidgets.Placed("Balance", root, Centre, LevelFlowStyle.CounterPoint + BelowFinishCounter, LevelFlowStyle.CounterSize);
        MenuWidgets.Card(counter, MenuStyle.Panel);
        MenuWidgets.Coin(MenuWidgets.Placed("Icon", counter.Object, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(LevelFlowStyle.CoinIconSize, LevelFlowStyle.CoinIconSize)));
        var text = MenuWidgets.Text(MenuWidgets.Placed("Amount", counter.Object, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130f, 40f)), "0",
            MenuStyle.HeadingSize, MenuStyle.Coin, TextAlignment.Right, bold: true);
        counter.Object.AddComponent(new ItemDisplayer { _itemDisplay = text });
        var pop = MenuWidgets.Placed("PopPosition", root, Centre, Vector2.Zero, Vector2.One).Object;

        var coin = new SceneObject("CoinImage");
        coin.AddComponent<RectTransform>().SizeDelta = new Vector2(LevelFlowStyle.CoinImageSize, LevelFlowStyle.CoinImageSize);
        var face = coin.AddComponent(new UiImage { Shape = UiShape.Circle, Color = MenuStyle.Coin, OutlineThickness = 3f, OutlineColor = MenuStyle.CoinRim, RaycastTarget = false, Enabled = false });
        coin.AddComponent(new CollectingAnimation { _image = face });
        root.AddComponent(new AudioSource { Clip = Sounds.UiSounds.CoinChime, Volume = 0.7f });
        return root.AddComponent(new CollectingEffectController { _itemDisplayer = counter.Object, _popPosition = pop, _itemPrefab = coin, _playSoundMode = PLAY_SOUND_MODE.AT_THE_END, ImagesMadeAtStart = ImagesMadeAtStart });
    }
}
