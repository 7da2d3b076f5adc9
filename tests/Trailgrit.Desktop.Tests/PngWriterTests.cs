/*
 * Round-trips generated RGBA pictures through PngWriter.Write and Png.Read, expecting size and
 * colour bytes to survive and alpha to read back as 255 whatever was written.
 */
namespace Trailgrit.Desktop.Tests;

public sealed class PngWriterTests
{
    /// <summary>Pictures whose rows pick every filter: flat, ramps, noise, and jumps of 128 that a filter leaves as −128.</summary>
    public static TheoryData<string, int, int> Pictures => new()
    {
        { "flat", 7, 5 },
        { "ramp", 33, 9 },
        { "noise", 64, 40 },
        { "jumps", 16, 16 },
        { "one pixel", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_written_screenshot_reads_back_pixel_for_pixel_with_its_alpha_dropped(string picture, int width, int height)
    {
        // The fixed seed repeats the same noise, so a failure can be reproduced.
        var random = new Random(7);
        var rgba = new byte[width * height * 4];
        // Fills bytes, not pixels, so alpha varies too. The ramp wraps: byte 86 gives 258, stored
        // as 2. With an even width, jumps form a checkerboard of 0 to 2 against 128 to 130.
        for (var i = 0; i < rgba.Length; i++)
            rgba[i] = picture switch
            {
                "flat" => 90,
                "ramp" => (byte)(i * 3),
                "jumps" => (byte)((i / 4 + i / (4 * width)) % 2 * 128 + i % 3),
                _ => (byte)random.Next(256),
            };
        var file = Path.Combine(Directory.CreateTempSubdirectory("trailgrit-png-").FullName, "shot.png");

        PngWriter.Write(file, width, height, rgba);

        var read = Png.Read(file);
        Assert.Equal((width, height), (read.Width, read.Height));
        // Pixel p starts at byte p * 4; at width 33, p = 40 is reported as 7, 1.
        for (var p = 0; p < width * height; p++)
            Assert.True(
                read.Rgba.AsSpan(p * 4, 3).SequenceEqual(rgba.AsSpan(p * 4, 3)) && read.Rgba[p * 4 + 3] == 255,
                $"{picture}: pixel {p % width}, {p / width} reads back as {read.Rgba[p * 4]}, {read.Rgba[p * 4 + 1]}, {read.Rgba[p * 4 + 2]}, {read.Rgba[p * 4 + 3]}");
    }
}
