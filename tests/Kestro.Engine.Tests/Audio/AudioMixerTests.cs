/*
 * Drives AudioMixer without a sound device: a test starts voices, pulls interleaved stereo blocks
 * with Mix and compares the floats with values worked out by hand. Constant clips show gain,
 * because any change in output comes from the mixer; ramps show position, because each sample
 * differs. Volume changes and stops play out over the next mixed block, so those tests mix one
 * block to set a level, act, and then inspect the following block. Advance moves voices on without
 * producing output and has to agree with Mix about positions and endings.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 44_100;

    /// <summary>
    /// Rises from 0.1 to just under 0.5. No sample is zero, which FramesUntilEnd depends on to tell
    /// sound from silence, and the level is low enough for one voice to pass the limiter unchanged.
    /// </summary>
    private static AudioClip Ramp(int frames, int sampleRate = Rate) =>
        AudioClip.Generate("ramp", frames, sampleRate, i => 0.1f + 0.4f * i / frames);

    private static AudioClip Constant(float value, int frames = 4096) => AudioClip.Generate("dc", frames, Rate, _ => value);

    private static float[] Mix(AudioMixer mixer, int frames)
    {
        // Two floats per frame, left then right, so frame f is at 2 * f and 2 * f + 1.
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    /// <summary>Frames until the voice went quiet, mixing in odd-sized blocks so block edges are crossed.</summary>
    private static int FramesUntilEnd(AudioMixer mixer, VoiceHandle voice)
    {
        // 97 divides none of the expected lengths, so the voice ends inside a block: 1000 frames
        // are ten full blocks and 30 frames more.
        const int block = 97;
        var played = 0;
        var buffer = new float[block * 2];
        while (mixer.IsActive(voice))
        {
            mixer.Mix(buffer);
            // Counts only frames with sound on the left, so the silence that fills the last block
            // after the end is left out.
            for (var f = 0; f < block; f++) if (buffer[2 * f] != 0f) played++;
            Assert.True(played < 1_000_000, "the voice never ended");
        }
        return played;
    }

    [Theory]
    [InlineData(1.0, Rate, 1000)]
    [InlineData(2.0, Rate, 500)]
    [InlineData(0.5, Rate, 2000)]
    [InlineData(1.0, Rate / 2, 2000)]   // a clip at half the mixer's rate lasts twice as many output frames
    [InlineData(2.0, Rate / 2, 1000)]
    public void PitchAndClipRateSetHowLongAClipPlays(double pitch, int clipRate, int expectedFrames)
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Start(Ramp(1000, clipRate), new VoiceSettings { Pitch = (float)pitch });
        // The length is 1000 / pitch * (mixer rate / clip rate). In the last case the doubled
        // pitch and the halved clip rate cancel out to 1000.
        Assert.Equal(expectedFrames, FramesUntilEnd(mixer, voice));
    }

    [Theory]
    [InlineData(0.37, false, false)]
    [InlineData(1.618, true, false)]
    [InlineData(2.5, true, true)]
    [InlineData(7.9, true, false)]
    [InlineData(0.91, false, true)]
    public void ResamplingMatchesPlainLinearInterpolationAcrossBlocksAndLoops(double pitch, bool loop, bool stereo)
    {
        const int length = 61;
        var channels = stereo ? 2 : 1;
        var samples = new float[length * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 0.7f) * (i % 2 == 0 ? 1f : -0.8f);
        var clip = new AudioClip("wobble", samples, channels, Rate);
        var mixer = new AudioMixer(Rate);
        mixer.Start(clip, new VoiceSettings { Pitch = (float)pitch, Loop = loop });
        // The setting holds a float, so the reference step is rounded the same way. A plain double
        // 1.618 would drift away from the mixer over many frames.
        var step = (double)(float)pitch;

        var n = 0;
        var buffer = new float[2 * 23];
        // Twelve blocks of 23 are 276 frames. Even at pitch 0.37 that reaches clip position 101,
        // past the 61-frame end, so each case covers a wrap or an ending.
        for (var block = 0; block < 12; block++)
        {
            mixer.Mix(buffer);
            for (var f = 0; f < 23; f++, n++)
            {
                // Worked from the frame number each time instead of summed up, so the reference
                // gathers no rounding error of its own.
                var p = n * step;
                float left = 0f, right = 0f;
                // A clip that does not loop is expected to be silent once its position reaches the
                // length.
                if (loop || p < length)
                {
                    p %= length;
                    var i0 = (int)p;
                    // The last frame has no right-hand neighbour: a loop blends into frame 0, and
                    // otherwise the frame blends with itself. At position 60.4 the pair is 60 and
                    // 0, or 60 and 60.
                    var i1 = i0 + 1 < length ? i0 + 1 : loop ? 0 : i0;
                    var frac = (float)(p - i0);
                    // A mono clip gives the same sample for both channels.
                    float At(int frame, int ch) => samples[frame * channels + (stereo ? ch : 0)];
                    left = At(i0, 0) + (At(i1, 0) - At(i0, 0)) * frac;
                    right = At(i0, 1) + (At(i1, 1) - At(i0, 1)) * frac;
                }
                Assert.True(MathF.Abs(left - buffer[2 * f]) < 1e-4f && MathF.Abs(right - buffer[2 * f + 1]) < 1e-4f,
                    $"frame {n} (clip position {p:0.###}): expected ({left}, {right}), mixed ({buffer[2 * f]}, {buffer[2 * f + 1]})");
            }
        }
    }

    [Fact]
    public void ResamplingReadsEveryOtherSampleAtPitchTwoAndInterpolatesAtPitchHalf()
    {
        var clip = Ramp(200);
        var s = clip.Samples;

        var fast = new AudioMixer(Rate);
        fast.Start(clip, new VoiceSettings { Pitch = 2f });
        var outFast = Mix(fast, 100);
        // 100 output frames at pitch 2 use up all 200 clip frames.
        for (var k = 0; k < 100; k++) Assert.Equal(s[2 * k], outFast[2 * k], 6);

        var slow = new AudioMixer(Rate);
        slow.Start(clip, new VoiceSettings { Pitch = 0.5f });
        var outSlow = Mix(slow, 100);
        for (var k = 0; k < 50; k++)
        {
            Assert.Equal(s[k], outSlow[4 * k], 6);
            // Output frame 2k falls on clip frame k and sits at index 4k; frame 2k + 1 lies
            // halfway to the next one and sits at 4k + 2.
            Assert.Equal((s[k] + s[k + 1]) / 2f, outSlow[4 * k + 2], 6);
        }
    }

    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(0.2f, false, 0.2f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 0f)]
    [InlineData(0.5f, true, 0f)]
    public void VolumeAndMuteScaleTheSamples(float volume, bool mute, float expectedScale)
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(Constant(0.6f), new VoiceSettings { Volume = volume, Mute = mute });
        var output = Mix(mixer, 256);
        // The first frame is checked too, so a new voice begins at its set volume and does not
        // glide up to it.
        foreach (var sample in output) Assert.Equal(0.6f * expectedScale, sample, 6);
    }

    [Fact]
    public void AVolumeChangeGlidesOverOneBlockInsteadOfJumping()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Start(Constant(0.5f), new VoiceSettings());
        // This block lets the voice be heard at full level first, so that the update has something
        // to glide from.
        Mix(mixer, 64);
        mixer.Update(voice, new VoiceSettings { Volume = 0f });
        var glide = Mix(mixer, 64);
        for (var f = 1; f < 64; f++) Assert.True(glide[2 * f] < glide[2 * (f - 1)], $"frame {f} did not fall");
        // The glide lasts exactly the block's length: the last of the 64 frames is already at the
        // target.
        Assert.Equal(0f, glide[2 * 63], 6);
        Assert.All(Mix(mixer, 64), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void AStoppedVoiceFadesOutOverOneBlockAndItsSlotIsFreeAtOnce()
    {
        // With a single voice, a later start can succeed only if the stopped one has given its
        // slot back.
        var mixer = new AudioMixer(Rate, voiceCount: 1);
        var voice = mixer.Start(Constant(0.5f), new VoiceSettings { Loop = true });
        Mix(mixer, 64);
        mixer.Stop(voice);
        // The handle goes dead and the count drops at once, though the fade is still to be heard
        // in the next block.
        Assert.False(mixer.IsActive(voice));
        Assert.Equal(0, mixer.ActiveVoiceCount);
        var fade = Mix(mixer, 64);
        // No step: the first frame is still near the old level and each frame after is lower, down to silence.
        Assert.True(fade[0] > 0.45f, $"the fade starts at {fade[0]}");
        for (var f = 1; f < 64; f++) Assert.True(fade[2 * f] < fade[2 * (f - 1)], $"frame {f} did not fall");
        Assert.Equal(0f, fade[2 * 63], 6);
        Assert.All(Mix(mixer, 64), x => Assert.Equal(0f, x));

        // The one slot is free again while a fade is pending; a paused voice, not being heard, stops at once.
        mixer.Stop(mixer.Start(Constant(0.5f), new VoiceSettings()));
        var paused = mixer.Start(Constant(0.25f), new VoiceSettings { Paused = true });
        Assert.False(paused.IsNone);
        mixer.Stop(paused);
        Assert.All(Mix(mixer, 64), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void AVoiceStoppedBeforeItWasEverMixedIsNeitherHeardNorCounted()
    {
        var mixer = new AudioMixer(Rate);
        // A steady 0.25 is the yardstick: any leak from the stopped 0.5 voices would push the sum
        // above it.
        var kept = mixer.Start(Constant(0.25f), new VoiceSettings { Loop = true });
        // A scene's start switches off sounds it started the same frame: none of them may leak out.
        for (var i = 0; i < 7; i++) mixer.Stop(mixer.Start(Constant(0.5f), new VoiceSettings { Loop = true }));
        var output = Mix(mixer, 64);
        Assert.All(output, x => Assert.Equal(0.25f, x, 6));
        // Two voices were started at once during the loop, but the peak counts only what reached a
        // mix.
        Assert.Equal(1, mixer.PeakVoiceCount);
        Assert.True(mixer.IsActive(kept));
    }

    [Fact]
    public void ALoopWrapsWithNoGap()
    {
        var clip = Ramp(100);
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Start(clip, new VoiceSettings { Loop = true });
        var heard = new List<float>();
        var buffer = new float[2 * 37];
        // Ten blocks of 37 are 370 frames, so the 100-frame loop wraps three times, each time
        // inside a block, and ends at position 70.
        for (var block = 0; block < 10; block++)
        {
            mixer.Mix(buffer);
            for (var f = 0; f < 37; f++) heard.Add(buffer[2 * f]);
        }
        for (var k = 0; k < heard.Count; k++) Assert.Equal(clip.Samples[k % 100], heard[k], 6);
        Assert.True(mixer.IsActive(voice));
        Assert.Equal(370 % 100, mixer.GetPosition(voice), 6);
    }

    [Fact]
    public void ALoopAtFractionalPitchBlendsItsLastSampleIntoItsFirst()
    {
        var clip = Ramp(100);
        var mixer = new AudioMixer(Rate);
        // Starts on the last frame and moves half a frame at a time: positions 99, 99.5 and 0,
        // which give 0.496, 0.298 and 0.1.
        mixer.Start(clip, new VoiceSettings { Loop = true, Pitch = 0.5f }, startFrame: 99);
        var output = Mix(mixer, 3);
        Assert.Equal(clip.Samples[99], output[0], 6);
        Assert.Equal((clip.Samples[99] + clip.Samples[0]) / 2f, output[2], 6);
        Assert.Equal(clip.Samples[0], output[4], 6);
    }

    [Fact]
    public void AOneShotEndsAndFreesItsVoice()
    {
        var mixer = new AudioMixer(Rate, voiceCount: 4);
        var shot = mixer.Start(Ramp(100), new VoiceSettings(), oneShot: true);
        Assert.Equal(1, mixer.ActiveVoiceCount);
        Mix(mixer, 64);
        Assert.True(mixer.IsActive(shot));
        // 64 of the 100 frames are gone, so this block has 36 frames of sound and must be silent
        // from frame 36 on.
        var tail = Mix(mixer, 64);
        Assert.False(mixer.IsActive(shot));
        Assert.Equal(0, mixer.ActiveVoiceCount);
        Assert.All(tail.AsSpan(2 * 36).ToArray(), x => Assert.Equal(0f, x));
        // Update returns false for a voice that has ended, which tells the caller that its handle
        // is stale.
        Assert.False(mixer.Update(shot, new VoiceSettings()));

        // The slot is reused under a new generation: the stale handle cannot touch the new voice.
        var next = mixer.Start(Ramp(100), new VoiceSettings { Loop = true });
        Assert.Equal(shot.Index, next.Index);
        mixer.Stop(shot);
        Assert.True(mixer.IsActive(next));
    }

    [Fact]
    public void AFullPoolGivesUpItsOldestOneShotButNeverCutsAPlayingSound()
    {
        var mixer = new AudioMixer(Rate, voiceCount: 2);
        var loop = mixer.Start(Ramp(100), new VoiceSettings { Loop = true });
        var first = mixer.Start(Ramp(100), new VoiceSettings(), oneShot: true);
        // Both slots are taken, so this start displaces the older one-shot and leaves the loop
        // alone.
        var second = mixer.Start(Ramp(100), new VoiceSettings(), oneShot: true);
        Assert.True(mixer.IsActive(loop));
        Assert.False(mixer.IsActive(first));
        Assert.True(mixer.IsActive(second));

        // Stopping the last one-shot lets a second loop take its slot, so the pool holds nothing
        // that may be given up.
        mixer.Stop(second);
        mixer.Start(Ramp(100), new VoiceSettings { Loop = true });
        Assert.True(mixer.Start(Ramp(100), new VoiceSettings()).IsNone);
        // Only the refused start counts as dropped; the one-shot displaced earlier does not.
        Assert.Equal(1, mixer.DroppedStarts);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(-0.5f, 1f, 0.5f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.25f, 0.75f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void PanShiftsAMonoSoundBetweenTheChannels(float pan, float left, float right)
    {
        var mixer = new AudioMixer(Rate);
        mixer.Start(Constant(0.5f), new VoiceSettings { Pan = pan });
        var output = Mix(mixer, 16);
        // Panning leaves the near channel at full level and scales the far one by 1 - |pan|: at
        // 0.25 the left is 0.75 and the right stays 1.
        Assert.Equal(0.5f * left, output[0], 6);
        Assert.Equal(0.5f * right, output[1], 6);
    }

    [Fact]
    public void AStereoClipKeepsItsChannelsApart()
    {
        var clip = new AudioClip("stereo", new[] { 0.1f, -0.3f, 0.2f, -0.4f }, 2, Rate);
        var mixer = new AudioMixer(Rate);
        mixer.Start(clip, new VoiceSettings());
        var output = Mix(mixer, 2);
        Assert.Equal(new[] { 0.1f, -0.3f, 0.2f, -0.4f }, output);
    }

    [Fact]
    public void TheLimiterBendsALoudSumBelowFullScaleAndLeavesQuietSoundAlone()
    {
        var mixer = new AudioMixer(Rate);
        // The four voices sum to 2.0, twice full scale, and the eight further down sum to 4.0.
        // Both have to land under 1 and keep their order.
        for (var i = 0; i < 4; i++) mixer.Start(Constant(0.5f), new VoiceSettings());
        var loud = Mix(mixer, 8);
        Assert.All(loud, x => Assert.InRange(x, AudioMixer.SoftClipKnee, 1f));

        var louder = new AudioMixer(Rate);
        for (var i = 0; i < 8; i++) louder.Start(Constant(0.5f), new VoiceSettings());
        Assert.True(Mix(louder, 1)[0] > loud[0], "a louder sum must still come out louder");

        var quiet = new AudioMixer(Rate) { MasterVolume = 0.5f };
        quiet.Start(Constant(0.7f), new VoiceSettings());
        // 0.7 * 0.5 = 0.35 comes out exactly, so below the knee only the master volume acts.
        Assert.Equal(0.35f, Mix(quiet, 1)[0], 6);
    }

    [Fact]
    public void PausedVoicesAreSilentAndHoldTheirPlace()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.Start(Ramp(1000), new VoiceSettings());
        Mix(mixer, 100);
        mixer.Update(voice, new VoiceSettings { Paused = true });
        // Silent from the first frame: a pause does not glide as a volume change does.
        Assert.All(Mix(mixer, 100), x => Assert.Equal(0f, x));
        // Silent advancing has to skip paused voices just as mixing does, so the position stays at
        // the 100 frames already played.
        mixer.Advance(500);
        Assert.Equal(100, mixer.GetPosition(voice), 6);
    }

    [Fact]
    public void AdvancingSilentlyKeepsTheSamePositionsAndEndsAsMixing()
    {
        var clip = Ramp(1000);
        var heard = new AudioMixer(Rate);
        var silent = new AudioMixer(Rate);
        var settings = new VoiceSettings { Loop = true, Pitch = 1.37f };
        var a = heard.Start(clip, settings);
        var b = silent.Start(clip, settings);
        var shotA = heard.Start(clip, new VoiceSettings(), oneShot: true);
        var shotB = silent.Start(clip, new VoiceSettings(), oneShot: true);
        // 2100 frames take the loop to 2100 * 1.37 = 2877, its third pass, at about position 877.
        // The 1000-frame one-shots end in the fourth round.
        for (var i = 0; i < 7; i++) { Mix(heard, 300); silent.Advance(300); }
        Assert.Equal(heard.GetPosition(a), silent.GetPosition(b), 6);
        Assert.False(heard.IsActive(shotA));
        Assert.False(silent.IsActive(shotB));
        // Frames passed over by Advance count as mixed frames too.
        Assert.Equal(heard.MixedFrames, silent.MixedFrames);
    }
}
