/*
 * Builds a PNG in memory as the signature followed by three chunks: the header, all rows
 * compressed into a single IDAT, and an empty IEND. Chunk frames each one with its length and a
 * checksum from the decoder's Crc32. A texture without pixels is refused with an
 * ArgumentException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Net;

/// <summary>Writes a texture's RGBA pixels as a PNG (8 bits a channel, no row filters); for pictures the game makes itself.</summary>
public static class PngEncoder
{
    public static byte[] Encode(Texture texture)
    {
        var pixels = texture.Pixels ?? throw new ArgumentException("a render texture has no pixels here", nameof(texture));
        var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);

        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)texture.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)texture.Height);
        // Eight bits a channel and colour type 6, RGBA; the three bytes left at zero select the
        // standard compression and filtering, and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR"u8, header);

        var raw = new MemoryStream();
        // The stream must be disposed before raw is read, since that writes the last compressed
        // bytes.
        using (var deflate = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = texture.Width * 4;
            for (var y = 0; y < texture.Height; y++)
            {
                // Each row starts with its filter number; 0 means unfiltered.
                deflate.WriteByte(0);
                deflate.Write(pixels, y * stride, stride);
            }
        }
        Chunk(output, "IDAT"u8, raw.ToArray());
        Chunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        output.Write(word);
        var typed = new byte[4 + body.Length];
        type.CopyTo(typed);
        body.CopyTo(typed.AsSpan(4));
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Of(typed));
        output.Write(word);
    }
}
