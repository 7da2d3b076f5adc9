using Raylib_cs;
using Texture = Trailgrit.Platform.Rendering.Texture;
using RenderTexture = Trailgrit.Platform.Rendering.RenderTexture;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// Our textures on the graphics card: images uploaded on first use and again after their version
/// changes, render textures created as frame buffers. Every load is paired with an unload.
/// </summary>
internal sealed class GpuTextureCache : ITextureSource, IDisposable
{
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Func<long> _frame;

    public GpuTextureCache(Func<long> frame) => _frame = frame;

    /// <summary>Images uploaded since the window opened, counting re-uploads after a change.</summary>
    public int Uploads { get; private set; }

    /// <summary>Images and frame buffers on the card.</summary>
    public int Live
    {
        get
        {
            var live = 0;
            foreach (var entry in _entries.Values)
                live += (entry.Image is null ? 0 : 1) + (entry.Target is null ? 0 : 1);
            return live;
        }
    }

    public bool TryGetTexture(Texture texture, out Texture2D gpuTexture, out bool flipY)
    {
        flipY = texture is RenderTexture;
        if (texture is RenderTexture target)
        {
            gpuTexture = GetTarget(target).Texture;
            return true;
        }
        // Without pixels nothing is created or stamped; SceneRenderer.Bind then falls back to an
        // untextured shader variant.
        if (texture.Pixels is null)
        {
            gpuTexture = default;
            return false;
        }
        gpuTexture = GetImage(texture);
        return true;
    }

    /// <summary>The frame buffer a camera draws into.</summary>
    public RenderTexture2D GetTarget(RenderTexture texture)
    {
        var entry = Find(texture);
        if (entry.Target is null)
        {
            var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            // A camera's picture has edges, not a pattern: clamp so sampling never wraps round.
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            entry.Target = target;
        }
        return entry.Target.Value;
    }

    /// <summary>An uploaded image, current with its version.</summary>
    public Texture2D GetImage(Texture texture)
    {
        var entry = Find(texture);
        if (entry.Image is null)
        {
            var blank = Raylib.GenImageColor(texture.Width, texture.Height, Color.White);
            var image = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(image, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(image, TextureWrap.Repeat);
            entry.Image = image;
            entry.Version = texture.Version - 1;
        }
        if (entry.Version != texture.Version && texture.Pixels is { } pixels)
        {
            var image = entry.Image.Value;
            Raylib.UpdateTexture(image, pixels);
            if (texture.Mipmaps)
            {
                // The smaller copies follow the pixels, and the filter blends between two of them.
                Raylib.GenTextureMipmaps(ref image);
                Raylib.SetTextureFilter(image, TextureFilter.Trilinear);
                entry.Image = image;
            }
            entry.Version = texture.Version;
            Uploads++;
        }
        return entry.Image.Value;
    }

    /// <summary>Unloads textures nothing used since <paramref name="unusedSince"/>.</summary>
    public void Sweep(long unusedSince)
    {
        // A dictionary lets its enumeration go on past removals, so no list of the stale is made.
        foreach (var (texture, entry) in _entries)
        {
            if (entry.LastUsedFrame >= unusedSince)
                continue;
            Unload(entry);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Unload(entry);
        _entries.Clear();
    }

    private Entry Find(Texture texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry();
            _entries.Add(texture, entry);
        }
        entry.LastUsedFrame = _frame();
        return entry;
    }

    private static void Unload(Entry entry)
    {
        if (entry.Image is { } image)
            Raylib.UnloadTexture(image);
        if (entry.Target is { } target)
            Raylib.UnloadRenderTexture(target);
        // Cleared so that a second Unload of this entry frees nothing twice.
        entry.Image = null;
        entry.Target = null;
    }

    private sealed class Entry
    {
        public Texture2D? Image;
        public RenderTexture2D? Target;
        public int Version;
        public long LastUsedFrame;
    }
}
