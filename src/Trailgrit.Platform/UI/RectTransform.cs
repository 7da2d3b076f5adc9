using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.UI;

/// <summary>
/// Where an interface object sits inside its parent's rectangle. Coordinates are reference pixels
/// of the canvas (1280×720 unless the canvas says otherwise), x rightwards and y downwards.
/// </summary>
/// <remarks>
/// The anchors pick a region of the parent as fractions (0,0 top-left, 1,1 bottom-right). When both
/// anchors coincide, <see cref="SizeDelta"/> is the size; when they span, it is added to the span
/// (0 fills it, negative insets it). The pivot is the point of this rectangle, as fractions of it,
/// that <see cref="AnchoredPosition"/> places relative to the anchors' reference point.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in reference pixels of its canvas, as of the last layout pass.</summary>
    public UiRect Rect { get; private set; }

    /// <summary>The rectangle in screen pixels, as of the last layout pass (every frame, and before drawing).</summary>
    public UiRect ScreenRect { get; private set; }

    /// <summary>The layout group that places this rectangle instead of its anchors; null when the anchors do.</summary>
    public LayoutGroup? ArrangedBy { get; internal set; }

    /// <summary>Where <see cref="ArrangedBy"/> put the rectangle in its last pass, reference pixels.</summary>
    internal UiRect ArrangedRect { get; set; }

    /// <summary>The rectangle of the nearest parent with one; null on the canvas itself.</summary>
    public RectTransform? Parent
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var rect = t.GameObject.GetComponent<RectTransform>();
                if (rect is not null)
                    return rect;
            }
            return null;
        }
    }

    /// <summary>Puts the pivot at a point of the parent (fractions) with an offset and a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less the given insets in reference pixels.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>Computes this rectangle from the parent's (reference pixels) and the canvas scale.</summary>
    internal void Layout(UiRect parent, float scale)
    {
        var minX = parent.X + AnchorMin.X * parent.Width;
        var maxX = parent.X + AnchorMax.X * parent.Width;
        var minY = parent.Y + AnchorMin.Y * parent.Height;
        var maxY = parent.Y + AnchorMax.Y * parent.Height;
        var width = MathF.Max(0f, maxX - minX + SizeDelta.X);
        var height = MathF.Max(0f, maxY - minY + SizeDelta.Y);
        var pivotX = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        var pivotY = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        SetRect(new UiRect(pivotX - Pivot.X * width, pivotY - Pivot.Y * height, width, height), scale);
    }

    /// <summary>Sets the rectangle outright; the canvas covers the whole screen this way.</summary>
    internal void SetRect(UiRect rect, float scale)
    {
        Rect = rect;
        ScreenRect = rect.Scaled(scale);
    }
}
