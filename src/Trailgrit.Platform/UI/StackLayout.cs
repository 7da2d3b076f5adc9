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
    private readonly List<Entry> _measured = [];

    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;

    /// <summary>
    /// Makes the object as long along the stack as its shown members, spaces, gaps and padding need,
    /// so a card grows with the rows put on it; its own size along the stack is then ignored.
    /// A member that fits its own stack the same way counts at the length it needs.
    /// </summary>
    public bool FitLength { get; set; }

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

    /// <summary>
    /// Adds empty space to the list: the next gap widens by <paramref name="length"/>, and by a
    /// <paramref name="grow"/> share of the room left over, so a grown space pushes what follows to the far end.
    /// </summary>
    public StackLayout AddSpace(float length, float grow = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegative(grow);
        AddEntry(new Entry(null, grow, length));
        return this;
    }

    private protected override void Reserve(int entries)
    {
        base.Reserve(entries);
        _measured.EnsureCapacity(entries);
    }

    /// <summary>The length the members, spaces and gaps need along the stack, with the padding at both ends.</summary>
    public float MeasureLength()
    {
        var vertical = Direction == LayoutDirection.Vertical;
        CollectShown(_measured);
        var length = vertical ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right;
        var members = 0;
        foreach (var entry in _measured)
        {
            length += Length(entry, vertical);
            if (entry.Member is not null)
                members++;
        }
        return length + Spacing * Math.Max(0, members - 1);
    }

    internal override void FitOwnSize(RectTransform own)
    {
        if (!FitLength)
            return;
        var length = MeasureLength();
        own.SizeDelta = Direction == LayoutDirection.Vertical ? own.SizeDelta with { Y = length } : own.SizeDelta with { X = length };
    }

    private protected override void Place(UiRect content, IReadOnlyList<Entry> entries)
    {
        var vertical = Direction == LayoutDirection.Vertical;
        var members = 0;
        var used = 0f;
        var shares = 0f;
        // By index: a foreach over the interface would box the list's enumerator every frame.
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            used += Length(entry, vertical);
            shares += entry.Grow;
            if (entry.Member is not null)
                members++;
        }
        if (members == 0)
            return;
        used += Spacing * (members - 1);
        var room = (vertical ? content.Height : content.Width) - used;
        var at = vertical ? content.Y : content.X;
        var gap = Spacing;
        // A run too long for the stack starts at its start and runs over its end, never over its start.
        if (shares <= 0f || room <= 0f)
        {
            shares = 0f;
            switch (room > 0f ? Justify : Align.Start)
            {
                case Align.Center:
                    at += room * 0.5f;
                    break;
                case Align.End:
                    at += room;
                    break;
                case Align.Stretch when members > 1:
                    gap += room / (members - 1);
                    break;
            }
        }

        var crossStart = vertical ? content.X : content.Y;
        var crossSpan = vertical ? content.Width : content.Height;
        var placed = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var length = Length(entry, vertical) + (shares > 0f ? room * entry.Grow / shares : 0f);
            if (entry.Member is not { } member)
            {
                at += length;
                continue;
            }
            if (placed++ > 0)
                at += gap;
            var (across, thickness) = Fit(Align, crossStart, crossSpan, vertical ? member.SizeDelta.X : member.SizeDelta.Y);
            if (vertical)
                Put(member, across, at, thickness, length);
            else
                Put(member, at, across, length, thickness);
            at += length;
        }
    }

    private static float Length(Entry entry, bool vertical) => entry.Member is { } member ? MemberLength(member, vertical) : entry.Space;

    /// <summary>A member's length along the stack: what its own fitting stack in the same direction needs, else its size.</summary>
    private static float MemberLength(RectTransform member, bool vertical)
    {
        var components = member.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is StackLayout { FitLength: true } inner && (inner.Direction == LayoutDirection.Vertical) == vertical)
                return inner.MeasureLength();
        return MathF.Max(0f, vertical ? member.SizeDelta.Y : member.SizeDelta.X);
    }
}
