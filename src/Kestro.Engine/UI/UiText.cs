namespace Kestro.Engine;

/// <summary>A text in the shipped font, aligned inside its rectangle. Lines break only at '\n'.</summary>
public sealed class UiText : UiElement
{
    public const float DefaultFontSize = 24f;
    public const float DefaultLineSpacing = 1.2f;
    /// <summary>Offset of the drop shadow, in canvas units.</summary>
    public const float ShadowOffset = 1.5f;

    [Copied] private string _text = "";
    private readonly TextBuffer _buffer = new();
    // Set by SetNumber: the number shown, whose string is made only when Text is read.
    private bool _showsNumber;
    private int _number;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get
        {
            if (_showsNumber)
            {
                _text = _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _showsNumber = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _showsNumber = false;
        }
    }

    /// <summary>Shows <paramref name="value"/> in decimal. A counter that changes during a drive (the coin balance)
    /// draws its digits without making a string each time; <see cref="Text"/> makes it when read.</summary>
    public void SetNumber(int value)
    {
        _number = value;
        _showsNumber = true;
    }

    /// <summary>The encoded text, brought up to date with <see cref="Text"/>.</summary>
    internal TextBuffer Buffer
    {
        get
        {
            if (_showsNumber) _buffer.SetNumber(_number);
            else _buffer.Set(_text);
            return _buffer;
        }
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize = DefaultFontSize;
    public bool Bold;
    public TextAlignment Alignment = TextAlignment.TopLeft;
    /// <summary>Distance between line tops, in multiples of the font size.</summary>
    public float LineSpacing = DefaultLineSpacing;
    /// <summary>A drop shadow behind the letters (clear for none), which keeps text readable over the 3-D view.</summary>
    public Color ShadowColor = Color.Clear;

    /// <summary>The size the text needs, in canvas units (approximate without a window).</summary>
    public Vector2 PreferredSize => Host.Ui.Fonts.Measure(Buffer, FontSize, Bold, LineSpacing);

    internal override void Draw(UiPainter painter, float scale) =>
        painter.DrawText(Buffer, ScreenRect, FontSize * scale, DrawColor, Alignment, Bold, LineSpacing, ShadowColor, ShadowOffset * scale);
}
