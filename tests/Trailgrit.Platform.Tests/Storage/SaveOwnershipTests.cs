/*
 * Checks that a save belongs to one open store at a time and that a second one neither harms it
 * nor slows it to a halt. The first test uses two stores in one process, while the next two start
 * real writer processes through StoreWriterProcess and judge them by exit code, error lines and
 * confirmed frames. Afterwards the save is reopened in the test process to see what reached the
 * disk, so the owner must have closed or died by then. Each test works in its own temporary
 * folder.
 */
using System.Text.RegularExpressions;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Platform.Tests.Storage;

/// <summary>One save, one owner: a second copy of the game on the same save must not cost the first one a single frame.</summary>
public sealed partial class SaveOwnershipTests : IDisposable
{
    /// <summary>
    /// Must match the code with which the writer process exits when the save is taken.
    /// </summary>
    private const int OwnedElsewhereExitCode = 4;

    private readonly TempFolder _folder = new();

    private string SavePath => _folder.File("save.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_second_store_on_an_open_save_says_so_in_one_line_touches_nothing_and_the_first_keeps_writing()
    {
        using var first = SaveStore.Open(SavePath, Log.InMemory());
        first.SetInt("TotalGoldCoins", 5000);
        first.CommitFrame();
        var onDisk = Bytes();

        var log = Log.InMemory();
        using (var second = SaveStore.Open(SavePath, log))
        {
            Assert.True(second.IsOwnedElsewhere);
            Assert.Empty(second.Entries());
            // The refused store still accepts writes. They must not reach the disk, which the byte
            // comparison below checks.
            second.SetInt("TotalGoldCoins", 1);
            second.CommitFrame();
        }

        Assert.Contains("in use by another copy of the game", Assert.Single(log.Lines));
        Assert.Equal(onDisk, Bytes());
        first.SetInt("TotalGoldCoins", 6000);
        first.CommitFrame();
        // The owner has to let go before the save can be opened again. The using disposes it a
        // second time at the end, so Dispose must bear being called twice.
        first.Dispose();
        using var reopened = SaveStore.Open(SavePath, Log.InMemory());
        Assert.False(reopened.IsOwnedElsewhere);
        Assert.Equal(6000, reopened.GetInt("TotalGoldCoins"));
    }

    public static TheoryData<bool> RuntimeFileLocking => [true, false];

    [Theory]
    [MemberData(nameof(RuntimeFileLocking))]
    public void A_second_process_on_a_running_save_exits_with_its_code_and_one_line_and_every_frame_of_the_first_is_on_disk(bool runtimeLocksFiles)
    {
        // The runtime's own file locking can be switched off from the environment; the save's lock must hold regardless.
        var environment = runtimeLocksFiles ? null : new Dictionary<string, string> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" };
        int last;
        using (var owner = StoreWriterProcess.Start(SavePath, 1_000_000, environment))
        {
            owner.WaitForFrame(100);

            // Both writers are given a million frames, so the owner is still busy while the second
            // one starts and gives up.
            using var second = StoreWriterProcess.Start(SavePath, 1_000_000, environment);
            Assert.Equal(OwnedElsewhereExitCode, second.WaitForExit());
            Assert.Equal(0, second.Confirmed);
            Assert.Contains("in use by another copy of the game", Assert.Single(second.Errors));

            // The owner carries on after the second copy gave up, and the frames it confirms stay confirmed.
            owner.WaitForFrame(owner.Confirmed + 100);
            owner.Kill();
            Assert.Empty(owner.Errors);
            // Read after the kill, once the count of confirmed frames can no longer be raised by a
            // running writer.
            last = owner.Confirmed;
        }

        var log = Log.InMemory();
        using var store = SaveStore.Open(SavePath, log);
        Assert.Empty(log.Lines);
        // The disk may be ahead of the confirmed count, because a kill can land after a commit but
        // before its confirmation. With 250 confirmed, 251 on disk is fine and 249 is a lost
        // frame.
        Assert.InRange(store.GetInt("last"), last, int.MaxValue);
        for (var frame = 1; frame <= store.GetInt("last"); frame++)
            Assert.Equal(frame, store.GetInt($"frame.{frame}.int"));
    }

    [Fact]
    public void Two_processes_started_together_on_a_damaged_save_leave_one_damaged_copy_and_one_valid_save()
    {
        for (var round = 0; round < 5; round++)
        {
            using var folder = new TempFolder();
            var savePath = folder.File("save.db");
            var damaged = new byte[8192];
            // Seeding with the round number gives each round different bytes, yet the same ones on
            // every run.
            new Random(round).NextBytes(damaged);
            File.WriteAllBytes(savePath, damaged);

            // Both hold the save after their frames, so the second always meets the first still
            // running, however late a loaded machine starts it.
            using var a = StoreWriterProcess.Start(savePath, 200, hold: true);
            using var b = StoreWriterProcess.Start(savePath, 200, hold: true);
            // Either process may win the race, so the roles are settled by who exits first: the
            // owner is held open and cannot be that one.
            var refused = StoreWriterProcess.FirstToExit(a, b);
            var owner = refused == a ? b : a;
            Assert.Equal(OwnedElsewhereExitCode, refused.WaitForExit());
            owner.WaitForFrame(200);
            // The owner waits for this after its frames, so waiting for its exit first would hang.
            owner.Release();
            Assert.Equal(0, owner.WaitForExit());
            // A second copy here would mean that the loser had also moved a file aside, perhaps
            // the owner's fresh save.
            var moved = Assert.Single(Directory.GetFiles(folder.Path), f => DamagedName().IsMatch(Path.GetFileName(f)));
            Assert.Equal(damaged, File.ReadAllBytes(moved));
            var log = Log.InMemory();
            using var store = SaveStore.Open(savePath, log);
            Assert.Empty(log.Lines);
            Assert.Equal(200, store.GetInt("last"));
        }
    }

    [Fact]
    public void A_clean_close_leaves_no_companion_beside_the_save()
    {
        // The block closes the store before the folder is listed. While it is open, SQLite may
        // keep companion files beside the save.
        using (var store = SaveStore.Open(SavePath, Log.InMemory()))
        {
            for (var frame = 0; frame < 50; frame++)
            {
                store.SetInt($"frame.{frame}", frame);
                store.CommitFrame();
            }
        }

        Assert.Equal([SavePath, SavePath + ".lock"], Directory.GetFiles(_folder.Path).Order());
    }

    // The lock file is left out: it is empty, and reading it would need the lock.
    private byte[][] Bytes() =>
        [.. Directory.GetFiles(_folder.Path).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).Order().Select(File.ReadAllBytes)];

    /// <summary>
    /// The optional number at the end allows for a name that is already taken within the same
    /// second.
    /// </summary>
    [GeneratedRegex(@"^save\.db\.damaged-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex DamagedName();
}
