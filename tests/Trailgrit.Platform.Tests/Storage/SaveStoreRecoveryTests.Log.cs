using System.Text.RegularExpressions;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Platform.Tests.Storage;

// The save's write-ahead log, which SQLite replays into whatever file it lies beside: one copied in
// from another save must not replace this save's progress, and this save's own must be read even
// where the folder takes no new files.
public sealed partial class SaveStoreRecoveryTests
{
    public static TheoryData<bool> WithItsIndex => [true, false];

    [Theory]
    [MemberData(nameof(WithItsIndex))]
    public void A_log_copied_from_another_save_is_moved_aside_with_one_line_and_the_save_keeps_its_own_progress(bool withShm)
    {
        using (var store = SaveStore.Open(SavePath, Log.InMemory()))
            store.SetInt("TotalGoldCoins", 9200);
        var foreign = CopyLogOfAnotherSave(withShm);
        var dump = new StringWriter();
        Assert.True(SaveStore.TryDumpFile(SavePath, dump, out _));
        Assert.Equal("TotalGoldCoins\tint\t9200\n", dump.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));

        using (var store = SaveStore.Open(SavePath, _log))
        {
            Assert.Equal(9200, store.GetInt("TotalGoldCoins"));
            Assert.False(store.HasKey("elsewhere"));
            Assert.True(store.WritesToDisk);
            store.SetInt("TotalGoldCoins", 9300);
        }

        var line = Assert.Single(_log.Lines);
        Assert.Contains("not its own", line);
        var moved = Assert.Single(Directory.GetFiles(_folder.Path), f => MovedLog().IsMatch(System.IO.Path.GetFileName(f)));
        Assert.Contains(moved, line);
        Assert.Equal(foreign["-wal"], File.ReadAllBytes(moved));
        if (withShm)
            Assert.Equal(foreign["-shm"], File.ReadAllBytes(moved.Replace("-wal.", "-shm.", StringComparison.Ordinal)));

        var reopenLog = Log.InMemory();
        using (var store = SaveStore.Open(SavePath, reopenLog))
            Assert.Equal(9300, store.GetInt("TotalGoldCoins"));
        Assert.Empty(reopenLog.Lines);
    }

    [Fact]
    public void A_save_killed_mid_session_by_a_build_that_noted_no_log_keeps_what_its_log_holds()
    {
        KillWriterAfter(20);
        File.WriteAllBytes(SaveLockPath, []);

        using (var store = SaveStore.Open(SavePath, _log))
            Assert.Equal(20, store.GetInt("last"));
        Assert.Empty(_log.Lines);
    }

    public static TheoryData<bool> WithItsLockFile => [true, false];

    [ReadOnlyStorageTheory]
    [MemberData(nameof(WithItsLockFile))]
    public void A_save_whose_progress_is_only_in_its_log_in_a_folder_that_takes_no_new_files_is_read_whole_and_left_as_it_was(bool withLockFile)
    {
        // The -shm, SQLite's index of the log, is gone, as when the folder was copied without it.
        KillWriterAfter(20);
        File.Delete(SavePath + "-shm");
        if (!withLockFile)
            File.Delete(SaveLockPath);
        Assert.True(new FileInfo(SavePath + "-wal").Length > 0);
        var before = Contents();

        ReadOnlyStorage.Apply(_folder.Path);
        try
        {
            using var store = SaveStore.Open(SavePath, _log);
            Assert.Equal(20, store.GetInt("last"));
            Assert.Equal("frame 20", store.GetString("frame.20.text"));
            store.SetInt("last", 21);
            store.CommitFrame();
            Assert.Equal(21, store.GetInt("last"));
            Assert.False(store.WritesToDisk);
        }
        finally
        {
            ReadOnlyStorage.Remove(_folder.Path);
        }

        var line = Assert.Single(_log.Lines);
        Assert.Contains("cannot be written", line);
        Assert.Contains("from a private copy", line);
        Assert.Contains("memory only", line);
        Assert.Equal(before, Contents());
    }

    private string SaveLockPath => SavePath + ".lock";

    /// <summary>A game killed mid-session: its frames are in the -wal beside the file, not in the file.</summary>
    private void KillWriterAfter(int frames)
    {
        using var writer = StoreWriterProcess.Start(SavePath, frames, hold: true);
        writer.WaitForFrame(frames);
        writer.Kill();
    }

    /// <summary>
    /// Copies the log of another save, with its index when <paramref name="withShm"/>, in beside this one
    /// while that save's game still runs, as a player copying a save folder would; returns what was copied by suffix.
    /// </summary>
    private Dictionary<string, byte[]> CopyLogOfAnotherSave(bool withShm)
    {
        var other = _folder.File("other");
        Directory.CreateDirectory(other);
        var otherSave = System.IO.Path.Combine(other, "save.db");
        var copied = new Dictionary<string, byte[]>();
        using var store = SaveStore.Open(otherSave, Log.InMemory());
        store.SetInt("TotalGoldCoins", 5000);
        store.SetString("elsewhere", "another player");
        store.CommitFrame();
        foreach (var suffix in withShm ? new[] { "-wal", "-shm" } : ["-wal"])
        {
            File.Copy(otherSave + suffix, SavePath + suffix);
            copied[suffix] = File.ReadAllBytes(SavePath + suffix);
        }
        return copied;
    }

    /// <summary>Every file in the save folder with its bytes.</summary>
    private string[] Contents() =>
        Directory.GetFiles(_folder.Path).Order().Select(f => $"{System.IO.Path.GetFileName(f)} {Convert.ToHexString(File.ReadAllBytes(f))}").ToArray();

    [GeneratedRegex(@"^save\.db-wal\.damaged-\d{8}T\d{6}Z$")]
    private static partial Regex MovedLog();
}
