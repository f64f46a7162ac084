/*
 * Checks the effect in which collected coins fly to a counter and pay their value as they land.
 * CoinScreen builds a small scene with the effect controller, counter, coin template and pickup,
 * then runs one frame. Tests pop coins through the controller or the pickup, run frames of 0.02 s
 * and compare the saved balance, the counter text, the sounds played and the images in use. The
 * controller's static instance is shared between screens, so each screen must be disposed before
 * the next is built.
 */
using System.Numerics;
using Kestro.Engine;
using Kestro.Game.Tests.flow.Garage;

namespace Kestro.Game.Tests.flow.Coins;

public class CoinEffectTests
{
    private const float Step = 0.02f;

    private sealed class CoinScreen : IDisposable
    {
        public readonly TestHost Test = new(Step);
        public EngineHost Host => Test.Host;
        public CollectingEffectController Controller = null!;
        public ItemDisplayer Counter = null!;
        public UiText CounterText = null!;
        public SceneObject Pickup = null!;

        public CoinScreen(PLAY_SOUND_MODE sound = PLAY_SOUND_MODE.AT_THE_END)
        {
            Host.Scenes.AddToBuildList(new SceneDefinition("coins", ctx => Build(ctx, sound)));
            Host.Scenes.LoadNow("0");
            Run(1);
        }

        /// <summary>
        /// Called by LoadNow while the scene is loaded. The coin is created outside the scene, as
        /// it serves only as the template for flying images. Coins leave 0.1 s apart, and a delayed
        /// collect pops two.
        /// </summary>
        private void Build(SceneBuildContext ctx, PLAY_SOUND_MODE sound)
        {
            var canvas = ctx.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var pop = new SceneObject("Pop", canvas);
            pop.AddComponent<RectTransform>();
            var counter = new SceneObject("Counter", canvas);
            counter.AddComponent<RectTransform>().AnchoredPosition = new Vector2(500f, -300f);
            CounterText = counter.AddComponent<UiText>();
            Counter = counter.AddComponent(new ItemDisplayer { _itemDisplay = CounterText });
            var coin = new SceneObject("Coin");
            // The initialiser runs first, so the image is already on the coin when the animation
            // component is added.
            coin.AddComponent(new CollectingAnimation { _image = coin.AddComponent<UiImage>() });
            Controller = canvas.AddComponent(new CollectingEffectController
            {
                _itemDisplayer = counter,
                _popPosition = pop,
                _itemPrefab = coin,
                _playSoundMode = sound,
                _emissionRate = 0.1f,
                _delayedQuantity = 2,
            });
            Pickup = ctx.Create("Pickup");
            Pickup.AddComponent<CollectableItem>();
        }

        /// <summary>
        /// Reads the host's progress anew on each call, so it shows what has been paid and not what
        /// the counter displays.
        /// </summary>
        public int Balance => new SavedProgress(Host.Progress).TotalCoin;

        public void Run(int frames)
        {
            Test.Run(frames);
        }

        /// <summary>Each balance seen frame by frame, with the counter's text at that moment.</summary>
        public List<(int Balance, string Shown)> Watch(float seconds)
        {
            // An entry is added for the first frame and then only when the balance has changed, so
            // a payment of several coins at once would show up as a missing step.
            var seen = new List<(int, string)>();
            for (var i = 0; i < seconds / Step; i++)
            {
                Run(1);
                if (seen.Count == 0 || seen[^1].Item1 != Balance) seen.Add((Balance, CounterText.Text));
            }
            return seen;
        }

        public void Dispose()
        {
            // The static reference would otherwise outlive this host and still point at its
            // controller in the next test.
            CollectingEffectController._instance = null;
            Test.Dispose();
        }
    }

    /// <summary>
    /// Starting from 10, each landing adds 50, up to 10 + 3 * 50 = 160. The second call to Watch
    /// starts a new list, so it begins with 10 again.
    /// </summary>
    [Fact]
    public void ThreeCoinsArriveOneByOneAddingFiftyEach()
    {
        using var s = new CoinScreen();
        new SavedProgress(s.Host.Progress).TotalCoin = 10;
        s.Run(1);
        s.Controller.CollectItem(3);
        Assert.Equal([(10, "10")], s.Watch(0.5f)); // burst and flight take about a second
        Assert.Equal([(10, "10"), (60, "60"), (110, "110"), (160, "160")], s.Watch(1.5f));
        Assert.Equal(3, s.Controller.SoundsPlayed);
        Assert.All(s.Controller.Items, c => Assert.False(c.IsAnimating));
        // Landed coins stay in the list with their image switched off, ready for a later pop.
        Assert.All(s.Controller.Items, c => Assert.False(c._image!.Enabled));
    }

