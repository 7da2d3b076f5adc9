/*
 * Runs the game executable as a child process and judges it from outside, by exit code, console
 * output and what is left in the save's folder. Each test first puts a save in place: random
 * bytes, a store written in this process, or the save a running game creates. It keeps the bytes
 * as a baseline, runs the executable again and compares them afterwards, so even a harmless
 * rewrite fails.
 */
using System.Diagnostics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Desktop.Tests;

/// <summary>What the executable does to a save before, beside and instead of playing on it.</summary>
public sealed class SaveOwnerTests
{
    private const int SaveInUse = 4;
    /// <summary>
    /// Limits the polling in WaitForDump; it is checked between dumps, so it does not cut short one
    /// that hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData("--headless", "--scene", "99")]
    [InlineData("--headless", "--benchmark", "bogus")]
    public void A_wrong_option_value_is_refused_before_the_save_is_opened(params string[] args)
    {
        using var game = new GameProcess();
        // An unreadable save makes a premature open show: moving it aside would change the folder
        // listing, rewriting it the bytes.
        var damaged = Damaged(game.SavePath);

        var result = game.Run(args);

        Assert.Equal(2, result.ExitCode);
        Assert.Single(result.StandardError.TrimEnd().Split('\n'));
        Assert.Equal([game.SavePath], Directory.GetFiles(game.Folder));
        Assert.Equal(damaged, File.ReadAllBytes(game.SavePath));
    }

    [Fact]
    public void Dump_save_of_a_damaged_save_is_one_line_and_exit_code_1_and_the_file_stays_as_it_is()
    {
        using var game = new GameProcess();
        var damaged = Damaged(game.SavePath);

        var result = game.Run(["--dump-save"]);

        Assert.Equal(1, result.ExitCode);
        Assert.Equal("", result.StandardOutput);
        Assert.Contains("is damaged or not a Trailgrit save", Assert.Single(result.StandardError.TrimEnd().Split('\n')));
        Assert.Equal([game.SavePath], Directory.GetFiles(game.Folder));
        Assert.Equal(damaged, File.ReadAllBytes(game.SavePath));
    }

    [Fact]
    public void Dump_save_of_a_valid_save_changes_no_byte_and_adds_no_file()
    {
        using var game = new GameProcess();
        // Both are disposed before the baseline is taken, so whatever closing writes is already in
        // it and this process no longer holds the save.
        using (var log = Log.InMemory())
        using (var store = SaveStore.Open(game.SavePath, log))
            store.SetInt("TotalGoldCoins", 5000);
        var files = Directory.GetFiles(game.Folder).Order().ToArray();
        var bytes = File.ReadAllBytes(game.SavePath);

        var result = game.Run(["--dump-save"]);

        Assert.Equal(0, result.ExitCode);
        Assert.Equal("TotalGoldCoins\tint\t5000\n", result.StandardOutput.Replace("\r\n", "\n"));
        Assert.Equal(files, Directory.GetFiles(game.Folder).Order());
        Assert.Equal(bytes, File.ReadAllBytes(game.SavePath));
    }

    [Fact]
    public void Beside_a_running_game_a_second_copy_exits_with_its_code_and_dump_save_reads_without_changing_a_byte()
    {
        using var game = new GameProcess();
        // The huge frame count keeps this copy alive through the whole test; the finally block
        // ends it.
        using var first = game.Start(["--headless", "--frames", "10000000"]);
        try
        {
            // The menu's first start writes the fresh save; the dump sees it as soon as the frame ends.
            var dump = WaitForDump(game, "TotalGoldCoins\tint\t5000\n");
            var bytes = File.ReadAllBytes(game.SavePath);

            dump = game.Run(["--dump-save"]);

            Assert.Equal(0, dump.ExitCode);
            Assert.Contains("CarUnlockJeep1\tint\t1\n", dump.StandardOutput);
            Assert.Equal(bytes, File.ReadAllBytes(game.SavePath));

            var second = game.Run(["--headless", "--frames", "5"]);

            Assert.Equal(SaveInUse, second.ExitCode);
            Assert.Contains("in use by another copy of the game", Assert.Single(second.StandardError.TrimEnd().Split('\n')));
            // Shows that the second copy was refused while the first was still running, not after
            // it had ended.
            Assert.False(first.HasExited);
        }
        finally
        {
            first.Kill();
            // Kill does not wait for the process to end, so the folder is listed only after the
            // exit.
            first.WaitForExit();
        }
        Assert.DoesNotContain(Directory.GetFiles(game.Folder), f => f.Contains(".damaged-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Polls with fresh dumps, since early ones may fail or lack the row; both cases count as not
    /// yet.
    /// </summary>
    private static GameProcess.Result WaitForDump(GameProcess game, string expected)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var dump = game.Run(["--dump-save"]);
            if (dump.ExitCode == 0 && dump.StandardOutput.Replace("\r\n", "\n").Contains(expected, StringComparison.Ordinal))
                return dump;
            Assert.True(clock.Elapsed < Patience, $"the running game's save never showed {expected.Trim()}: {dump.StandardError}");
        }
    }

    /// <summary>
    /// The fixed seed gives the same 8192 bytes in every run, returned for the later comparison.
    /// </summary>
    private static byte[] Damaged(string path)
    {
        var bytes = new byte[8192];
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }
}
