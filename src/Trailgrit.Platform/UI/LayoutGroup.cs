using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.UI;

/// <summary>Space kept free inside a rectangle's edges, in reference pixels.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same space on all four sides.</summary>
    public Padding(float all) : this(all, all, all, all)
    {
    }

    /// <summary>One space left and right, another top and bottom.</summary>
    public Padding(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical)
    {
    }

    public static implicit operator Padding(float all) => new(all);

    /// <summary>The rectangle less this padding; never narrower or lower than nothing.</summary>
    public UiRect Inside(UiRect rect) =>
        new(rect.X + Left, rect.Y + Top, MathF.Max(0f, rect.Width - Left - Right), MathF.Max(0f, rect.Height - Top - Bottom));
}

/// <summary>Where a member sits along one axis of the space it is given.</summary>
public enum Align
{
    /// <summary>At the left or top.</summary>
    Start,

    Center,

    /// <summary>At the right or bottom.</summary>
    End,

    /// <summary>Across the whole space. Along a stack's own direction: the members keep their sizes and the gaps between them widen.</summary>
    Stretch,
}

/// <summary>
/// Places a list of rectangles inside its object's rectangle (less <see cref="Padding"/>), so that a
/// panel lists its rows instead of adding pixel offsets by hand. A member's own anchors and position
/// are ignored while the group places it; its <see cref="RectTransform.SizeDelta"/> is its size, except
/// along an axis the group stretches it. Hidden members take no space.
/// </summary>
/// <remarks>
/// The members are the rectangles handed to <see cref="Add{T}"/>, in that order; a group given none
/// places its object's own children. A member is a child of the group's object or one of its later
/// siblings (a card can arrange the buttons that lie on it while the buttons keep their short paths),
/// and an object may carry several groups, each with its own members. The canvas arranges a group right
/// after laying out its object, every frame, and before it reaches the members.
/// </remarks>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _members = [];
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _placed = [];

    /// <summary>The rectangle the group lays out, the group's own object's.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Space kept free inside the object's rectangle.</summary>
    public Padding Padding { get; set; }

    /// <summary>The rectangles given to <see cref="Add{T}"/>, in order.</summary>
    public IReadOnlyList<RectTransform> Members => _members;

    /// <summary>
    /// Makes the rectangle of <paramref name="item"/> the group's next member and hands the item back.
    /// <paramref name="grow"/> is its share of the space a stack has left over along its direction
    /// (0: it keeps its size); other groups ignore it.
    /// </summary>
    /// <exception cref="ArgumentException">The item is neither a child nor a later sibling of the group's object, or another group places it already.</exception>
    public T Add<T>(T item, float grow = 0f) where T : Component
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentOutOfRangeException.ThrowIfNegative(grow);
        var member = item as RectTransform ?? item.GetComponent<RectTransform>() ?? item.GameObject.AddComponent<RectTransform>();
        var own = Transform;
        var parent = member.Transform.Parent;
        var laterSibling = parent is not null && parent == own.Parent && member.Transform.SiblingIndex > own.SiblingIndex;
        if (parent != own && !laterSibling)
            throw new ArgumentException($"{member.Name} is neither a child nor a later sibling of {Name}: the canvas reaches it before the group", nameof(item));
        if (member.ArrangedBy is { } other && other != this)
            throw new ArgumentException($"{member.Name} is placed by another group already", nameof(item));
        member.ArrangedBy = this;
        _members.Add(member);
        AddEntry(new Entry(member, grow, 0f));
        return item;
    }

    /// <summary>Places the shown members inside <paramref name="rect"/> (reference pixels), the object's rectangle as just laid out.</summary>
    internal void Arrange(UiRect rect)
    {
        CollectShown(_placed);
        Place(Padding.Inside(rect), _placed);
    }

    /// <summary>Before the canvas lays out the group's object: a group that sizes its object to its members sets its size here.</summary>
    internal virtual void FitOwnSize(RectTransform own)
    {
    }

    /// <summary>The shown members and the spaces, in order, into <paramref name="shown"/>.</summary>
    private protected void CollectShown(List<Entry> shown)
    {
        shown.Clear();
        if (_entries.Count > 0)
        {
            foreach (var entry in _entries)
                if (entry.Member is not { } member || (!member.IsDestroyed && member.GameObject.ActiveSelf))
                    shown.Add(entry);
            return;
        }
        var own = Transform;
        for (var i = 0; i < own.ChildCount; i++)
        {
            var child = own.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } member)
                continue;
            member.ArrangedBy ??= this;
            if (member.ArrangedBy == this)
                shown.Add(new Entry(member, 0f, 0f));
        }
    }

    /// <summary>One place in the list: a member, or (in a stack only) an empty space of its own.</summary>
    /// <param name="Member">The member; null for an empty space.</param>
    /// <param name="Grow">Its share of the room left over along a stack.</param>
    /// <param name="Space">The empty space's length; 0 for a member.</param>
    private protected readonly record struct Entry(RectTransform? Member, float Grow, float Space);

    /// <summary>Adds a member or an empty space (stacks offer those) to the list.</summary>
    private protected void AddEntry(Entry entry)
    {
        _entries.Add(entry);
        Reserve(_entries.Count);
    }

    /// <summary>
    /// Makes room in the lists a layout pass fills for this many entries, as they are added: a panel
    /// first shown in the middle of a race (the pause, the result) then lays out without growing them.
    /// </summary>
    private protected virtual void Reserve(int entries) => _placed.EnsureCapacity(entries);

    /// <summary>Gives every shown member in <paramref name="entries"/> its rectangle with <see cref="Put"/>.</summary>
    private protected abstract void Place(UiRect content, IReadOnlyList<Entry> entries);

    private protected static void Put(RectTransform member, float x, float y, float width, float height) =>
        member.ArrangedRect = new UiRect(x, y, MathF.Max(0f, width), MathF.Max(0f, height));

    /// <summary>Where a length sits in a span: its start and its length.</summary>
    private protected static (float Start, float Length) Fit(Align align, float spanStart, float span, float length) => align switch
    {
        Align.Center => (spanStart + (span - length) * 0.5f, length),
        Align.End => (spanStart + span - length, length),
        Align.Stretch => (spanStart, span),
        _ => (spanStart, length),
    };
}
