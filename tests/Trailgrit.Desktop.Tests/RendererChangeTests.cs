namespace Trailgrit.Desktop.Tests;

/// <summary>
/// What the window uploaded once is uploaded again when it changes: a mesh's vertex colours, an
/// image's pixels (both bump their version), and a material's colour. One run of the change probe,
/// photographed before and after its change.
/// </summary>
public sealed class RendererChangeTests(RendererChangeTests.ChangeProbeRun run) : IClassFixture<RendererChangeTests.ChangeProbeRun>
{
    // Where the probe's things land in a 1280 × 720 window: its boxes 3 m either side of a camera 10 m
    // away, its 160-pixel picture 40 pixels below the top centre.
    [Theory]
    [InlineData("box coloured by its vertices", 444, 360, 255, 0, 0, 0, 255, 0)]
    [InlineData("box coloured by its material", 836, 360, 0, 0, 255, 255, 255, 0)]
    [InlineData("upper half of the picture", 640, 80, 255, 128, 0, 0, 255, 255)]
    [InlineData("lower half of the picture", 640, 160, 255, 128, 0, 255, 0, 255)]
    public void A_change_after_the_first_frames_is_drawn_in_the_new_colours(string what, int x, int y,
        int r0, int g0, int b0, int r1, int g1, int b1)
    {
        var before = run.Before.AverageAround(x, y);
        var after = run.After.AverageAround(x, y);

        Assert.True(before.IsNear((r0, g0, b0)), $"{what} before the change is {before}");
        Assert.True(after.IsNear((r1, g1, b1)), $"{what} after the change is {after}");
    }

    /// <summary>The probe photographed at its first frame and once it showed that it changed.</summary>
    public sealed class ChangeProbeRun : IDisposable
    {
        private readonly GameProcess _game;

        public ChangeProbeRun()
        {
            _game = GameWindow.PlayScript("change-probe",
                "screenshot before.png",
                "wait-until Probe/Changed visible 5",
                "screenshot after.png",
                "quit");
            Before = Png.Read(Path.Combine(_game.Folder, "before.png"));
            After = Png.Read(Path.Combine(_game.Folder, "after.png"));
        }

        internal Png Before { get; }

        internal Png After { get; }

        public void Dispose() => _game.Dispose();
    }
}
