using System.Numerics;
using Raylib_cs;
using PlatformColor = Trailgrit.Platform.Rendering.Color;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;
using PlatformImage = Trailgrit.Platform.UI.Image;
using Transform = Trailgrit.Platform.Core.Transform;

namespace Trailgrit.Desktop.Ui;

/// <summary>
/// Draws every live canvas over the 3D view with raylib's 2D calls: rounded panels, textures and
/// render textures, partly filled images, and labels in the game's TTF font. It only draws; layout
/// and pointer routing happen in the platform, the same headless and in the window.
/// </summary>
internal sealed unsafe class UiPainter : IDrawLayer
{
    /// <summary>The font shipped beside the executable.</summary>
    public static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");

    /// <summary>Glyphs are rasterised this big once and scaled down with mipmaps, so every size stays smooth.</summary>
    private const int FontAtlasSize = 64;

    /// <summary>
    /// One fan triangle covers this angle, so a sweep takes at most 360 / 4 = 90 triangles. A
    /// smaller step follows the rectangle's corners more closely at the cost of more vertices.
    /// </summary>
    private const float RadialStepDegrees = 4f;

    private readonly Runtime _runtime;
    private readonly ITextureSource _textures;
    private readonly Font _font;
    private readonly bool _ownsFont;
    // Layouts made ahead: a screen holds a few dozen labels, so a panel or sign first shown in the
    // middle of a race takes one of these rather than allocating.
    private const int LayoutsAhead = 128;

    private readonly Dictionary<Label, TextLayout> _layouts = new(LayoutsAhead, ReferenceEqualityComparer.Instance);
    // As many as the layouts made ahead: labels leaving the screen mid-race (the countdown, a rescue's notice) do not grow it.
    private readonly List<Label> _staleLayouts = new(LayoutsAhead);
    // Layouts made ahead and those of labels gone from the screen, kept for the next label shown.
    private readonly Stack<TextLayout> _spareLayouts = new(LayoutsAhead);
    private long _frame;

    public UiPainter(Runtime runtime, ITextureSource textures, string fontPath)
    {
        _runtime = runtime;
        _textures = textures;
        (_font, _ownsFont) = LoadFont(fontPath, runtime.Log);
        for (var i = 0; i < LayoutsAhead; i++)
            _spareLayouts.Push(new TextLayout());
    }

    /// <summary>What the window's list of layers takes: a painter made once the window exists.</summary>
    public static Func<ITextureSource, IDrawLayer> Factory(Runtime runtime) =>
        textures => new UiPainter(runtime, textures, FontPath);

    public void Draw(int screenWidth, int screenHeight)
    {
        var ui = _runtime.GetSystem<UiSystem>();
        if (ui is null)
            return;
        _frame++;
        ui.SetScreenSize(screenWidth, screenHeight);
        ui.Layout();
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            DrawNode(canvases[i].Transform, canvases[i].Scale);
        DrawFocusRing(ui.Focus);
        if (_frame % 300 == 0)
            DropStaleLayouts();
    }

    public void Dispose()
    {
        if (_ownsFont)
            Raylib.UnloadFont(_font);
        _layouts.Clear();
    }

