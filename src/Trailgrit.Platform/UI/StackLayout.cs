namespace Trailgrit.Platform.UI;

/// <summary>Which way a stack runs.</summary>
public enum LayoutDirection
{
    /// <summary>Left to right: a row.</summary>
    Horizontal,

    /// <summary>Top to bottom: a column.</summary>
    Vertical,
}

/// <summary>
/// Members one after another, as a column or a row, <see cref="Spacing"/> apart. <see cref="Align"/>
/// places each member across the stack, <see cref="Justify"/> places the run of members along it when
/// they leave room; a member added with a grow share takes that share of the room instead.
/// </summary>
public sealed class StackLayout : LayoutGroup
{
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;

    /// <summary>Reference pixels between neighbours.</summary>
    public float Spacing { get; set; }

    /// <summary>Where each member sits across the stack: a column's members left, centred, right or full width.</summary>
    public Align Align { get; set; }

    /// <summary>Where the run of members sits along the stack when they do not fill it; <see cref="UI.Align.Stretch"/> spreads them to both ends.</summary>
    public Align Justify { get; set; }

    /// <summary>Lays the object's rectangle out as a column: its children, or the members added to it.</summary>
    public static StackLayout Column(RectTransform on, float spacing = 0f, Padding padding = default, Align align = Align.Start, Align justify = Align.Start) =>
        On(on, LayoutDirection.Vertical, spacing, padding, align, justify);

    /// <summary>Lays the object's rectangle out as a row: its children, or the members added to it.</summary>
    public static StackLayout Row(RectTransform on, float spacing = 0f, Padding padding = default, Align align = Align.Start, Align justify = Align.Start) =>
        On(on, LayoutDirection.Horizontal, spacing, padding, align, justify);

    private static StackLayout On(RectTransform on, LayoutDirection direction, float spacing, Padding padding, Align align, Align justify)
    {
        ArgumentNullException.ThrowIfNull(on);
        var stack = on.GameObject.AddComponent<StackLayout>();
        stack.Direction = direction;
        stack.Spacing = spacing;
        stack.Padding = padding;
        stack.Align = align;
        stack.Justify = justify;
        return stack;
    }

    private protected override void Place(UiRect content, IReadOnlyList<RectTransform> members, IReadOnlyList<float> grow)
    {
        var count = members.Count;
        if (count == 0)
            return;
        var vertical = Direction == LayoutDirection.Vertical;
        var span = vertical ? content.Height : content.Width;
        var used = Spacing * (count - 1);
        var shares = 0f;
        for (var i = 0; i < count; i++)
        {
            used += Along(members[i], vertical);
            shares += grow[i];
        }
        var room = span - used;
        var start = vertical ? content.Y : content.X;
        var gap = Spacing;
        // A run too long for the stack starts at its start and runs over its end, never over its start.
        if (shares <= 0f || room <= 0f)
        {
            shares = 0f;
            switch (room > 0f ? Justify : Align.Start)
            {
                case Align.Center:
                    start += room * 0.5f;
                    break;
                case Align.End:
                    start += room;
                    break;
                case Align.Stretch when count > 1:
                    gap += room / (count - 1);
                    break;
            }
        }

        var crossStart = vertical ? content.X : content.Y;
        var crossSpan = vertical ? content.Width : content.Height;
        var at = start;
        for (var i = 0; i < count; i++)
        {
            var member = members[i];
            var length = Along(member, vertical) + (shares > 0f ? room * grow[i] / shares : 0f);
            var (across, thickness) = Fit(Align, crossStart, crossSpan, vertical ? member.SizeDelta.X : member.SizeDelta.Y);
            if (vertical)
                Put(member, across, at, thickness, length);
            else
                Put(member, at, across, length, thickness);
            at += length + gap;
        }
    }

    private static float Along(RectTransform member, bool vertical) => MathF.Max(0f, vertical ? member.SizeDelta.Y : member.SizeDelta.X);
}
