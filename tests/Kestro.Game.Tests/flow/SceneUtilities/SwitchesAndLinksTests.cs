/*
 * Covers the menu's music and volume switches and its rate and share buttons. Menu builds a scene
 * with a tagged music source and a Sound_handler, and a test can add more objects through its
 * callback. The link launcher and the clipboard writer are replaced by recorders, so the tests
 * read what would have left the game.
 */
using System.Diagnostics;
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.flow.SceneUtilities;

public sealed class SwitchesAndLinksTests
{
    /// <summary>
    /// The extra builder runs last within the same scene build, so its objects exist as soon as the
    /// constructor returns; the link test needs no frame before it finds the button.
    /// </summary>
    private static UtilityTestHost Menu(Action<SceneBuildContext>? more = null) => new(ctx =>
    {
        var music = ctx.Create("Music");
        music.Tag = Sound_handler.MusicTag;
        music.AddComponent(new AudioSource { Loop = true });
        ctx.Create("Sound_handler").AddComponent<Sound_handler>();
        more?.Invoke(ctx);
    });

    [Fact]
    public void TheSwitchesTurnTheMusicSourceAndTheWholeVolumeOffAndOn()
    {
        using var menu = Menu();
        menu.Run(1);
        var sound = menu.Scene.FindByName("Sound_handler")!.GetComponent<Sound_handler>()!;
        var music = menu.Scene.FindWithTag(Sound_handler.MusicTag)!.GetComponent<AudioSource>()!;
        sound.Music_Disable();
        Assert.False(music.Enabled);
        sound.Music_enable();
        Assert.True(music.Enabled);
        sound.Mute_sound();
        Assert.Equal(0f, menu.Host.Audio.Volume);
        sound.Un_Mute_sound();
        Assert.Equal(1f, menu.Host.Audio.Volume);
    }

    [Fact]
    public void WithoutAMusicObjectTheSwitchSaysSoAndCarriesOn()
    {
        // Built without Menu, so no object carries the music tag. Each of the two switch calls
        // logs one warning, hence the count of 2.
        using var level = new UtilityTestHost(ctx => ctx.Create("Sound_handler").AddComponent<Sound_handler>());
        level.Run(1);
        var sound = level.Scene.FindByName("Sound_handler")!.GetComponent<Sound_handler>()!;
        sound.Music_Disable();
        sound.Music_enable();
        level.Run(1);
        Assert.Equal(2, level.Test.Warnings.Count);
        Assert.All(level.Test.Warnings, w => Assert.Equal("[Sound_handler] no sound source on an object tagged \"music\"", w));
    }

    /// <summary>
    /// Only absolute http and https addresses may start a process; other schemes, an address
    /// without a scheme and an empty one start none.
    /// </summary>
    [Theory]
    [InlineData("https://kestro.example/store/kestro-drive", true)]
    [InlineData("http://kestro.example/store", true)]
    [InlineData("ftp://kestro.example/store", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("kestro.example/store", false)]
    [InlineData("", false)]
    public void TheRateButtonOpensOnlyWebAddresses(string address, bool opened)
    {
        using var menu = Menu(ctx => ctx.Create("Share").AddComponent(new Share_Script { StorePage = address }));
        var started = new List<ProcessStartInfo>();
        menu.Host.Platform.Links.Launcher = started.Add;
        menu.Scene.FindByName("Share")!.GetComponent<Share_Script>()!.RateUs();
        Assert.Equal(opened ? 1 : 0, started.Count);
        // The address has to be an argument entry of its own, not part of a longer command string.
        if (opened) Assert.Contains(address, started[0].ArgumentList);
    }

    [Fact]
    public void TheShareButtonSharesOnceTheFrameIsDrawn()
    {
        using var menu = Menu(ctx => ctx.Create("Share").AddComponent(new Share_Script { subject = "Kestro", body = "Play it" }));
        var clipboard = new List<string>();
        menu.Host.Platform.ShareSheet.ClipboardWriter = text => { clipboard.Add(text); return true; };
        var share = menu.Scene.FindByName("Share")!.GetComponent<Share_Script>()!;
        // Both clicks land in the same frame. Nothing is shared until that frame has run, and the
        // two requests then end in a single clipboard write.
        share.OnAndroidTextSharingClick();
        share.OniOSTextSharingClick();
        Assert.Null(menu.Host.Platform.ShareSheet.LastShared);
        menu.Run(1);
        Assert.Contains("Play it", menu.Host.Platform.ShareSheet.LastShared);
        Assert.Single(clipboard);
    }
}