    /// <summary>
    /// A bright rounded outline just outside the focused control, over everything: the focus can
    /// only rest on a control nothing covers, so the ring never lies over another screen.
    /// </summary>
    private static void DrawFocusRing(UiFocus focus)
    {
        if (!focus.RingVisible || focus.Current is not { } current)
            return;
        var scale = current.GetComponentInParent<Canvas>()?.Scale ?? 1f;
        var rect = current.RectTransform.ScreenRect;
        var gap = 4f * scale;
        var ring = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2f * gap, rect.Height + 2f * gap);
        var radius = (UiPalette.ControlRadius + 4f) * scale;
        var shortSide = MathF.Min(ring.Width, ring.Height);
        Raylib.DrawRectangleRoundedLinesEx(ring, MathF.Min(1f, 2f * radius / shortSide), RoundSegments(radius), 3f * scale, ToColor(UiPalette.AccentBright));
    }

    /// <summary>
    /// A node's own components are painted before its children, so children appear on top of their
    /// parent and later siblings on top of earlier ones. An inactive object ends the walk for its
    /// whole subtree. The canvas scale is handed down unchanged.
    /// </summary>
    private void DrawNode(Transform transform, float scale)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy)
            return;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case PlatformImage { IsActiveAndEnabled: true } image:
                    DrawImage(image, scale);
                    break;
                case Label { IsActiveAndEnabled: true } label:
                    DrawLabel(label, scale);
                    break;
            }
        }
        for (var i = 0; i < transform.ChildCount; i++)
            DrawNode(transform.GetChild(i), scale);
    }

    // --- Images ----------------------------------------------------------------------------------------

    private void DrawImage(PlatformImage image, float scale)
    {
        var colour = ToColor(image.DrawColor);
        var rect = image.RectTransform.ScreenRect;
        if (colour.A == 0 || rect.Width <= 0f || rect.Height <= 0f || image.FillAmount <= 0f)
            return;
        Texture2D gpu = default;
        var flipY = false;
        // When the source has no GPU texture for the image, textured is false and the image is
        // painted as a plain shape in its colour.
        var textured = image.Texture is { } texture && _textures.TryGetTexture(texture, out gpu, out flipY);

        if (image.FillAmount < 1f && image.FillMethod == FillMethod.Radial)
        {
            // Raylib's default texture is a single white pixel, so an untextured gauge takes the
            // same textured path and comes out in its plain colour.
            DrawRadial(image, rect, colour, textured ? gpu.Id : Rlgl.GetTextureIdDefault(), flipY);
            return;
        }

        // The part that shows, as fractions of the image, top-down.
        var (u0, v0, u1, v1) = (0f, 0f, 1f, 1f);
        // Horizontal fills grow from the left and vertical ones from the bottom; FillReversed
        // swaps the side. A vertical fill of 0.25 gives v0 = 0.75 and v1 = 1, the lowest quarter.
        if (image.FillAmount < 1f)
        {
            var f = image.FillAmount;
            if (image.FillMethod == FillMethod.Horizontal)
                (u0, u1) = image.FillReversed ? (1f - f, 1f) : (0f, f);
            else
                (v0, v1) = image.FillReversed ? (0f, f) : (1f - f, 1f);
        }
        var dest = new Rectangle(rect.X + u0 * rect.Width, rect.Y + v0 * rect.Height, (u1 - u0) * rect.Width, (v1 - v0) * rect.Height);

        if (textured)
        {
            // The source is cut by the same fractions as the destination, so a partial fill crops
            // the picture instead of squeezing it. A flipped texture has its rows bottom-up: the
            // range is mirrored, and the negative height makes raylib read it upside down. For v0
            // = 0.75 and v1 = 1 on a texture 100 high, the source starts at y 0 with height -25.
            var source = flipY
                ? new Rectangle(u0 * gpu.Width, (1f - v1) * gpu.Height, (u1 - u0) * gpu.Width, -(v1 - v0) * gpu.Height)
                : new Rectangle(u0 * gpu.Width, v0 * gpu.Height, (u1 - u0) * gpu.Width, (v1 - v0) * gpu.Height);
            var (origin, turned) = AboutCentre(dest);
            Raylib.DrawTexturePro(gpu, source, turned, origin, image.Rotation, colour);
            return;
        }
        if (image.Rotation != 0f)
        {
            var (origin, turned) = AboutCentre(dest);
            Raylib.DrawRectanglePro(turned, origin, image.Rotation, colour);
            return;
        }
        // Only an untextured, unrotated image gets this far, so only those have rounded corners.
        // Raylib takes roundness as a fraction of half the short side: radius 10 on a short side
        // of 40 gives 2 * 10 / 40 = 0.5. The cap at 1 turns a larger radius into fully round ends.
        var radius = image.CornerRadius * scale;
        var shortSide = MathF.Min(dest.Width, dest.Height);
        if (radius > 0.5f && shortSide > 1f)
            Raylib.DrawRectangleRounded(dest, MathF.Min(1f, 2f * radius / shortSide), RoundSegments(radius), colour);
        else
            Raylib.DrawRectangleRec(dest, colour);
    }

    /// <summary>Raylib turns a rectangle about an origin point given inside it; we turn about the centre.</summary>
    private static (Vector2 Origin, Rectangle Moved) AboutCentre(Rectangle dest)
    {
        // Raylib places the origin point at the rectangle's X and Y, so the position moves by the
        // same half size to cancel it out. A 100 by 40 rectangle at (10, 20) becomes origin (50,
        // 20) with position (60, 40), and covers the same area at rotation 0.
        var origin = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
        return (origin, new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height));
    }

    /// <summary>
    /// A clockwise (or anticlockwise) sweep from the top: a fan of triangles from the centre to the
    /// rectangle's edge, textured or plain, so a round gauge and a square icon fill alike.
    /// </summary>
    private static void DrawRadial(PlatformImage image, UiRect rect, Color colour, uint textureId, bool flipY)
    {
        var sweep = image.FillAmount * 360f;
        // Rounds up so the last, narrower triangle is included. A fill of 0.26 sweeps 93.6 degrees
        // and takes 24 steps; the last would end at 96, and the Min in the loop stops it at 93.6.
        var steps = Math.Max(1, (int)MathF.Ceiling(sweep / RadialStepDegrees));
        var direction = image.FillReversed ? -1f : 1f;
        var centre = rect.Center;
        // Flushes the batch now if the fan would not fit, since the three vertices of every step
        // must go between one Begin and End.
        Rlgl.CheckRenderBatchLimit(steps * 3);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var previous = EdgePoint(rect, 0f);
        for (var i = 1; i <= steps; i++)
        {
            var next = EdgePoint(rect, direction * MathF.Min(sweep, i * RadialStepDegrees));
            // Raylib culls back faces: every triangle goes anticlockwise on screen, whichever way the sweep runs.
            Vertex(rect, centre, flipY);
            Vertex(rect, direction > 0f ? next : previous, flipY);
            Vertex(rect, direction > 0f ? previous : next, flipY);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre, <paramref name="degrees"/> clockwise from straight up, leaves the rectangle.</summary>
    private static Vector2 EdgePoint(UiRect rect, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        var halfW = rect.Width * 0.5f;
        var halfH = rect.Height * 0.5f;
        // Distance along the ray to the left or right side, and below it to the top or bottom; the
        // nearer one is where the ray leaves. A direction almost parallel to a side would divide
        // by nearly zero, so that side is put out of reach. In a 100 by 40 rectangle at 45
        // degrees, tx is about 70.7 and ty about 28.3, so the point lies on the top edge, 20 right
        // of the centre.
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : halfW / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : halfH / MathF.Abs(d.Y);
        return rect.Center + d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Texture coordinates come from the point's place in the rectangle, so the fan uncovers a
    /// still picture. Width and height are above zero here because DrawImage returns early
    /// otherwise. TexCoord2f must come first, as rlgl attaches the current coordinate to the vertex
    /// that follows.
    /// </summary>
    private static void Vertex(UiRect rect, Vector2 point, bool flipY)
    {
        var u = (point.X - rect.X) / rect.Width;
        var v = (point.Y - rect.Y) / rect.Height;
        Rlgl.TexCoord2f(u, flipY ? 1f - v : v);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    /// <summary>
    /// More segments for larger corners: radius 20 gives 10, radius 6 gives 3 and is raised to 4,
    /// and 32 or more stays at 16.
    /// </summary>
    private static int RoundSegments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    // --- Labels ----------------------------------------------------------------------------------------

    private void DrawLabel(Label label, float scale)
    {
        if (label.Utf8Length == 0)
            return;
        var colour = ToColor(label.DrawColor);
        if (colour.A == 0)
            return;
        var rect = label.RectTransform.ScreenRect;
        var size = MathF.Max(1f, label.FontSize * scale);
        var layout = LayoutFor(label, size, rect.Width);
        var lineHeight = size * 1.15f;
        // The last line counts only its glyph size, without the extra spacing: three lines at size
        // 20 take 23 * 2 + 20 = 66.
        var blockHeight = lineHeight * (layout.Lines.Count - 1) + size;
        var y = label.VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.Bottom - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) * 0.5f,
        };
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var x = label.Alignment switch
            {
                HorizontalAlignment.Left => rect.X,
                HorizontalAlignment.Right => rect.Right - line.Width,
                _ => rect.X + (rect.Width - line.Width) * 0.5f,
            };
            // Whole pixels keep the glyphs crisp.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + lineHeight * i));
            // The bytes end in a zero, as raylib expects of a C string. The spacing of 0 must
            // match the one used in AddLine and Measure, or right-aligned and centred lines would
            // be placed by a wrong width.
            fixed (byte* text = line.Utf8)
                Raylib.DrawTextEx(_font, (sbyte*)text, at, size, 0f, colour);
        }
    }

    /// <summary>The label's lines and their widths, measured again only when its text, size or width changed.</summary>
    private TextLayout LayoutFor(Label label, float size, float width)
    {
        if (!_layouts.TryGetValue(label, out var layout))
        {
            layout = _spareLayouts.TryPop(out var spare) ? spare : new TextLayout();
            layout.Version = -1;
            _layouts[label] = layout;
        }
        layout.LastDrawn = _frame;
        if (layout.Version == label.TextVersion && layout.Size == size && (!label.Wrap || layout.Width == width) && layout.Wrap == label.Wrap)
            return layout;
        layout.Version = label.TextVersion;
        layout.Size = size;
        layout.Width = width;
        layout.Wrap = label.Wrap;
        layout.Lines.Clear();
        if (!label.Wrap && !label.Text.Contains('\n'))
        {
            // One line is the label's own zero-terminated bytes: a changing number allocates nothing.
            // They stay valid until the text changes, which bumps the version and lays it out again.
            layout.Lines.Add(new TextLine(label.Utf8, MeasureUtf8(label.Utf8, size)));
            return layout;
        }
        foreach (var paragraph in label.Text.Split('\n'))
        {
            if (!label.Wrap)
            {
                AddLine(layout, paragraph, size);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Measure(candidate, size) > width)
                {
                    AddLine(layout, current, size);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            AddLine(layout, current, size);
        }
        return layout;
    }

    private void AddLine(TextLayout layout, string text, float size)
    {
        var utf8 = ZeroTerminatedUtf8(text);
        layout.Lines.Add(new TextLine(utf8, MeasureUtf8(utf8, size)));
    }

    private float Measure(string text, float size) => MeasureUtf8(ZeroTerminatedUtf8(text), size);

    private float MeasureUtf8(byte[] zeroTerminated, float size)
    {
        fixed (byte* p = zeroTerminated)
            return Raylib.MeasureTextEx(_font, (sbyte*)p, size, 0f).X;
    }

    private static byte[] ZeroTerminatedUtf8(string text)
    {
        var utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, utf8);
        return utf8;
    }

    private void DropStaleLayouts()
    {
        _staleLayouts.Clear();
        foreach (var (label, layout) in _layouts)
            if (label.IsDestroyed || _frame - layout.LastDrawn > 300)
                _staleLayouts.Add(label);
        foreach (var label in _staleLayouts)
            if (_layouts.Remove(label, out var layout))
                _spareLayouts.Push(layout);
    }

    // --- Setup -----------------------------------------------------------------------------------------

    /// <summary>Loads the TTF with Latin-1 and the few symbols the screens use; a missing or bad file falls back to raylib's own font with one log line.</summary>
    private static (Font Font, bool Owned) LoadFont(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Write($"font {path} not found; using the built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        var codepoints = new List<int>();
        for (var c = 32; c <= 126; c++)
            codepoints.Add(c);
        for (var c = 160; c <= 255; c++)
            codepoints.Add(c);
        codepoints.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BA, 0x25B2, 0x25BC, 0x2605, 0x2713]);
        var font = Raylib.LoadFontEx(path, FontAtlasSize, codepoints.ToArray(), codepoints.Count);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            log.Write($"font {path} could not be loaded; using the built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    internal static Color ToColor(PlatformColor c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    /// <summary>
    /// Clamps after rounding, so values outside 0 to 1 saturate instead of wrapping in the byte
    /// cast: 1.2 gives 306 and ends as 255, and 0.5 gives 128.
    /// </summary>
    private static byte Channel(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private sealed class TextLayout
    {
        public int Version = -1;
        /// <summary>
        /// Starts at 0 while DrawLabel asks for at least 1, so a new entry fails the cache check
        /// and is filled on first use.
        /// </summary>
        public float Size;
        public float Width;
        public bool Wrap;
        public long LastDrawn;
        public readonly List<TextLine> Lines = new(1);
    }

    private readonly record struct TextLine(byte[] Utf8, float Width);
}
