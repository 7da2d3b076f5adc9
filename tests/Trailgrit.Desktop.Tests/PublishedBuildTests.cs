using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Trailgrit.Game.Run;

namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The Linux download as a player gets it: made by ./publish.sh, unpacked into a fresh folder and run
/// on a machine that has no .NET, with no dotnet on the search path and no DOTNET_ variables.
/// </summary>
[Collection(RealTimeDriving.Name)]
public sealed class PublishedBuildTests(PublishedBuildTests.LinuxDownload download) : IClassFixture<PublishedBuildTests.LinuxDownload>
{
    [Fact]
    public void HeadlessRunOfThreeHundredFramesExitsZero()
    {
        using var game = download.Game();
        var result = game.Run(["--headless", "--frames", "300"]);
        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.True(File.Exists(game.SavePath));
    }

    [Fact]
    public void VersionIsTheBuildsOwn()
    {
        using var game = download.Game();
        // The launcher's trace tells where it found the runtime: in the download, never in this machine's .NET.
        var trace = Path.Combine(game.Folder, "host-trace.txt");
        game.Variables["COREHOST_TRACE"] = "1";
        game.Variables["COREHOST_TRACEFILE"] = trace;
        var result = game.Run(["--version"]);
        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.Equal($"Trailgrit {GameVersion.Text}\n", result.StandardOutput);
        Assert.Contains($"-{GameVersion.Text}-", download.Archive);
        Assert.DoesNotContain(MachineDotnetFolder, File.ReadAllText(trace));
    }

    [Fact]
    public void WindowScreenshotShowsTheMenu()
    {
        using var game = download.Game();
        var shot = Path.Combine(game.Folder, "menu.png");
        var result = game.Run(["--frames", "30", "--screenshot", shot], underXvfb: true);
        Assert.True(result.ExitCode == 0, result.StandardError);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The logo's orange letters at the top left: the font came out of the download's assets and the frame was drawn.
        Assert.True(png.Count(20, 10, 180, 45, p => p.R > 200 && p.G is > 90 and < 190 && p.B < 110) > 200, "no logo in the menu's top bar");
    }

    [Fact]
    public void LinuxDownloadCarriesAMenuEntryWithTheGamesIcon()
    {
        var entry = File.ReadAllLines(Path.Combine(download.Folder, "trailgrit.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Name=Trailgrit", entry);
        Assert.Contains("Icon=trailgrit", entry);
        var icon = Png.Read(Path.Combine(download.Folder, "trailgrit.png"));
        Assert.Equal((64, 64), (icon.Width, icon.Height));
        // The orange peak in the middle of the icon.
        Assert.True(icon.AverageAround(24, 40, 6).IsNear((255, 140, 40)), "no orange peak in the icon");
    }

    /// <summary>The .NET this test runs on, installed on the machine: the download must not need it.</summary>
    private static string MachineDotnetFolder =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "..", "..", ".."));

    /// <summary>The download, made and unpacked once for the class; its folder goes when the tests are done.</summary>
    public sealed class LinuxDownload : IDisposable
    {
        private readonly string _work = Directory.CreateTempSubdirectory("trailgrit-download-").FullName;
        private readonly string _executable;
        private readonly string _searchPath;

        public LinuxDownload()
        {
            Publish(Path.Combine(_work, "dist"));
            Archive = Directory.GetFiles(Path.Combine(_work, "dist"), "trailgrit-*-linux-x64.tar.gz").Single();
            var unpacked = Directory.CreateDirectory(Path.Combine(_work, "unpacked")).FullName;
            using (var gzip = new GZipStream(File.OpenRead(Archive), CompressionMode.Decompress))
                TarFile.ExtractToDirectory(gzip, unpacked, overwriteFiles: false);
            Folder = Directory.GetDirectories(unpacked).Single();
            _executable = Path.Combine(Folder, "Trailgrit");
            _searchPath = SearchPathWithoutDotnet(Path.Combine(_work, "bin"));
        }

        /// <summary>The unpacked download's folder, as a player's file manager shows it.</summary>
        public string Folder { get; }

        /// <summary>The archive's path, named by the version it carries.</summary>
        public string Archive { get; }

        internal GameProcess Game() => new() { Published = (_executable, _searchPath) };

        public void Dispose()
        {
            try
            {
                Directory.Delete(_work, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }

        private static void Publish(string output)
        {
            var script = Path.Combine(RepositoryRoot(), "publish.sh");
            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { script, "--out", output, "linux-x64" })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(PublishTimeoutSeconds * 1000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"./publish.sh did not end within {PublishTimeoutSeconds} s");
            }
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"./publish.sh failed with code {process.ExitCode}:\n{stdout.Result}\n{stderr.Result}");
        }

        private static string RepositoryRoot()
        {
            for (var dir = Path.GetDirectoryName(GameProcess.GameDll); dir is not null; dir = Path.GetDirectoryName(dir))
                if (File.Exists(Path.Combine(dir, "publish.sh")))
                    return dir;
            throw new InvalidOperationException($"no publish.sh above {GameProcess.GameDll}");
        }

        /// <summary>
        /// One folder of links to every program on this machine's search path but dotnet: the tools a
        /// window run needs (xvfb-run and what it calls) stay, and no .NET is anywhere to be found.
        /// </summary>
        private static string SearchPathWithoutDotnet(string folder)
        {
            Directory.CreateDirectory(folder);
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Where(Directory.Exists))
                foreach (var program in Directory.EnumerateFiles(dir))
                {
                    var link = Path.Combine(folder, Path.GetFileName(program));
                    if (Path.GetFileName(program) != "dotnet" && !File.Exists(link) && !Path.Exists(link))
                        File.CreateSymbolicLink(link, program);
                }
            return folder;
        }

        private const int PublishTimeoutSeconds = 300;
    }
}
