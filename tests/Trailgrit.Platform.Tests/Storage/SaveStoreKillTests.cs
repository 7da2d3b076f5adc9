using Microsoft.Data.Sqlite;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Platform.Tests.Storage;

/// <summary>
/// The promise behind CommitFrame: once it returns, a SIGKILL loses nothing. The writer process commits
/// frame after frame flat out, so each kill lands at an arbitrary point, often in the middle of a commit.
/// </summary>
public sealed class SaveStoreKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string SavePath => _folder.File("save.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_frame_committed_before_a_kill_is_there_intact_and_frames_land_whole()
    {
        var confirmed = 0;
        foreach (var framesToWait in new[] { 50, 200, 1000 })
        {
            confirmed = RunWriterAndKill(confirmed + framesToWait);

            Assert.Equal("ok", IntegrityCheck());
            var log = Log.InMemory();
            using var store = SaveStore.Open(SavePath, log);
            Assert.Empty(log.Lines);
            var last = store.GetInt("last");
            Assert.InRange(last, confirmed, int.MaxValue);
            for (var frame = 1; frame <= last; frame++)
            {
                Assert.Equal(frame, store.GetInt($"frame.{frame}.int"));
                Assert.Equal(frame + 0.25f, store.GetFloat($"frame.{frame}.float"));
                Assert.Equal($"frame {frame}", store.GetString($"frame.{frame}.text"));
                Assert.Equal(frame == last, store.HasKey($"frame.{frame}.scratch"));
            }
            Assert.False(store.HasKey($"frame.{last + 1}.int"));
        }
    }

    /// <summary>Starts the writer and kills it with SIGKILL once it has confirmed <paramref name="frame"/>; returns the last frame it confirmed.</summary>
    private int RunWriterAndKill(int frame)
    {
        using var writer = StoreWriterProcess.Start(SavePath, 1000000);
        try
        {
            writer.WaitForFrame(frame);
        }
        finally
        {
            writer.Kill();
        }
        Assert.Empty(writer.Errors);
        return writer.Confirmed;
    }

    private string? IntegrityCheck()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return command.ExecuteScalar() as string;
    }
}
