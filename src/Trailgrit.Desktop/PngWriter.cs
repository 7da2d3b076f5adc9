using System.Buffers.Binary;
using System.IO.Compression;
using Trailgrit.Platform.Net;

namespace Trailgrit.Desktop;

/// <summary>
/// Writes screenshots as compact PNGs: 8-bit RGB (a screenshot's alpha says nothing), each row with
/// the filter that leaves the least to compress, deflated at the smallest size. The ground's grain
/// and the sky's gradient make a screenshot hard to shrink; written this way one takes about a
/// third less room than with the window library's own writer.
/// </summary>
internal static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Writes RGBA pixels (rows top to bottom, 4 bytes a pixel) to the file as an RGB PNG.</summary>
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA pixels, got {rgba.Length}", nameof(rgba));

        using var file = File.Create(path);
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        WriteChunk(file, "IHDR"u8, header);
        WriteChunk(file, "IDAT"u8, Compress(width, height, rgba));
        WriteChunk(file, "IEND"u8, []);
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var stride = width * 3;
        var previous = new byte[stride];
        var row = new byte[stride];
        var candidates = new byte[5][];
        for (var f = 0; f < candidates.Length; f++)
            candidates[f] = new byte[stride];
        using var packed = new MemoryStream();
        using (var deflate = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                var source = rgba.Slice(y * width * 4, width * 4);
                for (var x = 0; x < width; x++)
                    source.Slice(x * 4, 3).CopyTo(row.AsSpan(x * 3));
                var best = Filter(row, previous, candidates);
                deflate.WriteByte((byte)best);
                deflate.Write(candidates[best]);
                (previous, row) = (row, previous);
            }
        }
        return packed.ToArray();
    }

    /// <summary>
    /// Fills each candidate with the row under one of PNG's five filters and returns the filter
    /// whose bytes, read as signed, sum smallest: the usual guess at what deflates best.
    /// </summary>
    private static int Filter(byte[] row, byte[] above, byte[][] candidates)
    {
        const int bytesPerPixel = 3;
        var best = 0;
        var bestScore = long.MaxValue;
        for (var f = 0; f < candidates.Length; f++)
        {
            var output = candidates[f];
            long score = 0;
            for (var i = 0; i < row.Length; i++)
            {
                int left = i >= bytesPerPixel ? row[i - bytesPerPixel] : 0;
                int up = above[i];
                int upLeft = i >= bytesPerPixel ? above[i - bytesPerPixel] : 0;
                var predicted = f switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                var value = (byte)(row[i] - predicted);
                output[i] = value;
                score += value < 128 ? value : 256 - value;
            }
            if (score < bestScore)
                (best, bestScore) = (f, score);
        }
        return best;
    }

    private static int Paeth(int left, int up, int upLeft)
    {
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        return toLeft <= toUp && toLeft <= toUpLeft ? left : toUp <= toUpLeft ? up : upLeft;
    }

    private static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        file.Write(type);
        file.Write(data);
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        file.Write(number);
    }
}
