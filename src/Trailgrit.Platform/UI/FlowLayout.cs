using System.Numerics;

namespace Trailgrit.Platform.UI;

/// <summary>
/// Members at their own sizes, left to right, wrapping onto a new line when the next one would pass
/// the right edge, like words in a paragraph. <see cref="Justify"/> places each line across the width,
/// <see cref="Align"/> places a member within its line's height.
/// </summary>
public sealed class FlowLayout : LayoutGroup
{
    private readonly List<(int First, int Count, float Width, float Height)> _lines = [];

    /// <summary>Gaps between members on a line (x) and between lines (y).</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Where each line sits across the width; <see cref="UI.Align.Stretch"/> spreads its members to both ends.</summary>
    public Align Justify { get; set; }

    /// <summary>Where a member sits within the height of its line.</summary>
    public Align Align { get; set; }

    /// <summary>Lays the object's rectangle out as a flow: its children, or the members added to it.</summary>
    public static FlowLayout On(RectTransform on, Vector2 spacing = default, Padding padding = default, Align justify = Align.Start)
    {
        ArgumentNullException.ThrowIfNull(on);
        var flow = on.GameObject.AddComponent<FlowLayout>();
        flow.Spacing = spacing;
        flow.Padding = padding;
        flow.Justify = justify;
        return flow;
    }

    // As many lines as members at most.
    private protected override void Reserve(int entries)
    {
        base.Reserve(entries);
        _lines.EnsureCapacity(entries);
    }

    private protected override void Place(UiRect content, IReadOnlyList<Entry> entries)
    {

        // First the lines: a member that does not fit starts the next line, unless it is the line's first.
        _lines.Clear();
        var first = 0;
        float width = 0f, height = 0f;
        for (var i = 0; i < entries.Count; i++)
        {
            var size = Size(entries[i].Member!);
            var wider = i == first ? size.X : width + Spacing.X + size.X;
            if (i > first && wider > content.Width)
            {
                _lines.Add((first, i - first, width, height));
                first = i;
                width = size.X;
                height = size.Y;
                continue;
            }
            width = wider;
            height = MathF.Max(height, size.Y);
        }
        if (entries.Count > first)
            _lines.Add((first, entries.Count - first, width, height));

        var y = content.Y;
        foreach (var (start, count, lineWidth, lineHeight) in _lines)
        {
            var room = content.Width - lineWidth;
            var x = content.X;
            var gap = Spacing.X;
            switch (room > 0f ? Justify : Align.Start)
            {
                case Align.Center:
                    x += room * 0.5f;
                    break;
                case Align.End:
                    x += room;
                    break;
                case Align.Stretch when count > 1:
                    gap += room / (count - 1);
                    break;
            }
            for (var i = start; i < start + count; i++)
            {
                var size = Size(entries[i].Member!);
                var (top, tall) = Fit(Align, y, lineHeight, size.Y);
                Put(entries[i].Member!, x, top, size.X, tall);
                x += size.X + gap;
            }
            y += lineHeight + Spacing.Y;
        }
    }

    private static Vector2 Size(RectTransform member) => Vector2.Max(Vector2.Zero, member.SizeDelta);
}
