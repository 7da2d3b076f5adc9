using System.Diagnostics;
using System.Reflection;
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
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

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
        using var writer = Process.Start(new ProcessStartInfo(DotnetHost(), [WriterAssembly(), SavePath, "1000000"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var errors = new List<string>();
        writer.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors)
                    errors.Add(e.Data);
        };
        writer.BeginErrorReadLine();

        var confirmed = 0;
        var deadline = Stopwatch.StartNew();
        try
        {
            while (confirmed < frame)
            {
                var line = writer.StandardOutput.ReadLineAsync();
                Assert.True(line.Wait(Patience - deadline.Elapsed > TimeSpan.Zero ? Patience - deadline.Elapsed : TimeSpan.Zero), $"writer confirmed only frame {confirmed} in {Patience}");
                Assert.True(line.Result is not null, $"writer ended after frame {confirmed}: {string.Join(" | ", errors)}");
                confirmed = int.Parse(line.Result!);
            }
        }
        finally
        {
            // Process.Kill sends SIGKILL on Linux: no handlers, no finalizers, no Dispose.
            writer.Kill();
            writer.WaitForExit();
        }
        lock (errors)
            Assert.Empty(errors);
        return confirmed;
    }

    private string? IntegrityCheck()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return command.ExecuteScalar() as string;
    }

    private static string WriterAssembly()
    {
        var path = typeof(SaveStoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreWriterPath").Value!;
        Assert.True(File.Exists(path), $"the store writer should have been built with the tests at {path}");
        return path;
    }

    // The test host runs under the same dotnet that should run the writer; PATH may not have one.
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host))
            return host;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
