/*
 * Plays sources made of a constant-valued tone through a host that steps game time by a fixed
 * frame, then checks playback time, voice counts and mixed output. Tests that play sound build
 * their own TestHost, add sources through AddSource, and advance the clock with Run or RunSeconds
 * before asserting. Levels mixes a small buffer straight from the mixer, so gain and pan are
 * measured on real samples rather than read back from properties. Expected levels are the tone's
 * value multiplied by the gains in force.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Audio;

// These tests share AudioListener's global volume and pause, so they live in one class and run one after another.
public class AudioSourceTests
{
    private const int Rate = AudioMixer.DefaultSampleRate;
    private const float Frame = 0.02f;
    private const float Level = 0.3f;

    /// <summary>
    /// The fixed frame time makes playback arithmetic exact: 0.4 s of game time is 20 frames of
    /// 0.02 s, however long the test really takes.
    /// </summary>
    private static TestHost NewHost() => new(new EngineOptions { FixedFrameTime = Frame });

    /// <summary>
    /// Holds one value for its whole length, so a mixed sample is Level times the gain wherever
    /// playback stands. The length is a whole number of samples, with any fraction cut off by the
    /// cast.
    /// </summary>
    private static AudioClip Tone(float seconds) => AudioClip.Generate("dc", (int)(seconds * Rate), Rate, _ => Level);

    private static AudioSource AddSource(EngineHost host, AudioClip clip, Vector3 position = default, string name = "Source")
    {
        var obj = host.ActiveScene.Create(name);
        obj.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Mixes 64 floats, which is 32 interleaved stereo frames, and returns the final left and right
    /// pair. Settings that a source passes on during a frame need a Run before this call.
    /// </summary>
    private static (float Left, float Right) Levels(EngineHost host)
    {
        var buffer = new float[64];
        host.Audio.Mixer.Mix(buffer);
        return (buffer[^2], buffer[^1]);
    }

    [Fact]
    public void WithoutADeviceASourcePlaysToItsEndInGameTime()
    {
        using var test = NewHost();
        var host = test.Host;
        var source = AddSource(host, Tone(0.5f));
        Assert.False(host.Audio.HasDevice);
        source.Play();
        Assert.True(source.IsPlaying);
        test.RunSeconds(0.4f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.PlaybackTime, 3);
        // 0.4 + 0.12 = 0.52 s, one frame past the 0.5 s clip. The voice must also leave the mixer,
        // not merely stop reporting that it plays.
        test.RunSeconds(0.12f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void ALoopingSourceKeepsPlayingAndWrapsItsTime()
    {
        using var test = NewHost();
        var host = test.Host;
        var source = AddSource(host, Tone(0.5f));
        source.Loop = true;
        source.Play();
        test.RunSeconds(1.1f);
        Assert.True(source.IsPlaying);
        // 1.1 s through a 0.5 s clip wraps twice: 1.1 - 2 × 0.5 = 0.1.
        Assert.Equal(0.1f, source.PlaybackTime, 3);
    }

    [Fact]
    public void PauseHoldsPlayResumesAndStopRewinds()
    {
        using var test = NewHost();
        var host = test.Host;
        var source = AddSource(host, Tone(1f));
        // A position set before Play is where playback begins, so 0.2 s later the time is 0.25 +
        // 0.2 = 0.45.
        source.PlaybackTime = 0.25f;
        source.Play();
        test.RunSeconds(0.2f);
        Assert.Equal(0.45f, source.PlaybackTime, 3);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        test.RunSeconds(0.3f);
        Assert.Equal(0.45f, source.PlaybackTime, 3);
        // A paused source keeps its position but must add nothing to the mix.
        Assert.Equal((0f, 0f), Levels(host));

        // Play on a paused source continues from the held 0.45 and reaches 0.55; only Stop takes
        // the time back to zero.
        source.Play();
        Assert.True(source.IsPlaying);
        test.RunSeconds(0.1f);
        Assert.Equal(0.55f, source.PlaybackTime, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void DisablingTheObjectSilencesItAndPlayOnEnableStartsItAgain()
    {
        using var test = NewHost();
        var host = test.Host;
        var source = AddSource(host, Tone(1f));
        source.Loop = true;
        source.PlayOnEnable = true;
        // AddComponent has already enabled the source by the time PlayOnEnable is set, so the
        // object is switched off and on to raise the enable again.
        source.Object.SetActive(false);
        source.Object.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Object.SetActive(false);
        Assert.False(source.IsPlaying);
        // The clip loops and would not end by itself, so a count of zero shows that disabling
        // released the voice.
        Assert.Equal(0, host.Audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void OneShotsOverlapFollowTheSourceAndEndOnTheirOwn()
    {
        using var test = NewHost();
        var host = test.Host;
        var source = AddSource(host, Tone(1f));
        var blip = Tone(0.1f);
        source.Volume = 0.5f;
        source.PlayOneShot(blip);
        source.PlayOneShot(blip, 0.5f);
        Assert.False(source.IsPlaying); // one-shots are not the main voice
        Assert.Equal(2, host.Audio.Mixer.ActiveVoiceCount);
        // The source volume scales both one-shots, and the second has its own factor of 0.5: 0.3 ×
        // 0.5 × (1 + 0.5) = 0.225.
        Assert.Equal(Level * 0.5f * 1.5f, Levels(host).Left, 5);

        // Muting must reach one-shots that are already sounding, by the next frame. It silences
        // them without stopping their clock, so they still run out after their 0.1 s.
        source.Mute = true;
        test.Run();
        Assert.Equal((0f, 0f), Levels(host));
        test.RunSeconds(0.1f);
        Assert.Equal(0, host.Audio.Mixer.ActiveVoiceCount);

        source.PlayOneShot(blip);
        // Stop ends one-shots as well, although IsPlaying does not count them.
        source.Stop();
        Assert.Equal(0, host.Audio.Mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// Logarithmic gain is the minimum distance over the distance, held at 1 inside the minimum: 1
    /// / 4 = 0.25 and 1 / 40 = 0.025. Linear gain falls evenly from 1 to 100: (100 - 50.5) / 99 =
    /// 0.5, and nothing is left at 150.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 40f, 0.025f)]
    [InlineData(AudioRolloff.Linear, 50.5f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 150f, 0f)]
    public void ADistantSourceIsQuieter(AudioRolloff rolloff, float distance, float expectedGain)
    {
        using var test = NewHost();
        var host = test.Host;
        host.ActiveScene.Create("Ears").AddComponent<AudioListener>();
        // Placed on the z axis, straight ahead of the listener, so pan is zero and both channels
        // must carry the same level.
        var source = AddSource(host, Tone(1f), new Vector3(0f, 0f, distance));
        // Fully spatial, so the gain comes from distance alone; a lower blend would mix in the
        // flat level.
        source.SpatialBlend = 1f;
        source.Rolloff = rolloff;
        source.MinDistance = 1f;
        source.MaxDistance = 100f;
        source.Loop = true;
        source.Play();
        test.Run();
        var (left, right) = Levels(host);
        Assert.Equal(Level * expectedGain, left, 5);
        Assert.Equal(left, right, 5);
    }

    [Fact]
    public void ASourceMovingAwayFadesAndPansToTheSideItIsOn()
    {
        using var test = NewHost();
        var host = test.Host;
        var ears = host.ActiveScene.Create("Ears");
        ears.AddComponent<AudioListener>();
        // Rolloff and distance limits keep their defaults here, so the assertions compare levels
        // with one another instead of with exact numbers.
        var source = AddSource(host, Tone(1f), new Vector3(2f, 0f, 0f));
        source.SpatialBlend = 1f;
        source.Loop = true;
        source.Play();
        test.Run();
        var near = Levels(host);
        Assert.True(near.Right > near.Left, $"a sound on the right must be louder on the right: {near}");

        source.Object.Position = new Vector3(20f, 0f, 0f);
        test.Run();
        var far = Levels(host);
        Assert.True(far.Right < near.Right * 0.2f, $"ten times further must be much quieter: {near} then {far}");

        // Half a turn about y points the listener's right hand along -x. The source stays at +x
        // and so changes side without moving.
        ears.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        test.Run();
        var turned = Levels(host);
        Assert.True(turned.Left > turned.Right, $"after turning round the sound is on the left: {turned}");
    }

    [Fact]
    public void AClipPlayedAtAPointFadesWithDistanceAndCleansUpAfterItself()
    {
        using var test = NewHost();
        var host = test.Host;
        host.ActiveScene.Create("Ears").AddComponent<AudioListener>();
        var clip = Tone(0.2f);
        AudioSource.PlayClipAtPoint(host, clip, new Vector3(0f, 0f, 10f), 0.8f);
        test.Run();
        // No source settings are given, so this also pins the defaults: at 10 units the distance
        // gain is 0.1, and 0.3 × 0.8 × 0.1 = 0.024.
        Assert.Equal(Level * 0.8f * 0.1f, Levels(host).Left, 5);
        test.RunSeconds(0.2f);
        Assert.Equal(0, host.Audio.Mixer.ActiveVoiceCount);
        // Playing at a point needs no source from the caller, so whatever object carried the sound
        // must have left the scene once the clip ended, leaving only the listener.
        Assert.DoesNotContain(host.ActiveScene.Roots, r => r.Name != "Ears");
    }

    [Fact]
    public void TheListenersGlobalPauseAndVolumeReachEverySource()
    {
        using var test = NewHost();
        var host = test.Host;
        var music = AddSource(host, Tone(1f), name: "Music");
        music.Loop = true;
        var menu = AddSource(host, Tone(1f), name: "Menu");
        menu.Loop = true;
        menu.IgnoreListenerPause = true;
        music.Play();
        menu.Play();
        host.Audio.Pause = true;
        test.RunSeconds(0.2f);
        Assert.Equal(0f, music.PlaybackTime, 3);
        Assert.Equal(0.2f, menu.PlaybackTime, 3);
        // The paused music adds nothing, so the level is that of the menu source alone, at full
        // gain.
        Assert.Equal(Level, Levels(host).Left, 5);

        host.Audio.Pause = false;
        host.Audio.Volume = 0.5f;
        test.Run();
        Assert.Equal(Level, Levels(host).Left, 5); // two sources at half volume

        // The volume setter keeps its value within 0 to 1: NaN becomes 0, and 3 is cut to 1.
        host.Audio.Volume = float.NaN;
        Assert.Equal(0f, host.Audio.Volume);
        host.Audio.Volume = 3f;
        Assert.Equal(1f, host.Audio.Volume);
    }

    [Fact]
    public void PlayingWithoutAClipOrWhileDisabledWarnsOnceAndDoesNothing()
    {
        using var test = NewHost();
        var host = test.Host;
        var empty = AddSource(host, Tone(1f), name: "Empty");
        // AddSource has assigned a clip, so it is taken away again to reach the case without one.
        empty.Clip = null;
        empty.Play();
        empty.Play();
        var off = AddSource(host, Tone(1f), name: "Off");
        off.Enabled = false;
        off.Play();
        Assert.False(empty.IsPlaying);
        Assert.False(off.IsPlaying);
        var warnings = test.Warnings;
        // Three calls to Play give two warnings, because the second call on the same clipless
        // source adds none.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'Empty'") && w.Contains("no clip"));
        Assert.Contains(warnings, w => w.Contains("'Off'") && w.Contains("not active"));
    }

    [Fact]
    public void ATemplateCopySharesTheClipAndKeepsTheSettings()
    {
        using var test = NewHost();
        var host = test.Host;
        // The template is never added to a scene, so the copy is made from an object that has not
        // gone live.
        var template = new SceneObject("Siren");
        var source = template.AddComponent<AudioSource>();
        source.Clip = Tone(1f);
        source.Volume = 0.4f;
        source.Pitch = 1.5f;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.Rolloff = AudioRolloff.Linear;
        source.MaxDistance = 80f;
        var copy = TemplateCopier.Copy(template).GetComponent<AudioSource>()!;
        // The clip is shared by reference, so copies do not duplicate sample data, while the
        // settings below are carried over by value.
        Assert.Same(source.Clip, copy.Clip);
        Assert.Equal((0.4f, 1.5f, true, 1f, AudioRolloff.Linear, 80f),
            (copy.Volume, copy.Pitch, copy.Loop, copy.SpatialBlend, copy.Rolloff, copy.MaxDistance));
    }
}
