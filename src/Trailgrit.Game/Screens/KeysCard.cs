using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Screens;

/// <summary>
/// A glass card listing keys and what they do, the keys in gold, that F1 opens and folds. Folded, it
/// keeps its title line ("F1  KEYS") unless it hides whole. The behaviour sits on the card's holder,
/// which stays on screen, so F1 reaches it while the card is away.
/// </summary>
public sealed class KeysCard : Behaviour
{
    /// <summary>The key that opens and folds every keys card.</summary>
    public const Key FoldKey = Key.F1;

    private const float RowHeight = 24f;
    private const float TitleHeight = 34f;
    /// <summary>The see-through dark of the card, shared by the screens that stand keys cards beside other glass.</summary>
    public static readonly Color Glass = Color.Rgb(16, 20, 28, 0.72f);

    private RectTransform _card = null!;
    private GameObject _list = null!;
    private float _openHeight;
    private bool _hideWhenFolded;

    /// <summary>True while the list shows.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Builds a card with one row per key: its keys in gold, then what they do. Its top-left corner
    /// (its bottom-left one when it <paramref name="growsUp"/>) stands at <paramref name="anchor"/>,
    /// a point of the parent as fractions, moved by <paramref name="offset"/>.
    /// </summary>
    public static KeysCard Build(RectTransform parent, string name, IReadOnlyList<(string Keys, string What)> rows, Vector2 anchor, Vector2 offset, float width = 290f, bool growsUp = false, bool hideWhenFolded = false)
    {
        var holder = Ui.Rect(parent, name);
        var pivot = growsUp ? new Vector2(0f, 1f) : Vector2.Zero;
        holder.AnchorMin = holder.AnchorMax = anchor;
        holder.Pivot = pivot;
        holder.AnchoredPosition = offset;
        holder.SizeDelta = new Vector2(width, TitleHeight + RowHeight * rows.Count + 12f);
        var card = Ui.Image(holder, "Card", Glass, UiPalette.PanelRadius);
        card.RaycastTarget = false;
        card.RectTransform.AnchorMin = card.RectTransform.AnchorMax = card.RectTransform.Pivot = pivot;
        card.RectTransform.SizeDelta = holder.SizeDelta;

        var title = Ui.Label(card.RectTransform, "Title", $"{KeyGlyphs.Of(FoldKey)}  KEYS", 15f, HorizontalAlignment.Left);
        title.Color = UiPalette.TextMuted;
        title.RaycastTarget = false;
        title.RectTransform.Place(Vector2.Zero, new Vector2(14f, 8f), new Vector2(width - 28f, 20f));
        var list = Ui.Rect(card.RectTransform, "List");
        list.Stretch(0f, TitleHeight, 0f, 0f);
        for (var i = 0; i < rows.Count; i++)
        {
            var keys = Ui.Label(list, "Keys" + i, rows[i].Keys, 17f, HorizontalAlignment.Right);
            keys.Color = GamePalette.Gold;
            keys.RaycastTarget = false;
            keys.RectTransform.Place(Vector2.Zero, new Vector2(10f, i * RowHeight), new Vector2(110f, RowHeight));
            var what = Ui.Label(list, "What" + i, rows[i].What, 17f, HorizontalAlignment.Left);
            what.RaycastTarget = false;
            what.RectTransform.Place(Vector2.Zero, new Vector2(134f, i * RowHeight), new Vector2(width - 144f, RowHeight));
        }

        var keysCard = holder.GameObject.AddComponent<KeysCard>();
        keysCard._card = card.RectTransform;
        keysCard._list = list.GameObject;
        keysCard._openHeight = holder.SizeDelta.Y;
        keysCard._hideWhenFolded = hideWhenFolded;
        keysCard.SetOpen(true);
        return keysCard;
    }

    /// <summary>Opens or folds the card.</summary>
    public void SetOpen(bool open)
    {
        IsOpen = open;
        _list.SetActive(open);
        _card.GameObject.SetActive(open || !_hideWhenFolded);
        _card.SizeDelta = _card.SizeDelta with { Y = open ? _openHeight : TitleHeight };
    }

    protected override void OnFrame()
    {
        if (Runtime.Require<InputState>().GetKeyDown(FoldKey))
            SetOpen(!IsOpen);
    }
}

/// <summary>Keys as the player reads them on screen.</summary>
public static class KeyGlyphs
{
    /// <summary>One key: arrows as arrows, the long names short ("Esc", "Shift").</summary>
    public static string Of(Key key) => key switch
    {
        Key.LeftArrow => "\u2190",
        Key.RightArrow => "\u2192",
        Key.UpArrow => "\u2191",
        Key.DownArrow => "\u2193",
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>Several keys that do one thing, letters first: "W / ↑".</summary>
    public static string Of(IEnumerable<Key> keys) =>
        string.Join(" / ", keys.OrderBy(k => k is >= Key.A and <= Key.Z ? 0 : 1).Select(Of));
}
