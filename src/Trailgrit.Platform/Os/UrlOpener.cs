using System.ComponentModel;
using System.Diagnostics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Os;

/// <summary>
/// Opens web addresses in the user's browser. Only absolute http and https URLs are opened, and the
/// address goes to the desktop's opener (<c>xdg-open</c>, <c>open</c>, <c>explorer</c>) as one
/// argument of a directly started process, never through a shell, so nothing in it is interpreted.
/// Anything else is refused with one log line.
/// </summary>
public sealed class UrlOpener
{
    /// <summary>Longer addresses are refused; no link of ours comes near it.</summary>
    public const int MaximumLength = 2048;

    private readonly Log _log;
    private readonly Action<string, IReadOnlyList<string>> _launch;

    /// <param name="log">Where refusals and launch failures go.</param>
    /// <param name="launch">
    /// Starts a program with its arguments; tests pass a recorder so that no browser opens. Null
    /// starts the process for real (see <see cref="StartProcess"/>).
    /// </param>
    public UrlOpener(Log log, Action<string, IReadOnlyList<string>>? launch = null)
    {
        _log = log;
        _launch = launch ?? StartProcess;
    }

    /// <summary>Opens the address; false when it was refused or the opener could not be started.</summary>
    public bool Open(string? url)
    {
        var refusal = Check(url);
        if (refusal is not null)
        {
            _log.Write($"refused to open URL {Printable(url)}: {refusal}");
            return false;
        }
        var (fileName, arguments) = OpenerFor(url!);
        try
        {
            _launch(fileName, arguments);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Write($"could not open URL {Printable(url)} with {fileName} ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// Why an address is refused, or null when it may be opened. This is the one rule for the game's web
    /// addresses: the settings reader checks every address with it at start, so an address that passes
    /// there is never refused here.
    /// </summary>
    public static string? Check(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return "empty";
        if (url.Length > MaximumLength)
            return "too long";
        foreach (var c in url)
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
                return "contains control characters";
        // The parser would trim these away, and the opener must get exactly what was checked.
        if (char.IsWhiteSpace(url[0]) || char.IsWhiteSpace(url[^1]))
            return "starts or ends with white space";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return "not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return "only http and https addresses are opened";
        return null;
    }

    /// <summary>The program and its single argument that open an address on this operating system.</summary>
    public static (string FileName, IReadOnlyList<string> Arguments) OpenerFor(string url)
    {
        var fileName = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        return (fileName, new[] { url });
    }

    /// <summary>Starts the program directly (no shell), with each argument passed as it stands, and does not wait for it.</summary>
    public static void StartProcess(string fileName, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start);
    }

    /// <summary>The address as it may appear in a log line: quoted, control characters escaped, cut short.</summary>
    private static string Printable(string? url) => url is null ? "(none)" : $"\"{Log.Printable(url, 120)}\"";
}
