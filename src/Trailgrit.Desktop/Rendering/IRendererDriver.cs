namespace Trailgrit.Desktop.Rendering;

/// <summary>A driver that reads the window's renderer (a benchmark's pass times, uploads, what is on the card).</summary>
internal interface IRendererDriver
{
    /// <summary>Set by the window as it opens, before the first frame.</summary>
    SceneRenderer? Renderer { get; set; }
}
