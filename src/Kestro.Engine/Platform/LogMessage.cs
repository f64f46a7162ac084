using System.Runtime.CompilerServices;

namespace Kestro.Engine;

/// <summary>An interpolated log line formatted into a buffer the thread keeps, so that lines logged while the game runs
/// (a heartbeat, a status line) allocate nothing. Values format as they would in a plain interpolated string.</summary>
[InterpolatedStringHandler]
public ref struct LogMessage
{
    [ThreadStatic] private static char[]? _scratch;
    private char[] _buffer;
    private int _length;

    public LogMessage(int literalLength, int formattedCount)
    {
        _buffer = _scratch ??= new char[256];
        _length = 0;
    }

    /// <summary>The line so far.</summary>
    public readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => AppendSpan(value);

    public void AppendFormatted(string? value) => AppendSpan(value);

    public void AppendFormatted(ReadOnlySpan<char> value) => AppendSpan(value);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    // Optimised from the first call: only the optimising compiler drops the box in the type tests below, and a line
    // logged once a second would otherwise box its numbers for the first half minute.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, string? format)
    {
        // The type tests are resolved per value type when compiled, so numbers and vectors are not boxed.
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, null)) Grow(_buffer.Length);
            _length += written;
            return;
        }
        AppendSpan(value is IFormattable ? ((IFormattable)value).ToString(format, null) : value?.ToString());
    }

    public void AppendFormatted<T>(T value, int alignment, string? format = null)
    {
        var start = _length;
        AppendFormatted(value, format);
        var width = _length - start;
        var pad = Math.Abs(alignment) - width;
        if (pad <= 0) return;
        if (_length + pad > _buffer.Length) Grow(pad);
        if (alignment > 0)
        {
            // Right-aligned: move the value over and pad in front of it.
            _buffer.AsSpan(start, width).CopyTo(_buffer.AsSpan(start + pad));
            _buffer.AsSpan(start, pad).Fill(' ');
        }
        else _buffer.AsSpan(_length, pad).Fill(' ');
        _length += pad;
    }

    private void AppendSpan(ReadOnlySpan<char> value)
    {
        if (_length + value.Length > _buffer.Length) Grow(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    private void Grow(int atLeast)
    {
        var bigger = new char[Math.Max(_buffer.Length * 2, _length + atLeast)];
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        _buffer = bigger;
        _scratch = bigger;
    }
}
