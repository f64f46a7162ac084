/*
 * Checks that WAV bytes become a clip with the right name, rate, channels and float samples, and
 * that bad input is refused with a message that helps find it. The Wav helper builds small files
 * in memory, and DamagedFiles spoils them by patching tags, cutting bytes or writing false header
 * fields. Faulty files must give InvalidDataException, whether read from memory or disk, while
 * clips constructed in code with bad values must give an ArgumentException.
 */
using System.Buffers.Binary;
using System.Text;
using Kestro.Engine;

namespace Kestro.Engine.Tests.Audio;

public class AudioClipWavTests
{
    /// <summary>A WAV image: header, optional extra chunk before the data, the format chunk and the data chunk.</summary>
    private static byte[] Wav(short[] samples, int channels = 1, int rate = 22_050, int bits = 16, int format = 1, bool extraChunk = false, int? dataSizeField = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size is written as 0 and filled in at the end, once the length is known. It
        // leaves out the first 8 bytes: four mono samples make a 52-byte file and a size of 44.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk declares 3 bytes but takes up 4. A reader that skips only the declared size
        // would look for the format chunk one byte early.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("fmt "u8); w.Write(16);
        w.Write((short)format); w.Write((short)channels); w.Write(rate);
        // Bytes per second, then bytes per frame: 22,050 * 1 * 16 / 8 = 44,100 and 2 for the
        // defaults.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        // The size field can be made to lie through dataSizeField. Samples are written as 16-bit
        // whatever bits says, so the 8-bit case differs only in its header.
        w.Write("data"u8); w.Write(dataSizeField ?? samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Fact]
    public void AMonoWavLoadsItsSamplesAndRate()
    {
        var clip = AudioClip.FromWav(Wav(new short[] { 0, 16384, -32768, 32767 }, extraChunk: true), "beep.wav");
        Assert.Equal("beep", clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22_050, clip.SampleRate);
        Assert.Equal(4, clip.Frames);
        // Samples are divided by 32768, so 16384 gives 0.5 and -32768 gives exactly -1, while
        // 32767 stays just below 1.
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767f / 32768f }, clip.Samples.ToArray());
    }

    [Fact]
    public void AStereoWavFileLoadsFromDisk()
    {
        var dir = Directory.CreateTempSubdirectory("kestro-wav-");
        var path = Path.Combine(dir.FullName, "engine.wav");
        File.WriteAllBytes(path, Wav(new short[] { 100, -100, 200, -200, 300, -300 }, channels: 2, rate: 44_100));
        var clip = AudioClip.LoadWav(path);
        Assert.Equal(2, clip.Channels);
        // Six interleaved samples over two channels make three frames; Samples[5] below is the
        // right channel of the last one.
        Assert.Equal(3, clip.Frames);
        Assert.Equal(3 / 44_100f, clip.Length, 6);
        Assert.Equal(-300 / 32768f, clip.Samples[5], 6);
    }

    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        // Without the extra chunk the layout is fixed: RIFF at 0, WAVE at 8, the format chunk at
        // 12 and the data chunk at 36. The patched cases rely on these offsets.
        var good = Wav(new short[] { 1, 2, 3, 4 });
        // Works on a copy, so one case's damage does not reach the others, and swaps four
        // characters for four, so the length stays right.
        byte[] Patched(int offset, string text) { var b = (byte[])good.Clone(); Encoding.ASCII.GetBytes(text).CopyTo(b, offset); return b; }
        return new()
        {
            { "too short", good[..10], "too short" },
            { "not RIFF", Patched(0, "RIFX"), "RIFF" },
            { "not WAVE", Patched(8, "AVI "), "WAVE" },
            { "no format chunk", Patched(12, "junk"), "'fmt '" },
            { "no data chunk", Patched(36, "dat?"), "'data'" },
            { "8-bit", Wav(new short[] { 1, 2 }, bits: 8), "8-bit" },
            { "float samples", Wav(new short[] { 1, 2 }, format: 3), "format 3" },
            { "three channels", Wav(new short[] { 1, 2, 3 }, channels: 3), "3 channels" },
            { "cut short", good[..^4], "cut short" },
            { "half a stereo frame", Wav(new short[] { 1, 2, 3 }, channels: 2), "whole" },
            { "silly rate", Wav(new short[] { 1 }, rate: 10), "sample rate" },
            { "huge data size", Wav(new short[] { 1 }, dataSizeField: int.MaxValue), "cut short" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedWavIsRefusedWithAMessageNamingTheFileAndTheFault(string what, byte[] data, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(data, "sounds/crash.wav"));
        // The message keeps the name as it was given, folder and extension included, although a
        // clip's Name drops the extension.
        Assert.Contains("sounds/crash.wav", e.Message);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: '{e.Message}' does not mention '{expected}'");
    }

    [Fact]
    public void AMissingOrDamagedFileOnDiskNamesItsPath()
    {
        var dir = Directory.CreateTempSubdirectory("kestro-wav-");
        var missing = Path.Combine(dir.FullName, "missing.wav");
        // A missing file is reported as InvalidDataException too, so callers meet the same
        // exception type as for a damaged one.
        Assert.Contains(missing, Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(missing)).Message);

        var garbage = Path.Combine(dir.FullName, "garbage.wav");
        File.WriteAllText(garbage, "this is not a sound at all, just words");
        Assert.Contains(garbage, Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(garbage)).Message);
    }

    [Theory]
    [InlineData(3, 44_100, 3)]
    [InlineData(1, 10, 1)]
    [InlineData(2, 44_100, 3)]
    public void ClipsMadeInCodeRejectImpossibleShapes(int channels, int rate, int sampleCount)
    {
        // The cases are three channels, a rate of 10, and three samples that cannot fill whole
        // stereo frames.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[sampleCount], channels, rate));
    }

    [Fact]
    public void ClipsMadeInCodeRejectNonFiniteSamples()
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => new AudioClip("nan", new[] { 0f, float.NaN }, 1, 44_100));
        // The index in the message counts from zero: the NaN is the second sample.
        Assert.Contains("sample 1", e.Message);
    }
}
