using System.Buffers.Binary;

namespace Trailgrit.Platform.Audio;

/// <summary>
/// Reads RIFF/WAVE files of 16-bit PCM, mono or stereo. Everything in the file is checked against
/// the bytes actually present before it is used, so a truncated or hostile file decodes to null
/// with a reason, never to an exception or a huge allocation.
/// </summary>
public static class WavFile
{
    /// <summary>Larger files are refused before they are read.</summary>
    public const long MaximumFileBytes = 128L * 1024 * 1024;

    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole file held in memory; null and a one-phrase reason when it is not a WAV we play.</summary>
    public static AudioClip? Decode(string name, ReadOnlySpan<byte> file, out string? error)
    {
        error = null;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        var format = ReadOnlySpan<byte>.Empty;
        var data = ReadOnlySpan<byte>.Empty;
        var foundData = false;
        var offset = 12;
        while (offset + 8 <= file.Length)
        {
            var id = file.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(offset + 4, 4));
            var body = offset + 8;
            // A data chunk cut short by a truncated download still plays what arrived.
            var available = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
                format = file.Slice(body, available);
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(body, available);
                foundData = true;
            }
            if (size > (uint)(file.Length - body))
                break;
            offset = body + (int)size + (int)(size & 1);
        }
        if (format.Length < 16)
        {
            error = "no format chunk";
            return null;
        }
        if (!foundData)
        {
            error = "no data chunk";
            return null;
        }
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        if (tag == FormatExtensible && format.Length >= 26)
            tag = BinaryPrimitives.ReadUInt16LittleEndian(format.Slice(24, 2));
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(format.Slice(2, 2));
        var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(format.Slice(4, 4));
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format.Slice(14, 2));
        if (tag != FormatPcm || bits != 16)
        {
            error = $"only 16-bit PCM is played (format {tag}, {bits} bits)";
            return null;
        }
        if (channels is not (1 or 2))
        {
            error = $"{channels} channels; only mono and stereo are played";
            return null;
        }
        if (sampleRate is < AudioClip.MinimumSampleRate or > AudioClip.MaximumSampleRate)
        {
            error = $"sample rate {sampleRate} Hz is out of range";
            return null;
        }
        var frames = data.Length / (2 * channels);
        if (frames == 0)
        {
            error = "no samples";
            return null;
        }
        if (frames > AudioClip.MaximumFrames)
        {
            error = "too long";
            return null;
        }
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
        return AudioClip.Wrap(name, samples, channels, (int)sampleRate);
    }
}
