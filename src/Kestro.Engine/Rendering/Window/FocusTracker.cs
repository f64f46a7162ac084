namespace Kestro.Engine;

/// <summary>Turns polled window focus and minimised states into one pause or resume per change.
/// Losing focus only counts once the window has had it: under a bare X server a window may never get focus.</summary>
public sealed class FocusTracker
{
    private bool _hadFocus;

    /// <summary>Whether the app currently counts as paused.</summary>
    public bool Paused { get; private set; }

    /// <summary>Feeds one poll; returns true when the paused state changed (read <see cref="Paused"/>).</summary>
    public bool Update(bool focused, bool minimised)
    {
        if (focused) _hadFocus = true;
        var paused = minimised || (_hadFocus && !focused);
        if (paused == Paused) return false;
        Paused = paused;
        return true;
    }
}
