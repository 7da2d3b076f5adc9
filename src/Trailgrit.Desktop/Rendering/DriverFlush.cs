using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not expose: it hands the commands queued so far to the driver without
/// waiting for them. A driver that draws in batches (a software rasteriser bins a whole pass before
/// its threads start on it) then works on the first part of a pass while we still send the rest.
/// Only a hint: where no entry point is found, <see cref="Flush"/> does nothing.
/// </summary>
internal static unsafe class DriverFlush
{
    private static readonly delegate* unmanaged<void> Entry = Find();

    /// <summary>Sends raylib's pending batch, then everything queued, on to the driver.</summary>
    public static void Flush()
    {
        if (Entry == null)
            return;
        Rlgl.DrawRenderBatchActive();
        Entry();
    }

    /// <summary>raylib's own loaded pointer first (its loader knows the platform), else the system GL library's export.</summary>
    private static delegate* unmanaged<void> Find()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot)
            && *(nint*)slot != 0)
            return (delegate* unmanaged<void>)*(nint*)slot;
        var system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var flush))
            return (delegate* unmanaged<void>)flush;
        return null;
    }
}
