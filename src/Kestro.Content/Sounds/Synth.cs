using System.Runtime.CompilerServices;
using Kestro.Engine;

namespace Kestro.Content.Sounds;

/// <summary>The building blocks every synthesised sound is made of: seeded noise, filters that run over a loop
/// twice so its last sample flows into its first, decaying partials, envelopes and level setting.</summary>
internal static class Synth
{
    public const int HighRate = 44_100;
    /// <summary>Rate for sounds with nothing above about 9 kHz: half the memory and half the start-up work.</summary>
    public const int LowRate = 22_050;
    /// <summary>Onsets ramp up over this long (s): a jump from silence to full in one sample is a click.</summary>
    public const float Attack = 0.004f;

    public static int Frames(float seconds, int rate) => (int)MathF.Round(seconds * rate);

    /// <summary>A small, fast, seeded generator: every run makes exactly the same sounds.</summary>
    public struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>Uniform in −1..1.</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (2f / 16_777_216f) - 1f;
        }

        /// <summary>Uniform in 0..1.</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WhiteNoise(int frames, uint seed)
    {
        var noise = new Noise(seed);
        var data = new float[frames];
        for (var i = 0; i < data.Length; i++) data[i] = noise.Next();
        return data;
    }

    /// <summary>One-pole low-pass in place. With <paramref name="periodic"/> the filter runs over the data once to
    /// settle first, so a loop joins without a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] data, float hz, int rate, bool periodic = true)
    {
        var a = 1f - MathF.Exp(-MathF.Tau * hz / rate);
        var y = 0f;
        if (periodic)
            for (var i = 0; i < data.Length; i++) y += (data[i] - y) * a;
        for (var i = 0; i < data.Length; i++) data[i] = y += (data[i] - y) * a;
    }

    /// <summary>One-pole high-pass in place (the input less its low-passed self).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(float[] data, float hz, int rate, bool periodic = true)
    {
        var a = 1f - MathF.Exp(-MathF.Tau * hz / rate);
        var y = 0f;
        if (periodic)
            for (var i = 0; i < data.Length; i++) y += (data[i] - y) * a;
        for (var i = 0; i < data.Length; i++)
        {
            y += (data[i] - y) * a;
            data[i] -= y;
        }
    }

    /// <summary>A resonant band-pass (constant peak gain) of the input into a new array.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BandPass(ReadOnlySpan<float> input, float hz, float q, int rate, bool periodic = true)
    {
        var w = MathF.Tau * hz / rate;
        var alpha = MathF.Sin(w) / (2f * q);
        var a0 = 1f + alpha;
        float b0 = alpha / a0, b2 = -alpha / a0, a1 = -2f * MathF.Cos(w) / a0, a2 = (1f - alpha) / a0;
        float x1 = 0f, x2 = 0f, y1 = 0f, y2 = 0f;
        var output = new float[input.Length];
        for (var pass = periodic ? 0 : 1; pass < 2; pass++)
            for (var i = 0; i < input.Length; i++)
            {
                var x = input[i];
                var y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x;
                y2 = y1; y1 = y;
                output[i] = y;
            }
        return output;
    }

    /// <summary>Adds a decaying partial starting at <paramref name="start"/> (in frames, may be fractional); with
    /// <paramref name="wrap"/> what runs past the end continues at the start, as it would in a loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddPartial(float[] data, double start, float hz, float decaySeconds, float gain, int rate, bool wrap, float phase = 0f)
    {
        var length = (int)(decaySeconds * 6f * rate) + 1;
        var first = (int)Math.Ceiling(start);
        var attackFrames = Attack * rate;
        // Rotate a phasor and shrink it each frame instead of calling sine and exp for every sample.
        var offset = (float)(first - start);
        var w = MathF.Tau * hz / rate;
        var decay = MathF.Exp(-1f / (decaySeconds * rate));
        float c = MathF.Cos(w), s = MathF.Sin(w);
        var angle = w * offset + phase;
        float re = MathF.Cos(angle), im = MathF.Sin(angle);
        var amp = gain * MathF.Exp(-offset / (decaySeconds * rate));
        for (var k = 0; k < length; k++)
        {
            var index = first + k;
            if (index >= data.Length)
            {
                if (!wrap) break;
                index %= data.Length;
            }
            var ramp = k < attackFrames ? (k + offset) / attackFrames : 1f;
            data[index] += im * amp * ramp;
            var nre = re * c - im * s;
            im = re * s + im * c;
            re = nre;
            amp *= decay;
        }
    }

    /// <summary>Scales the data so its loudest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalise(float[] data, float peak)
    {
        var max = 0f;
        for (var i = 0; i < data.Length; i++) max = MathF.Max(max, MathF.Abs(data[i]));
        if (max <= 0f) return;
        var gain = peak / max;
        for (var i = 0; i < data.Length; i++) data[i] *= gain;
    }

    /// <summary>Scales the data to a root-mean-square level, so loops of different shapes sound equally loud.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NormaliseRms(float[] data, float rms, float maxPeak = 0.95f)
    {
        double sum = 0;
        var max = 0f;
        for (var i = 0; i < data.Length; i++) { sum += data[i] * data[i]; max = MathF.Max(max, MathF.Abs(data[i])); }
        if (sum <= 0) return;
        var gain = MathF.Min(rms / (float)Math.Sqrt(sum / data.Length), maxPeak / max);
        for (var i = 0; i < data.Length; i++) data[i] *= gain;
    }

    /// <summary>A one-shot's envelope: a short attack and a fade to exactly zero over its last <paramref name="fadeSeconds"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ShapeOneShot(float[] data, int rate, float fadeSeconds = 0.01f)
    {
        var attack = Math.Max(1, (int)(Attack * rate * 0.5f));
        for (var i = 0; i < Math.Min(attack, data.Length); i++) data[i] *= i / (float)attack;
        var fade = Math.Min(data.Length, Math.Max(1, (int)(fadeSeconds * rate)));
        for (var i = 0; i < fade; i++) data[data.Length - 1 - i] *= i / (float)fade;
    }

    public static AudioClip Clip(string name, float[] data, int rate) => new(name, data, 1, rate);
}
