namespace Trailgrit.Platform.Rendering;

/// <summary>
/// The layers a <see cref="MeshRenderer"/> can be on, 0 to 31, and the masks of them that a
/// <see cref="Camera"/> draws: a view that needs only some things (a game's mini map) draws only
/// those, and the things that belong to one view stay out of the others. Which layer holds what is
/// the game's to say; only the default is the platform's.
/// </summary>
public static class RenderLayers
{
    /// <summary>Where everything is unless put elsewhere.</summary>
    public const int Default = 0;

    /// <summary>Every layer: what a camera draws unless told otherwise.</summary>
    public const uint Everything = uint.MaxValue;

    /// <summary>The mask of one layer.</summary>
    public static uint Mask(int layer) => 1u << Checked(layer);

    /// <summary>A layer number, refused outside 0 to 31.</summary>
    public static int Checked(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        return layer;
    }
}
