using System.Buffers.Binary;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Audio;

/// <summary>
/// Streams float samples into a 16-bit PCM WAV file. The header goes out first with the sizes left
/// open and is completed by <see cref="Finish"/>; a file whose run was killed still holds its
/// samples and most players read it. A write that fails closes the file with one log line and
/// later writes are dropped: a capture never takes the game down.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;

    private readonly byte[] _scratch = new byte[8192];
    private readonly Log _log;
    private readonly string _path;
    private FileStream? _file;

    private WavWriter(FileStream file, string path, int channels, int sampleRate, Log log)
    {
        _file = file;
        _path = path;
        _log = log;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames written so far.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Creates (or replaces) the file; null, with one log line, when it cannot be created.</summary>
    public static WavWriter? Create(string path, Log log, int channels = 2, int sampleRate = AudioSystem.SampleRate)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels));
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = new WavWriter(file, path, channels, sampleRate, log);
            writer.WriteHeader(dataBytes: 0);
            return writer.IsOpen ? writer : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"audio capture {path} cannot be created ({e.Message})");
            return null;
        }
    }

    public bool IsOpen => _file is not null;

    /// <summary>Appends interleaved samples, clamped to −1…1 and rounded to 16 bits. Allocates nothing.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_file is null)
            return;
        var whole = interleaved.Length - interleaved.Length % Channels;
        var done = 0;
        while (done < whole)
        {
            var count = Math.Min(whole - done, _scratch.Length / 2);
            for (var i = 0; i < count; i++)
            {
                var s = interleaved[done + i];
                var value = float.IsFinite(s) ? (int)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f) : 0;
                BinaryPrimitives.WriteInt16LittleEndian(_scratch.AsSpan(i * 2, 2), (short)value);
            }
            if (!TryWrite(count * 2))
                return;
            done += count;
        }
        FramesWritten += whole / Channels;
    }

    /// <summary>Completes the header with the final sizes and closes the file. Safe to call more than once.</summary>
    public void Finish()
    {
        if (_file is null)
            return;
        try
        {
            _file.Seek(0, SeekOrigin.Begin);
            WriteHeader(FramesWritten * Channels * 2);
            _file?.Flush();
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            Fail(e);
        }
        Close();
    }

    public void Dispose() => Finish();

    private void WriteHeader(long dataBytes)
    {
        var header = _scratch.AsSpan(0, HeaderBytes);
        var data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(SampleRate * Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
        TryWrite(HeaderBytes);
    }

    private bool TryWrite(int bytes)
    {
        try
        {
            _file?.Write(_scratch, 0, bytes);
            return _file is not null;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            Fail(e);
            return false;
        }
    }

    private static bool IsIoFailure(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException;

    private void Fail(Exception e)
    {
        _log.Write($"audio capture {_path} stopped ({e.Message})");
        Close();
    }

    private void Close()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // The capture already reported its failure; closing is best effort.
        }
    }
}
