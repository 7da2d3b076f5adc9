/*
 * Checks the WAV writer and decoder against each other and against files built by hand. The round
 * trip goes through disk with WavWriter and AudioClip.LoadWav, while the decoder tests pass bytes
 * straight to WavFile.Decode. Wav assembles those bytes chunk by chunk, with Format supplying the
 * format chunk, so a test can leave out or damage a single part.
 */
using System.Buffers.Binary;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Tests.Storage;

namespace Trailgrit.Platform.Tests.Audio;

public sealed class WavTests
{
    [Fact]
    public void What_the_writer_writes_the_reader_reads_back()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "sub", "capture.wav");
        var log = Log.InMemory();
        // Even indexes are positive and odd ones negative, so swapped channels would show up.
        // Sample 7 is then pushed to 3, outside the range, and must come back as 1.
        var samples = Enumerable.Range(0, 200).Select(i => (i % 2 == 0 ? 1 : -1) * i / 200f).ToArray();
        samples[7] = 3f;

        var writer = WavWriter.Create(path, log)!;
        writer.Write(samples.AsSpan(0, 120));
        writer.Write(samples.AsSpan(120));
        writer.Finish();
        // A second Finish must change neither the file nor the log.
        writer.Finish();

        var bytes = File.ReadAllBytes(path);
        // A 44-byte header plus 200 samples of 2 bytes gives 444 bytes. The size at offset 4
        // leaves out the first 8 bytes (436), and the one at offset 40 counts sample data only
        // (400).
        Assert.Equal(44 + 200 * 2, bytes.Length);
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(400u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        var clip = AudioClip.LoadWav(path, log)!;
        Assert.Equal((2, 44100, 100), (clip.Channels, clip.SampleRate, clip.FrameCount));
        for (var i = 0; i < 200; i++)
            Assert.Equal(Math.Clamp(samples[i], -1f, 1f), clip.GetSample(i / 2, i % 2), 4);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Pairs a piece of the expected error text with the file that causes it. The "no samples" file
    /// has 2 data bytes where one stereo 16-bit frame needs 4, and a 10-byte format chunk is too
    /// short to count as one.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not a RIFF/WAVE file", [] },
        { "not a RIFF/WAVE file", "RIFF\0\0\0\0WAVX"u8.ToArray() },
        { "no format chunk", Wav(format: null, data: new byte[4]) },
        { "no data chunk", Wav(Format(1, 1, 44100, 16), data: null) },
        { "only 16-bit PCM", Wav(Format(1, 1, 44100, 8), new byte[4]) },
        { "only 16-bit PCM", Wav(Format(3, 1, 44100, 32), new byte[8]) },
        { "3 channels", Wav(Format(1, 3, 44100, 16), new byte[12]) },
        { "sample rate 0 Hz", Wav(Format(1, 1, 0, 16), new byte[4]) },
        { "no samples", Wav(Format(1, 2, 44100, 16), new byte[2]) },
        { "no format chunk", Wav(format: new byte[10], new byte[4]) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Files_we_do_not_play_decode_to_null_with_a_reason(string reason, byte[] file)
    {
        Assert.Null(WavFile.Decode("bad", file, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_data_chunk_cut_short_plays_the_samples_that_arrived()
    {
        var file = Wav(Format(1, 1, 22050, 16), [0x00, 0x40, 0x00, 0xC0, 0x00, 0x20]);
        // The last 6 bytes are samples, so the data chunk's size field starts 10 bytes from the
        // end. It now claims 1,000,000 bytes, and the decoder has to settle for the 6 present.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(file.Length - 10), 1_000_000);

        var clip = WavFile.Decode("cut", file, out _)!;

        Assert.Equal(3, clip.FrameCount);
        // Little-endian 0x4000 is 16384, and 16384 / 32768 = 0.5.
        Assert.Equal([0.5f, -0.5f, 0.25f], [clip.GetSample(0), clip.GetSample(1), clip.GetSample(2)]);
    }

    [Fact]
    public void A_missing_file_is_one_log_line_and_no_clip()
    {
        var log = Log.InMemory();

        Assert.Null(AudioClip.LoadWav("/no/such/folder/sound.wav", log));
        Assert.Single(log.Lines);
        Assert.Contains("cannot be read", log.Lines[0]);
    }

    private static byte[] Format(ushort tag, ushort channels, uint rate, ushort bits)
    {
        var format = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(format, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(format.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt32LittleEndian(format.AsSpan(8), rate * channels * bits / 8u);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(14), bits);
        return format;
    }

    /// <summary>A RIFF/WAVE file with an odd-sized "LIST" chunk first, so the reader's padding is exercised too.</summary>
    private static byte[] Wav(byte[]? format, byte[]? data)
    {
        using var stream = new MemoryStream();
        void Chunk(string id, byte[] body)
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(id));
            stream.Write(BitConverter.GetBytes((uint)body.Length));
            stream.Write(body);
            // The padding byte is not counted in the chunk's size: LIST states 3 bytes but takes
            // up 4.
            if (body.Length % 2 == 1)
                stream.WriteByte(0);
        }
        stream.Write("RIFF\0\0\0\0WAVE"u8);
        Chunk("LIST", [1, 2, 3]);
        if (format is not null)
            Chunk("fmt ", format);
        if (data is not null)
            Chunk("data", data);
        return stream.ToArray();
    }
}
