using Kestro.Engine;

namespace Kestro;

/// <summary>An on-screen panel that offers a change-view button (the mobile control panel); the chase camera
/// listens to its clicks.</summary>
public interface IChangeViewButtonSource
{
    /// <summary>The button that steps to the next camera preset, if the panel has one.</summary>
    UiButton? ChangeViewButton { get; }
}
