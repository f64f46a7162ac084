/*
 * Turns the bytes of a WAV file into an AudioClip of float samples. Read checks the RIFF header,
 * then walks the chunks once, remembering the format fields and a slice of the sample data, and
 * skips chunks it does not know. Only after the walk does it validate the format and convert the
 * samples, so the two chunks may come in either order. Each rejection goes through Bad, which
 * builds the InvalidDataException that Read throws.
 */
using System.Buffers.Binary;

namespace Kestro.Engine;

/// <summary>Parses RIFF/WAVE images holding 16-bit PCM; every fault is reported with the file's name and what was wrong.</summary>
internal static class WavReader
{
    private const int RiffHeaderBytes = 12;
    private const int ChunkHeaderBytes = 8;
    private const int FormatChunkMinBytes = 16;
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;
    private const int ExtensibleSubFormatOffset = 24;
    private const int SupportedBitsPerSample = 16;
    private const float Int16Scale = 1f / 32768f;

    public static AudioClip Read(ReadOnlySpan<byte> data, string source, string clipName)
    {
        if (data.Length < RiffHeaderBytes) throw Bad(source, $"only {data.Length} bytes, too short for a WAV header");
        if (!data[..4].SequenceEqual("RIFF"u8)) throw Bad(source, "does not start with 'RIFF'; not a WAV file");
        if (!data.Slice(8, 4).SequenceEqual("WAVE"u8)) throw Bad(source, "RIFF file is not of type 'WAVE'");

        int channels = 0, sampleRate = 0, bits = 0;
        var haveFormat = false;
        ReadOnlySpan<byte> pcm = default;
        var haveData = false;
        var offset = RiffHeaderBytes;
        // Fewer than 8 bytes left over cannot hold a chunk header, so such a tail is ignored.
        while (offset + ChunkHeaderBytes <= data.Length)
        {
            var id = data.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            var body = offset + ChunkHeaderBytes;
            var available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < FormatChunkMinBytes || available < FormatChunkMinBytes) throw Bad(source, $"format chunk is {Math.Min(size, (uint)available)} bytes, needs at least {FormatChunkMinBytes}");
                var fmt = data.Slice(body, (int)Math.Min(size, (uint)available));
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Clamped before the cast, so a rate above int.MaxValue stays a large positive
                // number in the range check's message instead of turning negative.
                sampleRate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible form keeps the actual sample format in the first two bytes of its
                // sub-format field, so that value replaces the tag before the PCM check.
                if (tag == FormatExtensible && fmt.Length >= ExtensibleSubFormatOffset + 2)
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[ExtensibleSubFormatOffset..]);
                if (tag != FormatPcm) throw Bad(source, $"sample format {tag} is not supported; expected integer PCM (1)");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Passing this check also keeps the cast of size to int in range, as available is
                // never negative here.
                if (size > (uint)available) throw Bad(source, $"data chunk says {size} bytes but only {available} follow; the file is cut short");
                pcm = data.Slice(body, (int)size);
                haveData = true;
            }
            // Chunks are padded to an even length.
            var next = body + (long)size + (size & 1);
            if (next > data.Length) break;
            offset = (int)next;
        }

        if (!haveFormat) throw Bad(source, "has no 'fmt ' chunk");
        if (!haveData) throw Bad(source, "has no 'data' chunk");
        if (bits != SupportedBitsPerSample) throw Bad(source, $"has {bits}-bit samples; expected {SupportedBitsPerSample}-bit PCM");
        if (channels is not (1 or 2)) throw Bad(source, $"has {channels} channels; expected mono or stereo");
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            throw Bad(source, $"has a sample rate of {sampleRate} Hz; expected {AudioClip.MinSampleRate}..{AudioClip.MaxSampleRate}");
        var frameBytes = channels * sizeof(short);
        // Runs after the channel check, so frameBytes is 2 or 4 and never zero; 6 bytes of stereo
        // data are refused.
        if (pcm.Length % frameBytes != 0) throw Bad(source, $"data chunk of {pcm.Length} bytes does not hold whole {channels}-channel 16-bit frames");

        var samples = new float[pcm.Length / sizeof(short)];
        // Maps -32768 to -1 and 32767 to just under 1.
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * sizeof(short), sizeof(short))) * Int16Scale;
        return new AudioClip(string.IsNullOrWhiteSpace(clipName) ? "clip" : clipName, samples, channels, sampleRate);
    }

    private static InvalidDataException Bad(string source, string what) => new($"sound file '{source}': {what}");
}
