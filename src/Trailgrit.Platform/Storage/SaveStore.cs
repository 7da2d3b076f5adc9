namespace Trailgrit.Platform.Storage;

// Placeholder so the runtime builds while the SQLite store is written; replaced wholesale by it.
public sealed class SaveStore
{
    public void CommitFrame()
    {
    }
}
