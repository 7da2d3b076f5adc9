/*
 * Checks PngDecoder on pictures from PngEncoder and from Build, a separate writer that also covers
 * palettes, low and 16-bit depths, the row filters and interlacing. The main theory draws random
 * samples, writes them with Build, decodes the bytes and compares each pixel with Expected, which
 * works from the samples and never looks at the PNG. Channels sets the sample layout for all
 * three, so a change there affects both sides of the comparison. Damaged or oversized input must
 * come back as a null Texture with a Problem text.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Trailgrit.Platform.Net;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Tests.Net;

public sealed class PngDecoderTests
{
    /// <summary>
    /// Colour type 0 is grey, 2 RGB, 3 palette, 4 grey with alpha and 6 RGBA.
    /// </summary>
    [Theory]
    [InlineData(6, 8, false)]
    [InlineData(6, 8, true)]
    [InlineData(2, 16, false)]
    [InlineData(0, 1, false)]
    [InlineData(0, 2, true)]
    [InlineData(4, 8, false)]
    [InlineData(3, 4, false)]
    [InlineData(3, 8, true)]
    public void Every_colour_type_depth_filter_and_interlace_decodes_to_the_same_pixels(int colourType, int depth, bool interlaced)
    {
        // At 1 bit a row of 13 pixels ends inside a byte, which exercises padding. The size is
        // also large enough that all seven interlace passes hold pixels, and 11 rows go through
        // the five filters twice.
        const int width = 13, height = 11;
        // The seed depends on the case alone, so a failing case repeats with the same samples.
        var random = new Random(colourType * 100 + depth);
        var samples = new int[width * height * Channels(colourType)];
        // The palette below has 18 bytes, so six colours with indices 0 to 5. Otherwise this is
        // the largest sample the depth can hold, such as 3 at 2 bits.
        var top = colourType == 3 ? 5 : (1 << depth) - 1;
        for (var i = 0; i < samples.Length; i++)
            samples[i] = random.Next(top + 1);
        byte[] palette = [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160, 170, 180];
        // Covers only the first three colours; indices 3 to 5 must decode as opaque.
        byte[] alphas = [255, 0, 128];

        var png = Build(width, height, colourType, depth, interlaced, samples, colourType == 3 ? palette : null, colourType == 3 ? alphas : null);
        var decoded = PngDecoder.Decode(png, 64);

        Assert.True(decoded.Texture is not null, decoded.Problem);
        var pixels = decoded.Texture.Pixels!;
        for (var p = 0; p < width * height; p++)
            Assert.Equal(Expected(colourType, depth, samples, p, palette, alphas), (pixels[p * 4], pixels[p * 4 + 1], pixels[p * 4 + 2], pixels[p * 4 + 3]));
    }

    [Fact]
    public void What_the_game_encodes_it_decodes()
    {
        var texture = new Texture(3, 2, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24]);
        var decoded = PngDecoder.Decode(PngEncoder.Encode(texture), 4096);
        Assert.Equal(texture.Pixels, decoded.Texture!.Pixels);
    }

    [Fact]
    public void A_picture_over_the_limit_is_refused_from_its_header_before_any_pixel_memory_is_taken()
    {
        var png = PngEncoder.Encode(new Texture(1, 1, [0, 0, 0, 255]));
        // Width and height sit at 16 and 20, after the 8-byte signature and the chunk's length and
        // type. The checksum at 29 covers the type and 13-byte body, 17 bytes from 12. It is
        // rewritten because a stale one would be reported before the size limit could be tested.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 100_000);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 100_000);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32.Of(png.AsSpan(12, 17)));

        // Counts this thread's allocations only, so nothing else may run between the two readings.
        // The claimed picture would need 40 GB at four bytes a pixel, against the 64 KiB allowed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var decoded = PngDecoder.Decode(png, 4096);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(decoded.Texture);
        Assert.Equal("the picture is 100000 × 100000, over the 4096 × 4096 limit", decoded.Problem);
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated");
    }

    [Theory]
    [InlineData("empty", "the body is empty")]
    [InlineData("text", "not a PNG picture")]
    [InlineData("jpeg", "a JPEG picture; only PNG pictures are shown")]
    [InlineData("bad checksum", "damaged PNG: the checksum of chunk IHDR is wrong")]
    [InlineData("cut short", "damaged PNG: it ends inside a chunk")]
    [InlineData("too little pixel data", "damaged PNG: the pixel data ends early")]
    [InlineData("palette index past the palette", "damaged PNG: a pixel names a colour past the palette")]
    public void Damaged_or_foreign_bytes_give_a_reason_and_no_picture(string kind, string problem)
    {
        var good = PngEncoder.Encode(new Texture(4, 4, new byte[64]));
        // Byte 30 lies in the header chunk's checksum, which spans 29 to 32. Forty bytes end just
        // after that chunk, inside the start of the next. The last arm serves the palette case:
        // its second pixel uses index 7 while the palette holds one colour.
        var bytes = kind switch
        {
            "empty" => [],
            "text" => "hello"u8.ToArray(),
            "jpeg" => [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10],
            "bad checksum" => Flip(good, 30),
            "cut short" => good[..40],
            "too little pixel data" => Build(4, 4, 6, 8, false, new int[16 * 4], null, null, cutRows: 2),
            _ => Build(2, 1, 3, 8, false, [0, 7], [1, 2, 3], null),
        };
        var decoded = PngDecoder.Decode(bytes, 4096);
        Assert.Null(decoded.Texture);
        Assert.Equal(problem, decoded.Problem);
    }

    /// <summary>
    /// Works on a copy, and flipping one bit guarantees that the byte changes.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    private static int Channels(int colourType) => colourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };

    private static (byte, byte, byte, byte) Expected(int colourType, int depth, int[] samples, int p, byte[] palette, byte[] alphas)
    {
        var n = Channels(colourType);
        // Sixteen-bit samples keep their high byte; lower depths are stretched over 0 to 255, so 2
        // at 2 bits becomes 2 * 255 / 3 = 170.
        byte Scale(int s) => depth == 16 ? (byte)(s >> 8) : (byte)(s * 255 / ((1 << depth) - 1));
        int S(int c) => samples[p * n + c];
        return colourType switch
        {
            0 => (Scale(S(0)), Scale(S(0)), Scale(S(0)), 255),
            2 => (Scale(S(0)), Scale(S(1)), Scale(S(2)), 255),
            3 => (palette[S(0) * 3], palette[S(0) * 3 + 1], palette[S(0) * 3 + 2], S(0) < alphas.Length ? alphas[S(0)] : (byte)255),
            4 => (Scale(S(0)), Scale(S(0)), Scale(S(0)), Scale(S(1))),
            _ => (Scale(S(0)), Scale(S(1)), Scale(S(2)), Scale(S(3))),
        };
    }

    /// <summary>
    /// A PNG written the long way: samples packed at the depth, each row under the next of the five
    /// filters in turn, Adam7 passes when interlaced.
    /// </summary>
    private static byte[] Build(int width, int height, int colourType, int depth, bool interlaced, int[] samples, byte[]? palette, byte[]? alphas, int cutRows = 0)
    {
        var n = Channels(colourType);
        var raw = new MemoryStream();
        // Each entry is the first column, first row, column step and row step. A picture without
        // interlacing is one pass over every pixel.
        var passes = interlaced
            ? new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }
            : [(0, 0, 1, 1)];
        // Runs on across passes rather than restarting, so the first rows of different passes get
        // different filters.
        var filter = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Rounds up to count the columns the pass touches: in the second pass, (13 - 4 + 7) /
            // 8 = 2, namely columns 4 and 12.
            var w = (width - x0 + dx - 1) / dx;
            var h = (height - y0 + dy - 1) / dy;
            // An empty pass writes nothing at all, not even a filter byte.
            if (w <= 0 || h <= 0)
                continue;
            // Rows end on a whole byte: 13 pixels of 1 bit take 2 bytes. The filter distance below
            // is likewise at least one byte, even when a pixel is smaller.
            var stride = (w * n * depth + 7) / 8;
            var step = Math.Max(1, n * depth / 8);
            // Starts as zeros in every pass, since the first row of a pass has no row above it.
            var previous = new byte[stride];
            // Rows are dropped from the data while the header keeps the full height, which
            // produces the case where pixel data ends early.
            for (var r = 0; r < h - cutRows; r++)
            {
                var row = new byte[stride];
                for (var x = 0; x < w; x++)
                {
                    for (var c = 0; c < n; c++)
                    {
                        var s = samples[((y0 + r * dy) * width + x0 + x * dx) * n + c];
                        var index = x * n + c;
                        // Sixteen-bit samples go high byte first. Below 8 bits, samples fill each
                        // byte from its high end: at 2 bits, index 5 lands in byte 1, shifted left
                        // by 4.
                        if (depth == 16)
                            (row[index * 2], row[index * 2 + 1]) = ((byte)(s >> 8), (byte)s);
                        else if (depth == 8)
                            row[index] = (byte)s;
                        else
                            row[index * depth / 8] |= (byte)(s << (8 - depth - index * depth % 8));
                    }
                }
                raw.WriteByte((byte)filter);
                for (var i = 0; i < stride; i++)
                {
                    // The neighbours to the left, above and above left, taken from unfiltered
                    // bytes and 0 outside the row.
                    int a = i >= step ? row[i - step] : 0, b = previous[i], c = i >= step ? previous[i - step] : 0;
                    var predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) };
                    // The difference wraps modulo 256, so 3 minus a prediction of 250 is stored as
                    // 9, and the decoder's addition wraps back.
                    raw.WriteByte((byte)(row[i] - predicted));
                }
                previous = row;
                filter = (filter + 1) % 5;
            }
        }
        var compressed = new MemoryStream();
        // The stream must be closed before the bytes are read, or the end of the compressed data
        // would be missing; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        (header[8], header[9], header[12]) = ((byte)depth, (byte)colourType, (byte)(interlaced ? 1 : 0));
        Chunk(png, "IHDR", header);
        // PNG wants the palette before its alphas, and both before the pixel data.
        if (palette is not null)
            Chunk(png, "PLTE", palette);
        if (alphas is not null)
            Chunk(png, "tRNS", alphas);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 12 the estimate is 18, so b wins with a distance of 2.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        // The checksum covers the type and body together, while the length written first counts
        // the body alone.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        var word = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        png.Write(word);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Of(typed));
        png.Write(word);
    }
}
