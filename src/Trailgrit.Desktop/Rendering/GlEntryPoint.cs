using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trailgrit.Desktop.Rendering;

/// <summary>OpenGL functions raylib does not expose, found where the driver put them.</summary>
internal static unsafe class GlEntryPoint
{
    /// <summary>
    /// raylib's own loaded pointer first (its loader knows the platform), else the system GL library's
    /// export; 0 where neither has it.
    /// </summary>
    public static nint Find(string name)
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot)
            && *(nint*)slot != 0)
            return *(nint*)slot;
        var system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, name, out var entry) ? entry : 0;
    }
}
