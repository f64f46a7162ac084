using Kestro.Engine;

namespace Kestro;

/// <summary>The scene's on-screen driving controls for phones: the driving buttons the player's input reads and the
/// action buttons others attach their handlers to. It drives nothing itself and is shown only on mobile platforms.</summary>
public sealed class MobileUI : Singleton<MobileUI>
{
    /// <summary>Steer left while pressed.</summary>
    public CustomButton? LeftButton;
    /// <summary>Steer right while pressed.</summary>
    public CustomButton? RightButton;
    /// <summary>Full throttle while pressed.</summary>
    public CustomButton? AccelerometrButton;
    /// <summary>Full brake, or reverse, while pressed.</summary>
    public CustomButton? BrakeButton;
    /// <summary>Boost while a pointer is over it.</summary>
    public CustomButton? BoostButton;
    /// <summary>Hand brake while pressed.</summary>
    public CustomButton? HandBrakeButton;
    /// <summary>Left turn signal on click.</summary>
    public UiButton? LeftTurnButton;
    /// <summary>Right turn signal on click.</summary>
    public UiButton? RightTurnButton;
    /// <summary>Hazard lights on click.</summary>
    public UiButton? AlarmButton;
    /// <summary>Main lights on click.</summary>
    public UiButton? LightsButton;
    /// <summary>Hooks up or releases a trailer on click.</summary>
    public UiButton? TrailerButton;
    /// <summary>Next camera preset on click (wired by the chase camera).</summary>
    public UiButton? ChangeViewButton;
    /// <summary>Resets the car on click.</summary>
    public UiButton? ResetCarButton;
    /// <summary>Reloads the scene on click (wired by the game controller on mobile platforms).</summary>
    public UiButton? RestartSceneButton;
    /// <summary>Switches the player to the next car on click (wired by the game controller on mobile platforms).</summary>
    public UiButton? SelectNextCarButton;

    // Hidden on desktop: its buttons then report neither pressed nor pointer inside and take no clicks.
    protected override void OnStart() => Object.SetActive(Host.Platform.IsMobile);
}
