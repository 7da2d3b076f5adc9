using System.Globalization;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;

namespace Trailgrit.Desktop.Audio;

/// <summary>
/// Beside an audio capture, a text file that says every half second which sources were playing
/// loud and how loud (the gain the mixer gave them), so a capture can be read as layers and not
/// only as one waveform: <c>FILE.wav.layers.tsv</c>, one line of time, then name=gain pairs.
/// </summary>
internal sealed class CaptureLayers : IDisposable
{
    /// <summary>Sources quieter than this (about −26 dB) are left out.</summary>
    private const float Loud = 0.05f;

    private const int FramesPerLine = AudioSystem.SampleRate / 2;

    private readonly StreamWriter _file;
    private long _nextLine;

    private CaptureLayers(StreamWriter file) => _file = file;

    /// <summary>The file beside the capture; null, with one log line, when it cannot be created.</summary>
    public static CaptureLayers? Create(string capturePath, Log log)
    {
        var path = capturePath + ".layers.tsv";
        try
        {
            return new CaptureLayers(new StreamWriter(path, append: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"audio capture layers {path} cannot be created ({e.Message})");
            return null;
        }
    }

    /// <summary>Writes a line for every half second the capture has passed.</summary>
    public void After(long framesWritten, AudioSystem system)
    {
        while (framesWritten >= _nextLine)
        {
            _file.Write((_nextLine / (double)AudioSystem.SampleRate).ToString("F1", CultureInfo.InvariantCulture));
            foreach (var source in system.LiveSources)
                if (source.Level >= Loud)
                    _file.Write($"\t{source.GameObject.Name}={source.Level.ToString("F2", CultureInfo.InvariantCulture)}");
            _file.WriteLine();
            _nextLine += FramesPerLine;
        }
    }

    public void Dispose() => _file.Dispose();
}
