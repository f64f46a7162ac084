using System.Text;

namespace Kestro.Engine;

/// <summary>A text kept as zero-terminated UTF-8 lines for the native text calls, re-encoded only when the text changes.</summary>
internal sealed class TextBuffer
{
    private byte[] _bytes = new byte[64];
    private int[] _lineStarts = new int[4];
    private string _text = "";
    // Set by SetNumber: the bytes hold this number's digits, and _text is not what they show.
    private bool _holdsNumber;
    private int _number;

    public string Text => _text;
    public int LineCount { get; private set; }
    internal byte[] Bytes => _bytes;

    /// <summary>Byte offset of a line's first character.</summary>
    public int LineStart(int line) => _lineStarts[line];

    /// <summary>Characters of a line (for the measurement used without a window).</summary>
    public int LineLength(int line)
    {
        var start = _lineStarts[line];
        var end = Array.IndexOf(_bytes, (byte)0, start);
        return Encoding.UTF8.GetCharCount(_bytes, start, end - start);
    }

    public void Set(string? text)
    {
        text ??= "";
        if (!_holdsNumber && text == _text) return;
        _holdsNumber = false;
        _text = text;
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_bytes.Length < needed) _bytes = new byte[needed];
        var length = Encoding.UTF8.GetBytes(text, 0, text.Length, _bytes, 0);
        var lines = 1;
        for (var i = 0; i < length; i++) if (_bytes[i] == (byte)'\n') lines++;
        if (_lineStarts.Length < lines) _lineStarts = new int[lines];
        _lineStarts[0] = 0;
        var line = 1;
        for (var i = 0; i < length; i++)
        {
            if (_bytes[i] != (byte)'\n') continue;
            _bytes[i] = 0;
            _lineStarts[line++] = i + 1;
        }
        // Drop a carriage return before each line end so Windows line ends draw clean.
        for (var l = 0; l < lines; l++)
        {
            var end = l + 1 < lines ? _lineStarts[l + 1] - 1 : length;
            if (end > _lineStarts[l] && _bytes[end - 1] == (byte)'\r') _bytes[end - 1] = 0;
        }
        _bytes[length] = 0;
        LineCount = text.Length == 0 ? 0 : lines;
    }

    /// <summary>Holds the decimal digits of <paramref name="value"/> as one line, written without making a string.</summary>
    public void SetNumber(int value)
    {
        if (_holdsNumber && _number == value) return;
        _holdsNumber = true;
        _number = value;
        _text = "";
        // An int has at most 11 characters with its sign.
        if (_bytes.Length < 12) _bytes = new byte[12];
        value.TryFormat(_bytes, out var length, default, System.Globalization.CultureInfo.InvariantCulture);
        _bytes[length] = 0;
        _lineStarts[0] = 0;
        LineCount = 1;
    }
}
