/*
 * Checks that the player's music and sound switches act at once, are saved, and are applied again
 * when a scene loads. One host builds a scene with a tagged music source and a Sound_handler wired
 * to two captions. Tests press the handler's switches, then call Reload, which rebuilds every
 * object, so only what the host itself holds, such as Progress, carries a choice across.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.flow.SceneUtilities;

/// <summary>The music and sound buttons keep the player's choice across scenes.</summary>
public sealed class SoundSwitchTests : IDisposable
{
    private readonly UtilityTestHost _scene = new(ctx =>
    {
        var music = ctx.Create("Music");
        music.Tag = Sound_handler.MusicTag;
        // PlayOnEnable matters here: no test calls Play, yet IsPlaying is asserted.
        music.AddComponent(new AudioSource { Clip = AudioClip.Generate("m", 100, 8000, _ => 0f), Loop = true, PlayOnEnable = true });
        var switches = ctx.Create("Switches");
        var musicText = new SceneObject("MusicText", switches).AddComponent<UiText>();
        var soundText = new SceneObject("SoundText", switches).AddComponent<UiText>();
        switches.AddComponent(new Sound_handler { Music_text = musicText, Sound_text = soundText });
    });

    public void Dispose()
    {
        _scene.Dispose();
    }

    /// <summary>
    /// Looked up on each access, because Reload replaces the objects and a kept reference would
    /// still point into the old scene.
    /// </summary>
    private Sound_handler Switches => _scene.Scene.FindByName("Switches")!.GetComponent<Sound_handler>()!;
    private AudioSource Music => _scene.Scene.FindWithTag(Sound_handler.MusicTag)!.GetComponent<AudioSource>()!;
    private string Caption(string name) => _scene.Scene.FindByName("Switches")!.Find(name)!.GetComponent<UiText>()!.Text;

    private void Reload()
    {
        _scene.Host.Scenes.LoadNow("0");
        _scene.Run(1);
    }

    [Fact]
    public void AFreshGameStartsWithMusicAndSoundOn()
    {
        _scene.Run(1);
        Assert.True(Music.Enabled && Music.IsPlaying);
        Assert.Equal(1f, _scene.Host.Audio.Volume);
        Assert.Equal(Sound_handler.MusicOnText, Caption("MusicText"));
        Assert.Equal(Sound_handler.SoundOnText, Caption("SoundText"));
    }

    [Fact]
    public void TheButtonsTurnTheSwitchesAndTheNextSceneStartsTheSameWay()
    {
        _scene.Run(1);
        Switches.Toggle_music();
        Switches.Toggle_sound();
        Assert.False(Music.Enabled);
        Assert.Equal(0f, _scene.Host.Audio.Volume);
        Assert.Equal(Sound_handler.MusicOffText, Caption("MusicText"));
        Assert.Equal(Sound_handler.SoundOffText, Caption("SoundText"));
        // The fallback is 1, so reading 0 proves the key was really written.
        Assert.Equal(0, _scene.Host.Progress.GetInt(SavedProgress.MusicOnKey, 1));
        Assert.Equal(0, _scene.Host.Progress.GetInt(SavedProgress.SoundOnKey, 1));

        // Even a sound-off game must not let the reloaded scene's music play first.
        _scene.Host.Audio.Volume = 1f;
        // The volume was just set to 1 by hand, so the 0 asserted below has to come from the new
        // scene applying the saved choice.
        Reload();
        Assert.False(Music.Enabled);
        Assert.Equal(0f, _scene.Host.Audio.Volume);
        Assert.Equal(Sound_handler.MusicOffText, Caption("MusicText"));

        Switches.Toggle_music();
        Switches.Un_Mute_sound();
        Reload();
        Assert.True(Music.Enabled && Music.IsPlaying);
        Assert.Equal(1f, _scene.Host.Audio.Volume);
    }
}
