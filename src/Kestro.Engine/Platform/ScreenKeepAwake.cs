namespace Kestro.Engine;

/// <summary>Asks the screen not to dim or lock while the game plays. Desktops leave that to the user, so the
/// request is kept (and can be read back) but changes nothing here.</summary>
public sealed class ScreenKeepAwake
{
    public bool Enabled { get; set; }
}
