using System.Text;

namespace Trailgrit.Platform.UI;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text in a rectangle. The text is kept encoded as UTF-8 (with a terminating zero, the form the
/// window's text drawing takes), and encoded again only when it changes: screens that set the same
/// number every frame cost nothing.
/// </summary>
public sealed class Label : UiGraphic
{
    /// <summary>Bytes the text's buffer holds from the start: a count or a time first shown in the middle of a race then needs no new one.</summary>
    private const int ShortText = 16;

    private string _text = "";
    private byte[] _utf8 = new byte[ShortText];

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal))
                return;
            _text = value;
            var length = Encoding.UTF8.GetByteCount(value);
            if (_utf8.Length < length + 1)
                _utf8 = new byte[length + 1];
            Encoding.UTF8.GetBytes(value, _utf8);
            _utf8[length] = 0;
            Utf8Length = length;
            TextVersion++;
        }
    }

    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>The text as UTF-8 followed by a zero byte; the buffer may be longer than the text.</summary>
    public byte[] Utf8 => _utf8;

    /// <summary>Bytes of text in <see cref="Utf8"/>, not counting the zero.</summary>
    public int Utf8Length { get; private set; }

    /// <summary>Bumped whenever the text changes, so that drawing can keep its measurements until then.</summary>
    public int TextVersion { get; private set; }
}
