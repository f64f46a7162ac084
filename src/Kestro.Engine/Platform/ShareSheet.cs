using Raylib_cs;

namespace Kestro.Engine;

/// <summary>The desktop stand-in for a phone's share sheet: the text goes to the clipboard and to the log.</summary>
public sealed class ShareSheet
{
    private readonly Log _log;

    public ShareSheet(Log log) => _log = log;

    /// <summary>Puts text on the clipboard and says whether it could. The window system may set its own; by default the
    /// window's clipboard is used when a window is open (the clipboard belongs to a window).</summary>
    public Func<string, bool>? ClipboardWriter { get; set; }

    /// <summary>The text shared last, or null.</summary>
    public string? LastShared { get; private set; }

    /// <summary>Shares <paramref name="text"/> (with an optional <paramref name="subject"/>): clipboard and log.</summary>
    public void Share(string text, string? subject = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        LastShared = text;
        var copied = (ClipboardWriter ?? WindowClipboard)(text);
        var about = string.IsNullOrWhiteSpace(subject) ? "" : $" ({subject})";
        _log.Info(copied ? $"Shared{about}, copied to the clipboard: {text}" : $"Shared{about} (no clipboard without a window): {text}");
    }

    private static bool WindowClipboard(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }
}
