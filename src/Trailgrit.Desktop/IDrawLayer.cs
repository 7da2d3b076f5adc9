namespace Trailgrit.Desktop;

/// <summary>
/// Something the window draws on top of the 3D view each frame, in 2D screen pixels: the user
/// interface, debug overlays. Layers are created after the window exists and disposed before it closes.
/// </summary>
internal interface IDrawLayer : IDisposable
{
    void Draw(int screenWidth, int screenHeight);
}
