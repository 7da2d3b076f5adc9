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
    private static readonly delegate* unmanaged<void> Entry = (delegate* unmanaged<void>)GlEntryPoint.Find("glFlush");

    /// <summary>Sends raylib's pending batch, then everything queued, on to the driver.</summary>
    public static void Flush()
    {
        if (Entry == null)
            return;
        Rlgl.DrawRenderBatchActive();
        Entry();
    }
}