    [Fact]
    public void ACoinPoppedInTheFrameAnotherLandsFliesAtTheUsualSpeed()
    {
        using var s = new CoinScreen();
        int FramesUntilPaid()
        {
            // Gives up after 500 frames, 10 s, so a coin that never pays cannot hang the test.
            var before = s.Balance;
            var frames = 0;
            while (s.Balance == before && frames < 500) { s.Run(1); frames++; }
            return frames;
        }
        s.Controller.CollectItem(1);
        var first = FramesUntilPaid();
        // The coin has just landed: its flight's routine ends in the next frame, so this pop must not take it over.
        Assert.False(s.Controller.Items[0].IsAnimating);
        s.Controller.CollectItem(1);
        // An equal frame count shows that the reused coin flew as it did the first time; a
        // leftover routine moving it as well would change the time.
        Assert.Equal(first, FramesUntilPaid());
    }

    [Fact]
    public void CoinsEndAtTheCounterAtHalfSize()
    {
        using var s = new CoinScreen();
        s.Controller.CollectItem(1);
        // 60 frames are 1.2 s, enough for one coin to land.
        s.Run(60);
        var coin = s.Controller.Items[0];
        Assert.Equal(new Vector2(500f, -300f), coin.Object.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.True(coin.Scale < 0.6f);
    }

    /// <summary>
    /// The second pop comes after 0.2 s, with both coins still in the air, so two images are added
    /// to make four. Two seconds later all are free, and the pop of three takes from those four. In
    /// total 2 + 2 + 3 = 7 coins are paid.
    /// </summary>
    [Fact]
    public void APopWhileCoinsFlyMakesNewImagesAndALaterPopReusesThem()
    {
        using var s = new CoinScreen();
        s.Controller.CollectItem(2);
        s.Run(10);
        s.Controller.CollectItem(2);
        s.Run(10);
        Assert.Equal(4, s.Controller.Items.Count);
        s.Run(100);
        s.Controller.CollectItem(3);
        s.Run(100);
        Assert.Equal(4, s.Controller.Items.Count);
        Assert.Equal(7 * CollectingAnimation.CoinValue, s.Balance);
    }

    [Theory]
    [InlineData(PLAY_SOUND_MODE.NONE, 0, 0)]
    [InlineData(PLAY_SOUND_MODE.AT_BEGINNING, 3, 3)]
    [InlineData(PLAY_SOUND_MODE.AT_THE_END, 0, 3)]
    public void EachCoinSoundsAsItSetsOffOrAsItLandsAsTheModeSays(PLAY_SOUND_MODE mode, int beforeAnyLands, int onceAllLanded)
    {
        using var s = new CoinScreen(mode);
        s.Controller.CollectItem(3);
        // The three coins set off a tenth of a second apart and fly for about a second: all are away before one lands.
        var soundsBeforeLanding = 0;
        // The condition doubles as a probe: it stores the sound count in each frame with nothing
        // paid yet, so the value kept is from the last frame before the first landing.
        s.Test.RunUntil(() =>
        {
            if (s.Balance > 0) return true;
            soundsBeforeLanding = s.Controller.SoundsPlayed;
            return false;
        }, 5f, "the first coin landing");
        Assert.Equal(beforeAnyLands, soundsBeforeLanding);
        for (var frame = 0; frame < 100; frame++)
        {
            s.Run(1);
            // Played on landing, a sound comes in the same frame as its coin's fifty.
            if (mode == PLAY_SOUND_MODE.AT_THE_END) Assert.Equal(s.Balance / CollectingAnimation.CoinValue, s.Controller.SoundsPlayed);
        }
        Assert.Equal(3 * CollectingAnimation.CoinValue, s.Balance);
        Assert.Equal(onceAllLanded, s.Controller.SoundsPlayed);
    }

    /// <summary>
    /// The pickup is removed from the scene, but the coin it popped flies on and still pays.
    /// </summary>
    [Fact]
    public void APickupPopsOneCoinAndGoes()
    {
        using var s = new CoinScreen();
        s.Pickup.GetComponent<CollectableItem>()!.Collect();
        s.Run(100);
        Assert.False(s.Pickup.IsAlive());
        Assert.Equal(CollectingAnimation.CoinValue, s.Balance);
    }

    [Fact]
    public void TheDelayedCollectPopsTheLevelsRewardAfterASecond()
    {
        using var s = new CoinScreen();
        s.Controller.Call_collectItem();
        // 45 frames are 0.9 s, just short of the delay, so no image may exist yet.
        s.Run(45);
        Assert.Empty(s.Controller.Items);
        s.Run(100);
        Assert.Equal(2 * CollectingAnimation.CoinValue, s.Balance);
    }

    /// <summary>
    /// The number of images is the reward over 50, rounded up. 120 takes three coins paying 50, 50
    /// and 20, 49 takes one coin paying 49, and 0 pops nothing.
    /// </summary>
    [Theory]
    // reward, images, balance after
    [InlineData(120, 3, 120)]
    [InlineData(100, 2, 100)]
    [InlineData(49, 1, 49)]
    [InlineData(0, 0, 0)]
    public void ARewardIsPaidInFullWithASmallerLastCoin(int reward, int images, int balance)
    {
        using var s = new CoinScreen();
        Assert.Equal(images, CollectingEffectController.CoinImagesFor(reward));
        s.Controller.CollectAmount(reward);
        s.Run(150);
        Assert.Equal(images, s.Controller.Items.Count);
        Assert.Equal(balance, s.Balance);
    }
}
