namespace Trailgrit.Platform.Tests.Storage;

/// <summary>
/// Things at a path the game reads that are not regular files: opening a FIFO for reading blocks until
/// someone writes, a device such as /dev/zero never ends, and a folder cannot be read as a file.
/// </summary>
public static class NonRegularFiles
{
    /// <summary>Each kind with the reason the game gives for not opening it.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "FIFO", "it is not a regular file" },
        { "link to /dev/zero", "it is not a regular file" },
        { "directory", "it is a folder, not a file" },
    };

    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "FIFO":
                Shell.Run("mkfifo", path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
