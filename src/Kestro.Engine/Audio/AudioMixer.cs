using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kestro.Engine;

/// <summary>The software mixer: a fixed pool of voices resampled to one stereo float output.
/// Pure C#, so it runs the same with or without a sound device; mixing allocates nothing.</summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 44_100;
    public const int DefaultVoiceCount = 64;
    /// <summary>Samples below this level pass the limiter untouched; louder ones bend smoothly towards full scale.</summary>
    public const float SoftClipKnee = 0.8f;
    /// <summary>Highest pitch a voice accepts; beyond this resampling without a filter is only noise.</summary>
    public const float MaxPitch = 8f;

    private readonly Voice[] _voices;
    private long _startCounter;
    private float _masterVolume = 1f;

    public AudioMixer(int sampleRate = DefaultSampleRate, int voiceCount = DefaultVoiceCount)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"mixer sample rate must be {AudioClip.MinSampleRate}..{AudioClip.MaxSampleRate} Hz");
        ArgumentOutOfRangeException.ThrowIfLessThan(voiceCount, 1);
        SampleRate = sampleRate;
        _voices = new Voice[voiceCount];
        for (var i = 0; i < _voices.Length; i++) _voices[i].Generation = 1;
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }
    public int VoiceCapacity => _voices.Length;
    public int ActiveVoiceCount { get; private set; }
    /// <summary>Most voices that played at once in a mixed block (a sound started and stopped between two blocks was
    /// never heard and does not count).</summary>
    public int PeakVoiceCount { get; private set; }
    /// <summary>Starts refused because every voice was busy with a sound that may not be cut.</summary>
    public long DroppedStarts { get; private set; }
    /// <summary>Output frames produced (or skipped while silent) since the start.</summary>
    public long MixedFrames { get; private set; }

    /// <summary>Gain over the whole mix, before the limiter.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="startFrame"/>. When the pool is full the oldest one-shot
    /// gives up its voice; if there is none, the start is dropped and <see cref="VoiceHandle.None"/> returned.</summary>
    public VoiceHandle Start(AudioClip clip, in VoiceSettings settings, double startFrame = 0, bool oneShot = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Frames == 0) return VoiceHandle.None;
        var slot = FindFreeSlot();
        if (slot < 0) { DroppedStarts++; return VoiceHandle.None; }

        ref var v = ref _voices[slot];
        v.Fading = false;
        v.Clip = clip;
        v.Data = clip.SampleArray;
        v.Frames = clip.Frames;
        v.Stereo = clip.Channels == 2;
        v.RateRatio = clip.SampleRate / (double)SampleRate;
        v.Position = double.IsFinite(startFrame) ? Math.Clamp(startFrame, 0, clip.Frames - 1) : 0;
        v.OneShot = oneShot;
        v.Order = ++_startCounter;
        v.Active = true;
        Apply(ref v, settings);
        // A fresh voice starts at its level; only later changes glide.
        v.GainL = v.TargetL;
        v.GainR = v.TargetR;
        v.Heard = false;
        ActiveVoiceCount++;
        return new VoiceHandle(slot, v.Generation);
    }

    public bool IsActive(VoiceHandle handle) =>
        (uint)handle.Index < (uint)_voices.Length && _voices[handle.Index].Active && _voices[handle.Index].Generation == handle.Generation;

    /// <summary>Sends new settings to a voice; false when the voice has ended.</summary>
    public bool Update(VoiceHandle handle, in VoiceSettings settings)
    {
        if (!IsActive(handle)) return false;
        Apply(ref _voices[handle.Index], settings);
        return true;
    }

    /// <summary>Stops a voice. One that was heard fades out over the next mixed block instead of being cut, because
    /// a wave cut mid-swing is a click; its slot is free at once.</summary>
    public void Stop(VoiceHandle handle)
    {
        if (!IsActive(handle)) return;
        ref var v = ref _voices[handle.Index];
        var audible = v.Heard && !v.Paused && (v.GainL > 0f || v.GainR > 0f);
        var clip = v.Clip;
        var data = v.Data;
        Free(ref v);
        if (!audible) return;
        v.Fading = true;
        v.Clip = clip;
        v.Data = data;
        v.TargetL = 0f;
        v.TargetR = 0f;
    }

    public void StopAll()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active) Free(ref _voices[i]);
            if (_voices[i].Fading) EndFade(ref _voices[i]);
        }
    }

    /// <summary>Where a voice is in its clip, in clip frames; 0 when it has ended.</summary>
    public double GetPosition(VoiceHandle handle) => IsActive(handle) ? _voices[handle.Index].Position : 0;

    public bool SetPosition(VoiceHandle handle, double frame)
    {
        if (!IsActive(handle) || !double.IsFinite(frame)) return false;
        ref var v = ref _voices[handle.Index];
        v.Position = Math.Clamp(frame, 0, v.Frames - 1);
        return true;
    }

    /// <summary>Mixes every playing voice into <paramref name="stereo"/> (interleaved left, right), then applies the
    /// master volume and the limiter. Voices that reach their end are freed.</summary>
    public void Mix(Span<float> stereo)
    {
        if ((stereo.Length & 1) != 0) throw new ArgumentException("a stereo buffer needs an even number of samples", nameof(stereo));
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0) return;
        CountPlaying();
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Fading)
            {
                MixVoice(ref v, stereo, frames);
                EndFade(ref v);
                continue;
            }
            if (!v.Active || v.Paused) continue;
            v.Heard = true;
            if (MixVoice(ref v, stereo, frames)) Free(ref v);
        }
        Limit(stereo, _masterVolume);
        MixedFrames += frames;
    }

    /// <summary>Moves every playing voice on by <paramref name="frames"/> output frames without producing sound
    /// (no device): ends, loops and positions stay exactly as if the mix had been heard.</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        CountPlaying();
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Fading) EndFade(ref v);
            if (!v.Active || v.Paused) continue;
            v.Heard = true;
            v.Position += v.RateRatio * v.Pitch * frames;
            v.GainL = v.TargetL;
            v.GainR = v.TargetR;
            if (v.Position < v.Frames) continue;
            if (v.Loop) v.Position %= v.Frames;
            else Free(ref v);
        }
        MixedFrames += frames;
    }

    private static void Apply(ref Voice v, in VoiceSettings s)
    {
        var volume = s.Mute || !float.IsFinite(s.Volume) ? 0f : MathF.Max(0f, s.Volume);
        var pan = float.IsFinite(s.Pan) ? Math.Clamp(s.Pan, -1f, 1f) : 0f;
        // Balance law: the centre keeps both channels at full level, panning fades out the far side.
        v.TargetL = volume * MathF.Min(1f, 1f - pan);
        v.TargetR = volume * MathF.Min(1f, 1f + pan);
        v.Pitch = float.IsFinite(s.Pitch) ? Math.Clamp(s.Pitch, 0f, MaxPitch) : 1f;
        v.Loop = s.Loop;
        v.Paused = s.Paused;
    }

    private int FindFreeSlot()
    {
        var oldestOneShot = -1;
        var fading = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active && !_voices[i].Fading) return i;
            if (!_voices[i].Active) { fading = i; continue; }
            if (_voices[i].OneShot && (oldestOneShot < 0 || _voices[i].Order < _voices[oldestOneShot].Order)) oldestOneShot = i;
        }
        // A fading voice's slot is free already: taking it only cuts its last few milliseconds.
        if (fading >= 0) return fading;
        if (oldestOneShot >= 0) Free(ref _voices[oldestOneShot]);
        return oldestOneShot;
    }

    private void CountPlaying()
    {
        var playing = 0;
        for (var i = 0; i < _voices.Length; i++)
            if (_voices[i].Active && !_voices[i].Paused) playing++;
        if (playing > PeakVoiceCount) PeakVoiceCount = playing;
    }

    private static void EndFade(ref Voice v)
    {
        v.Fading = false;
        v.Clip = null;
        v.Data = null;
    }

    private void Free(ref Voice v)
    {
        v.Active = false;
        v.Clip = null;
        v.Data = null;
        v.Generation++;
        if (v.Generation == 0) v.Generation = 1;
        ActiveVoiceCount--;
    }

    // Mixes one voice into the output; returns true when it reached the end of a clip that does not loop.
    // The block is cut into runs whose read positions all stay below the clip's last frame, so the inner loops
    // need neither end checks nor bounds checks; the last frame itself takes the careful path.
    private static bool MixVoice(ref Voice v, Span<float> output, int frames)
    {
        var length = v.Frames;
        var lastFrame = length - 1;
        var step = v.RateRatio * v.Pitch;
        var pos = v.Position;
        float gl = v.GainL, gr = v.GainR;
        float dl = (v.TargetL - gl) / frames, dr = (v.TargetR - gr) / frames;
        var data = v.Data!;
        var ended = false;
        var f = 0;
        while (f < frames)
        {
            if (pos >= length)
            {
                if (!v.Loop) { ended = true; break; }
                pos %= length;
            }
            if (pos < lastFrame)
            {
                var run = step > 0 ? (int)Math.Min(frames - f, Math.Ceiling((lastFrame - pos) / step)) : frames - f;
                while (run > 1 && pos + (run - 1) * step >= lastFrame) run--;
                if (v.Stereo) MixRunStereo(data, output, f, run, pos, step, ref gl, ref gr, dl, dr);
                else MixRunMono(data, output, f, run, pos, step, ref gl, ref gr, dl, dr);
                pos += run * step;
                f += run;
                continue;
            }
            // The last frame blends into the first when looping and holds when not.
            var i0 = (int)pos;
            var i1 = v.Loop ? 0 : i0;
            var frac = (float)(pos - i0);
            gl += dl;
            gr += dr;
            if (v.Stereo)
            {
                float l0 = data[2 * i0], r0 = data[2 * i0 + 1];
                output[2 * f] += (l0 + (data[2 * i1] - l0) * frac) * gl;
                output[2 * f + 1] += (r0 + (data[2 * i1 + 1] - r0) * frac) * gr;
            }
            else
            {
                var a = data[i0];
                var sample = a + (data[i1] - a) * frac;
                output[2 * f] += sample * gl;
                output[2 * f + 1] += sample * gr;
            }
            pos += step;
            f++;
        }
        v.GainL = v.TargetL;
        v.GainR = v.TargetR;
        if (!ended && pos >= length)
        {
            if (v.Loop) pos %= length;
            else ended = true;
        }
        v.Position = pos;
        return ended;
    }

    // Every read position start + k * step (k < count) is below the clip's last frame, so i0 + 1 is in the clip.
    private static void MixRunMono(float[] data, Span<float> output, int first, int count, double start, double step,
        ref float gl, ref float gr, float dl, float dr)
    {
        ref var src = ref MemoryMarshal.GetArrayDataReference(data);
        ref var dst = ref Unsafe.Add(ref MemoryMarshal.GetReference(output), 2 * first);
        float l = gl, r = gr;
        for (var k = 0; k < count; k++)
        {
            var p = start + k * step;
            var i0 = (int)p;
            var frac = (float)(p - i0);
            var a = Unsafe.Add(ref src, i0);
            var sample = a + (Unsafe.Add(ref src, i0 + 1) - a) * frac;
            l += dl;
            r += dr;
            Unsafe.Add(ref dst, 2 * k) += sample * l;
            Unsafe.Add(ref dst, 2 * k + 1) += sample * r;
        }
        gl = l;
        gr = r;
    }

    private static void MixRunStereo(float[] data, Span<float> output, int first, int count, double start, double step,
        ref float gl, ref float gr, float dl, float dr)
    {
        ref var src = ref MemoryMarshal.GetArrayDataReference(data);
        ref var dst = ref Unsafe.Add(ref MemoryMarshal.GetReference(output), 2 * first);
        float l = gl, r = gr;
        for (var k = 0; k < count; k++)
        {
            var p = start + k * step;
            var i0 = (int)p;
            var frac = (float)(p - i0);
            var l0 = Unsafe.Add(ref src, 2 * i0);
            var r0 = Unsafe.Add(ref src, 2 * i0 + 1);
            l += dl;
            r += dr;
            Unsafe.Add(ref dst, 2 * k) += (l0 + (Unsafe.Add(ref src, 2 * i0 + 2) - l0) * frac) * l;
            Unsafe.Add(ref dst, 2 * k + 1) += (r0 + (Unsafe.Add(ref src, 2 * i0 + 3) - r0) * frac) * r;
        }
        gl = l;
        gr = r;
    }

    private static void Limit(Span<float> samples, float master)
    {
        const float range = 1f - SoftClipKnee;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i] * master;
            var magnitude = MathF.Abs(x);
            if (magnitude > SoftClipKnee)
                x = MathF.CopySign(SoftClipKnee + range * MathF.Tanh((magnitude - SoftClipKnee) / range), x);
            samples[i] = x;
        }
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public float[]? Data;
        public int Frames;
        public bool Stereo;
        public double RateRatio;
        public double Position;
        public float Pitch;
        public float GainL, GainR, TargetL, TargetR;
        public bool Active, Loop, Paused, OneShot;
        /// <summary>Stopped while heard: mixed once more, gliding to silence, then let go.</summary>
        public bool Fading;
        /// <summary>Has been mixed (or advanced) at least once since it started.</summary>
        public bool Heard;
        public int Generation;
        public long Order;
    }
}
