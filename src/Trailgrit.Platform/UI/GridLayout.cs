using System.Numerics;

namespace Trailgrit.Platform.UI;

/// <summary>
/// Members in cells of one size, row by row, <see cref="Columns"/> to a row. A member fills its cell
/// unless <see cref="Align"/> sets it at its own size in the cell's start, centre or end.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    private int _columns = 1;

    /// <summary>Cells in a row, at least one.</summary>
    public int Columns
    {
        get => _columns;
        set => _columns = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a grid needs at least one column");
    }

    /// <summary>Width and height of every cell, reference pixels.</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gaps between columns (x) and between rows (y).</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>How a member sits in its cell, the same way on both axes.</summary>
    public Align Align { get; set; } = Align.Stretch;

    /// <summary>Lays the object's rectangle out as a grid: its children, or the members added to it.</summary>
    public static GridLayout On(RectTransform on, int columns, Vector2 cellSize, Vector2 spacing = default, Padding padding = default)
    {
        ArgumentNullException.ThrowIfNull(on);
        var grid = on.GameObject.AddComponent<GridLayout>();
        grid.Columns = columns;
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        grid.Padding = padding;
        return grid;
    }

    private protected override void Place(UiRect content, IReadOnlyList<Entry> entries)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var member = entries[i].Member!;
            var cellX = content.X + (i % _columns) * (CellSize.X + Spacing.X);
            var cellY = content.Y + (i / _columns) * (CellSize.Y + Spacing.Y);
            var (x, width) = Fit(Align, cellX, CellSize.X, member.SizeDelta.X);
            var (y, height) = Fit(Align, cellY, CellSize.Y, member.SizeDelta.Y);
            Put(member, x, y, width, height);
        }
    }
}
