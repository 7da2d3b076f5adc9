/*
 * Turns the bytes of a PNG file into an RGBA texture, or into a sentence saying why it could not.
 * Decode checks the signature, then DecodeChunks walks the chunks in file order, gathering the
 * header, palette, transparency and compressed data. Only once the end chunk is reached does it
 * allocate the pixels and let a RowReader inflate, unfilter and store them, in one pass or seven.
 * Damage found on the way is thrown as InvalidDataException, which Decode turns into the result's
 * problem text. Crc32 checks each chunk before its content is used.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Net;

/// <summary>A decoded picture, or why there is none.</summary>
public readonly record struct ImageDecodeResult(Texture? Texture, string Problem);

/// <summary>
/// Decodes PNG pictures from untrusted bytes into RGBA textures: every colour type and bit depth,
/// palettes with transparency, interlaced or not. The header is read and the size checked first, so
/// a picture over the side limit costs nothing; the pixel data is inflated one row at a time and
/// never past what the header promises; every chunk's checksum is verified. Anything else that is
/// not a PNG we can read is a problem, never an exception.
/// </summary>
public static class PngDecoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// On success the texture is set and the problem is empty; otherwise the texture is null and
    /// the problem holds the reason. The limit applies to width and height separately, and a side
    /// equal to it is accepted.
    /// </summary>
    public static ImageDecodeResult Decode(ReadOnlySpan<byte> data, int maximumSide)
    {
        if (!data.StartsWith(Signature))
            return new ImageDecodeResult(null, Unrecognised(data));
        // ZLibStream also reports corrupt data as InvalidDataException, so this one catch covers
        // both the parser's own checks and a broken deflate stream.
        try
        {
            return DecodeChunks(data, maximumSide);
        }
        catch (InvalidDataException e)
        {
            return new ImageDecodeResult(null, $"damaged PNG: {e.Message}");
        }
    }

    private static ImageDecodeResult DecodeChunks(ReadOnlySpan<byte> data, int maximumSide)
    {
        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        // A PNG may split its pixel data over several IDAT chunks at arbitrary bytes. They form
        // one zlib stream, so they are joined here before inflating rather than inflated one by
        // one.
        var compressed = new MemoryStream();
        var position = Signature.Length;
        var ended = false;
        while (!ended)
        {
            // The smallest chunk has 12 bytes: 4 of length, 4 of type, 4 of checksum and no body.
            // Running out of data before an IEND chunk therefore ends here with an error.
            if (data.Length - position < 12)
                throw new InvalidDataException("it ends inside a chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[position..]);
            // The subtraction cannot go negative after the check above, and passing this test
            // means the length fits in an int, which the casts below rely on.
            if (length > data.Length - position - 12)
                throw new InvalidDataException("a chunk runs past the end");
            var type = data.Slice(position + 4, 4);
            var body = data.Slice(position + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 8 + (int)length)..]);
            // The checksum covers the type and the body but not the length field, hence the slice
            // from position + 4 with 4 extra bytes.
            if (Crc32.Of(data.Slice(position + 4, 4 + (int)length)) != crc)
                throw new InvalidDataException($"the checksum of chunk {Name(type)} is wrong");
            // Moves to the next chunk; type and body still point at this one. A 13-byte IHDR at
            // offset 8 puts the next chunk at 8 + 12 + 13 = 33.
            position += 12 + (int)length;

            // With the header forced to come first, the size limit is tested before any compressed
            // data is collected, and header cannot be null after the loop.
            if (header is null && !type.SequenceEqual("IHDR"u8))
                throw new InvalidDataException("the header is not the first chunk");
            if (type.SequenceEqual("IHDR"u8))
            {
                header = Header.Read(body);
                if (header.Value.Width > maximumSide || header.Value.Height > maximumSide)
                    return new ImageDecodeResult(null, $"the picture is {header.Value.Width} × {header.Value.Height}, over the {maximumSide} × {maximumSide} limit");
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // The palette is three bytes per colour and at most 256 colours. Store relies on
                // the multiple of three when it tests an index against the length.
                if (length % 3 != 0 || length > 256 * 3)
                    throw new InvalidDataException("the palette has a wrong length");
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
                transparency = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8))
                compressed.Write(body);
            else if (type.SequenceEqual("IEND"u8))
                ended = true;
            else if ((type[0] & 0x20) == 0)
                throw new InvalidDataException($"it needs chunk {Name(type)}, which we do not know");
        }
        var h = header!.Value;
        if (h.ColourType == 3 && palette is null)
            throw new InvalidDataException("a palette picture without a palette");
        // Writing left the position at the end of the stream; without the rewind the inflater
        // would find nothing to read.
        compressed.Position = 0;
        // Four bytes per pixel, top row first: a 4096 × 4096 picture takes 67,108,864 bytes.
        var pixels = new byte[checked(h.Width * h.Height * 4)];
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            var rows = new RowReader(inflater, h, palette, transparency, pixels);
            if (h.Interlaced)
            {
                foreach (var pass in Adam7)
                    rows.Pass(pass.X, pass.Y, pass.Dx, pass.Dy);
            }
            else
            {
                rows.Pass(0, 0, 1, 1);
            }
        }
        return new ImageDecodeResult(new Texture(h.Width, h.Height, pixels), "");
    }

    /// <summary>
    /// Start and step of each interlace pass, in the order the file stores them. Within an 8 × 8
    /// block the passes hold 1, 1, 2, 4, 8, 16 and 32 pixels, 64 together, so each pixel is written
    /// exactly once.
    /// </summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    private static string Unrecognised(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
            return "the body is empty";
        if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]))
            return "a JPEG picture; only PNG pictures are shown";
        if (data.StartsWith("GIF8"u8))
            return "a GIF picture; only PNG pictures are shown";
        return "not a PNG picture";
    }

    /// <summary>
    /// The type bytes come from the file and go into a message, so those outside printable ASCII
    /// become question marks.
    /// </summary>
    private static string Name(ReadOnlySpan<byte> type)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++)
            chars[i] = type[i] is >= 0x20 and < 0x7F ? (char)type[i] : '?';
        return new string(chars);
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColourType, bool Interlaced)
    {
        /// <summary>
        /// A palette pixel has one channel because it stores an index, not a colour. Read admits
        /// only types 0, 2, 3, 4 and 6, so the last arm means type 6, RGBA.
        /// </summary>
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        public int BitsPerPixel => Channels * BitDepth;

        public static Header Read(ReadOnlySpan<byte> body)
        {
            if (body.Length != 13)
                throw new InvalidDataException("the header has a wrong length");
            var width = BinaryPrimitives.ReadUInt32BigEndian(body);
            var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
            // Both sides are read unsigned; refusing values above int.MaxValue keeps the casts
            // below from turning negative.
            if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
                throw new InvalidDataException("the picture has no size");
            int depth = body[8], colour = body[9];
            var allowed = colour switch
            {
                0 => depth is 1 or 2 or 4 or 8 or 16,
                3 => depth is 1 or 2 or 4 or 8,
                2 or 4 or 6 => depth is 8 or 16,
                _ => false,
            };
            if (!allowed)
                throw new InvalidDataException($"colour type {colour} at {depth} bits is not a PNG kind");
            if (body[10] != 0 || body[11] != 0 || body[12] > 1)
                throw new InvalidDataException("unknown compression, filter or interlace method");
            return new Header((int)width, (int)height, depth, colour, body[12] == 1);
        }
    }

    /// <summary>Reads filtered rows from the inflated stream, one at a time, and writes their pixels as RGBA.</summary>
    private sealed class RowReader(Stream inflated, Header header, byte[]? palette, byte[]? transparency, byte[] pixels)
    {
        /// <summary>
        /// Filters work on bytes, referring to the same byte of the pixel to the left. At 16-bit
        /// RGB that is 48 / 8 = 6 bytes back; below 8 bits per pixel the division gives 0, and the
        /// step is held at 1.
        /// </summary>
        private readonly int _filterStep = Math.Max(1, header.BitsPerPixel / 8);

        /// <summary>
        /// Reads the pixels at x0, x0 + dx, ... of rows y0, y0 + dy, ... as a small picture of its
        /// own. Passes must run in file order, since they share the inflated stream.
        /// </summary>
        public void Pass(int x0, int y0, int dx, int dy)
        {
            // Rounds up to count the columns from x0 on. With x0 = 4 and dx = 8, a picture 5 wide
            // gives (5 - 4 + 7) / 8 = 1 and one 4 wide gives 0. An empty pass has no bytes in the
            // stream, not even filter bytes, so it must be skipped.
            var width = (header.Width - x0 + dx - 1) / dx;
            var height = (header.Height - y0 + dy - 1) / dy;
            if (width <= 0 || height <= 0)
                return;
            // Each row starts on a fresh byte, so bits round up: 10 pixels of 2 bits take (20 + 7)
            // / 8 = 3 bytes. The product is a long because it could overflow an int.
            var stride = (int)(((long)width * header.BitsPerPixel + 7) / 8);
            // Starts as zeros, which is what the filters expect above the first row. It is new for
            // each pass, because filtering does not carry over between passes.
            var previous = new byte[stride];
            var current = new byte[stride];
            for (var row = 0; row < height; row++)
            {
                var filter = inflated.ReadByte();
                if (filter < 0)
                    throw new InvalidDataException("the pixel data ends early");
                inflated.ReadExactlyOrThrow(current);
                Unfilter(filter, current, previous);
                var y = y0 + row * dy;
                for (var column = 0; column < width; column++)
                    Store(current, column, (y * header.Width + x0 + column * dx) * 4);
                (previous, current) = (current, previous);
            }
        }

        /// <summary>
        /// Rebuilds the row in place, from left to right, because filters 1, 3 and 4 read bytes
        /// already restored in the same row. The row above must be restored too. Sums wrap modulo
        /// 256.
        /// </summary>
        private void Unfilter(int filter, byte[] row, byte[] above)
        {
            var step = _filterStep;
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (var i = step; i < row.Length; i++)
                        row[i] += row[i - step];
                    break;
                case 2:
                    for (var i = 0; i < row.Length; i++)
                        row[i] += above[i];
                    break;
                case 3:
                    // The two neighbours are added as ints before halving, so 200 and 100 give 150
                    // with no carry lost.
                    for (var i = 0; i < row.Length; i++)
                        row[i] += (byte)(((i >= step ? row[i - step] : 0) + above[i]) / 2);
                    break;
                case 4:
                    for (var i = 0; i < row.Length; i++)
                        row[i] += Paeth(i >= step ? row[i - step] : (byte)0, above[i], i >= step ? above[i - step] : (byte)0);
                    break;
                default:
                    throw new InvalidDataException($"unknown row filter {filter}");
            }
        }

        /// <summary>
        /// Picks whichever of left (a), above (b) and upper left (c) is nearest to a + b - c, ties
        /// going in that order. For 100, 120 and 110 the estimate is 110, so c is returned.
        /// </summary>
        private static byte Paeth(byte a, byte b, byte c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        private void Store(byte[] row, int column, int at)
        {
            switch (header.ColourType)
            {
                case 0:
                {
                    var grey = Sample(row, column, 0);
                    var level = Scale(grey);
                    // The transparent grey is compared with the raw sample, before scaling. At 16
                    // bits 0x1200 and 0x1201 both display as 0x12, yet only the exact match
                    // becomes clear.
                    var clear = transparency is { Length: >= 2 } t && grey == BinaryPrimitives.ReadUInt16BigEndian(t);
                    Put(at, level, level, level, clear ? (byte)0 : (byte)255);
                    break;
                }
                case 3:
                {
                    var index = Sample(row, column, 0);
                    if (index * 3 + 2 >= palette!.Length)
                        throw new InvalidDataException("a pixel names a colour past the palette");
                    // The transparency table may be shorter than the palette; colours past its end
                    // are opaque.
                    var alpha = transparency is { } t && index < t.Length ? t[index] : (byte)255;
                    Put(at, palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], alpha);
                    break;
                }
                case 2:
                {
                    int r = Sample(row, column, 0), g = Sample(row, column, 1), b = Sample(row, column, 2);
                    var clear = transparency is { Length: >= 6 } t && r == BinaryPrimitives.ReadUInt16BigEndian(t)
                        && g == BinaryPrimitives.ReadUInt16BigEndian(t.AsSpan(2)) && b == BinaryPrimitives.ReadUInt16BigEndian(t.AsSpan(4));
                    Put(at, Scale(r), Scale(g), Scale(b), clear ? (byte)0 : (byte)255);
                    break;
                }
                case 4:
                {
                    var level = Scale(Sample(row, column, 0));
                    Put(at, level, level, level, Scale(Sample(row, column, 1)));
                    break;
                }
                default:
                    Put(at, Scale(Sample(row, column, 0)), Scale(Sample(row, column, 1)), Scale(Sample(row, column, 2)), Scale(Sample(row, column, 3)));
                    break;
            }
        }

        /// <summary>Channel <paramref name="channel"/> of pixel <paramref name="column"/> at the picture's bit depth.</summary>
        private int Sample(byte[] row, int column, int channel)
        {
            // Samples under 8 bits are packed from the high bits down. At depth 2, index 5 starts
            // at bit 10: byte 1, shifted right by 8 - 2 - 2 = 4 and masked with 3.
            var depth = header.BitDepth;
            var index = column * header.Channels + channel;
            return depth switch
            {
                8 => row[index],
                16 => (row[index * 2] << 8) | row[index * 2 + 1],
                _ => (row[index * depth / 8] >> (8 - depth - index * depth % 8)) & ((1 << depth) - 1),
            };
        }

        /// <summary>
        /// Stretches small depths over the full range, so a 2-bit 2 becomes 2 * 255 / 3 = 170 and
        /// the highest sample becomes 255. Sixteen-bit samples keep only their high byte.
        /// </summary>
        private byte Scale(int sample) => header.BitDepth switch
        {
            8 => (byte)sample,
            16 => (byte)(sample >> 8),
            _ => (byte)(sample * 255 / ((1 << header.BitDepth) - 1)),
        };

        private void Put(int at, byte r, byte g, byte b, byte a)
        {
            pixels[at] = r;
            pixels[at + 1] = g;
            pixels[at + 2] = b;
            pixels[at + 3] = a;
        }
    }
}

internal static class StreamReading
{
    /// <summary>Fills the buffer, or says the data ended early; a damaged deflate stream says so too.</summary>
    public static void ReadExactlyOrThrow(this Stream stream, byte[] buffer)
    {
        // EndOfStreamException is not an InvalidDataException, so Decode would not catch it; it is
        // translated here.
        try
        {
            stream.ReadExactly(buffer);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the pixel data ends early");
        }
    }
}

/// <summary>The CRC-32 that PNG chunks carry (the zlib polynomial).</summary>
public static class Crc32
{
    private static readonly uint[] Table = Build();

    /// <summary>
    /// Starts from all ones and inverts the result, as PNG requires; the ASCII digits "123456789"
    /// give 0xCBF43926.
    /// </summary>
    public static uint Of(ReadOnlySpan<byte> bytes) => Update(0xFFFFFFFFu, bytes) ^ 0xFFFFFFFFu;

    /// <summary>Carries a check on over more bytes, for one taken over pieces: start at 0xFFFFFFFF and invert the last result.</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        // The low byte of the running value, mixed with the input byte, selects the table entry
        // that stands for eight single-bit steps.
        foreach (var b in bytes)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is its own index put through eight shift steps, lowest bit first, with the
    /// bit-reversed polynomial mixed in whenever a 1 is shifted out.
    /// </summary>
    private static uint[] Build()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
