using Kestro.Engine;

namespace Kestro;

/// <summary>A scene menu: buttons that load scenes, a help overlay shown with F1, and a main panel that can start
/// hidden and be shown and hidden with Escape.</summary>
public sealed class Menu : Component
{
    /// <summary>A button and the scene its click loads.</summary>
    public struct ButtonScene
    {
        public UiButton? Btn;
        public SceneField Scene;
    }

    public List<ButtonScene> ButtonScenes = new();
    /// <summary>Whether the main panel starts hidden and Escape shows and hides it.</summary>
    public bool CanHideMainMenu;
    public SceneObject? MainParent;
    public SceneObject? HelpUIParent;

    /// <summary>The last gamepad chosen for player 1 ("GamePadP1").</summary>
    public int LastSelectedGamepadP1 { get => new SavedProgress(Host.Progress).GamePadP1; set { var p = new SavedProgress(Host.Progress); p.GamePadP1 = value; } }
    /// <summary>The last gamepad chosen for player 2 ("GamePadP2").</summary>
    public int LastSelectedGamepadP2 { get => new SavedProgress(Host.Progress).GamePadP2; set { var p = new SavedProgress(Host.Progress); p.GamePadP2 = value; } }

    /// <summary>Whether the main panel is shown.</summary>
    public bool MainPanelShown => MainParent is { IsLive: true, ActiveSelf: true };

    protected override void OnCreate()
    {
        if (CanHideMainMenu) MainParent?.SetActive(false);
        foreach (var entry in ButtonScenes)
        {
            if (entry.Btn is null) continue;
            var scene = entry.Scene.SceneName;
            entry.Btn.OnClick.AddListener(() => Host.Scenes.Load(scene));
        }
        if (Host.Platform.IsMobile) HelpUIParent?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        if (input.GetKeyDown(Key.F1) && HelpUIParent is { IsLive: true } help) help.SetActive(!help.ActiveSelf);
        if (input.GetKeyDown(Key.Escape) && CanHideMainMenu) ToggleMainPanel();
    }

    /// <summary>Escape's work: toggles the main panel, or only hides it in a build of one scene (there is nothing to go to).</summary>
    public void ToggleMainPanel()
    {
        if (MainParent is not { IsLive: true } main) return;
        if (Host.Scenes.BuildList.Count >= 2) main.SetActive(!main.ActiveSelf);
        else main.SetActive(false);
    }

    public void HideMainPanel() => MainParent?.SetActive(false);
}
