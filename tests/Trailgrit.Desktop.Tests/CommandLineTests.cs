/*
 * Runs the built game as a child process and checks what a caller of the executable can observe:
 * exit code, output streams, log and save file. Each test creates its own GameProcess, whose
 * temporary folder holds the save and the log and is deleted on disposal. Runs made within one
 * test share that folder, so their order matters: a later --dump-save prints what an earlier run
 * stored. GameProcess.Run also appends --save, and --seed 1 unless the test turns that off, passes
 * a seed or dumps the save.
 */
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void HeadlessRunOfTheStartSceneExitsZeroAfterItsFrames()
    {
        using var game = new GameProcess();
        // Standard error is passed as the assertion message below, so a failing run explains
        // itself in the test output.
        var result = game.Run(["--headless", "--frames", "120"]);
        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.True(File.Exists(game.SavePath));
        Assert.True(File.Exists(Path.Combine(game.Folder, "trailgrit.log")));

        // What the menu stored on its first start is on disk for the next run to read.
        var dump = game.Run(["--dump-save"]).StandardOutput;
        Assert.Contains("TotalGoldCoins\tint\t5000\n", dump);
        Assert.Contains("NoOfAICars\tint\t5\n", dump);
        Assert.Contains("CarUnlockJeep1\tint\t1\n", dump);
    }

    [Fact]
    public void VersionIsPrintedByItsOptionAndHeadsTheLog()
    {
        using var game = new GameProcess();
        var result = game.Run(["--version"]);
        Assert.True(result.ExitCode == 0, result.StandardError);
        // As the build wrote it, with no commit appended: the form a player copies into a bug report.
        Assert.Matches(@"^Trailgrit \d+\.\d+\.\d+\n$", result.StandardOutput);
        // Run passed a --save path here too, so a missing file shows that --version ended without
        // creating the save. This has to be checked before the headless run below, which uses the
        // same path.
        Assert.False(File.Exists(game.SavePath));

        Assert.Equal(0, game.Run(["--headless", "--frames", "2"]).ExitCode);
        // TrimEnd drops the line break that Split has already taken off the log's first line.
        Assert.Equal(result.StandardOutput.TrimEnd(), game.LogText.Split('\n')[0]);
    }

    /// <summary>
    /// The rows cover unknown options, missing or out-of-range values, and options that don't go
    /// together. 4294967296, for example, is 2^32, one more than an unsigned 32-bit seed can hold.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--scene")]
    [InlineData("--headless", "--scene", "no-such-scene")]
    [InlineData("--window", "1024")]
    [InlineData("--window", "1024x0")]
    [InlineData("--window", "-1024x768")]
    [InlineData("--race")]
    [InlineData("--race", "jungle", "1")]
    [InlineData("--race", "5", "1")]
    [InlineData("--race", "hills", "3")]
    [InlineData("--race", "hills")]
    [InlineData("--race", "hills", "1", "--laps", "5")]
    [InlineData("--race", "hills", "1", "--opponents", "2")]
    [InlineData("--race", "hills", "1", "--car", "7")]
    [InlineData("--laps", "2")]
    [InlineData("--race", "desert", "2", "--scene", "0")]
    [InlineData("--time-trial", "jungle", "1")]
    [InlineData("--time-trial", "hills", "1", "--opponents", "3")]
    [InlineData("--race", "hills", "1", "--time-trial", "hills", "2")]
    [InlineData("--play", "run.tgrun", "--time-trial", "hills", "1")]
    [InlineData("--headless", "--fixtures", "no-such-fixtures.dll")]
    [InlineData("--seed")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "4294967296")]
    [InlineData("--seed", "one")]
    [InlineData("--record")]
    [InlineData("--headless", "--record", "run.tgrun")]
    [InlineData("--play")]
    [InlineData("--play", "run.tgrun", "--race", "hills", "1")]
    [InlineData("--play", "run.tgrun", "--seed", "3")]
    [InlineData("--play", "run.tgrun", "--autodrive")]
    [InlineData("--play", "run.tgrun", "--record", "again.tgrun")]
    public void AWrongOptionGetsOneLineAndExitCodeTwo(params string[] args)
    {
        using var game = new GameProcess();
        var result = game.Run(args);
        Assert.Equal(2, result.ExitCode);
        // Without TrimEnd the closing line break would yield a second, empty element and Single
        // would fail.
        Assert.Single(result.StandardError.TrimEnd().Split('\n'));
    }

    [Fact]
    public void EachRunTakesItsOwnSeedUnlessOneIsGiven()
    {
        // With the default, Run would add --seed 1 to both unseeded runs and their lines would be
        // equal.
        using var game = new GameProcess { SeedsRuns = false };
        string SeedLine(params string[] args)
        {
            // Removes the previous run's log so that the line read belongs to this run;
            // File.Delete accepts a missing file, as on the first call. Single then demands
            // exactly one seed line.
            File.Delete(game.LogPath);
            var result = game.Run(["--headless", "--frames", "2", .. args]);
            Assert.True(result.ExitCode == 0, result.StandardError);
            return game.LogText.Split('\n').Single(line => line.StartsWith("random seed ", StringComparison.Ordinal));
        }

        Assert.NotEqual(SeedLine(), SeedLine());
        Assert.Equal("random seed 42", SeedLine("--seed", "42"));
    }

    [Fact]
    public void RaceStartsTheChosenEnvironmentRouteCarLapsAndOpponentsHeadless()
    {
        using var game = new GameProcess();
        var result = game.Run(["--headless", "--race", "classic", "2", "--laps", "3", "--opponents", "5", "--car", "2", "--frames", "30"]);
        Assert.True(result.ExitCode == 0, result.StandardError);
        var log = File.ReadAllText(Path.Combine(game.Folder, "trailgrit.log"));
        // The race controller's two lines for the classic environment: its index, then the route's.
        Assert.Contains(new string('g', 50) + "4", log);
        // Route 2 on the command line is logged as 1, since the index counts from zero.
        Assert.Contains(new string('g', 50) + "1", log);
        // The lap and opponent counts are read back from the save through a second process.
        var dump = game.Run(["--dump-save"]).StandardOutput;
        Assert.Contains("NoOfLaps\tint\t3\n", dump);
        Assert.Contains("NoOfAICars\tint\t5\n", dump);
    }

    [Fact]
    public void ProbeScenesComeOnlyWithTheSceneFixtures()
    {
        using var game = new GameProcess();

        // The two commands differ only in --fixtures, so the different exit codes come from it.
        var shipped = game.Run(["--headless", "--frames", "2", "--scene", "axis-probe"]);
        var withFixtures = game.Run(["--headless", "--frames", "2", "--scene", "axis-probe", "--fixtures", GameProcess.FixturesDll]);

        Assert.Equal(2, shipped.ExitCode);
        // The requested name itself contains "probe", so only the text from the scene list onwards
        // is searched. If the phrase is absent, IndexOf gives -1 and the slice throws, failing the
        // test.
        var listed = shipped.StandardError[shipped.StandardError.IndexOf("scenes are", StringComparison.Ordinal)..];
        Assert.DoesNotContain("probe", listed);
        Assert.Equal(0, withFixtures.ExitCode);
    }

    [Fact]
    public void DumpSavePrintsEveryEntrySortedByKeyWithItsType()
    {
        using var game = new GameProcess();
        // The braces close the store before the game opens the same file.
        using (var log = Log.InMemory())
        using (var store = SaveStore.Open(game.SavePath, log))
        {
            // The entries go in unsorted, and two keys differ only in the case of their first
            // letter: they must stay separate, with "T" sorted before "t".
            store.SetString("CarNo0PaintNo1PurchasedOrNot", "No");
            store.SetInt("TotalGoldCoins", 5000);
            store.SetFloat("CarSpeedJeep", 152.5f);
            store.SetInt("totalGoldCoins", 7);
            store.SetString("PlayDate", "2026/12/22 18:42:00");
        }

        var dump = game.Run(["--dump-save"]);

        Assert.Equal(0, dump.ExitCode);
        Assert.Equal(
            "CarNo0PaintNo1PurchasedOrNot\tstring\tNo\n" +
            "CarSpeedJeep\tfloat\t152.5\n" +
            "PlayDate\tstring\t2026/12/22 18:42:00\n" +
            "TotalGoldCoins\tint\t5000\n" +
            "totalGoldCoins\tint\t7\n",
            dump.StandardOutput.Replace("\r\n", "\n"));
    }
}
