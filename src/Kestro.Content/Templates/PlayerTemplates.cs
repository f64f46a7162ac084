using Kestro.Content.ChaseCamera;
using Kestro.Content.Ui.Dashboard;
using Kestro.Engine;

namespace Kestro.Content.Templates;

/// <summary>The player set-up the game controller spawns for the player's car: the input, the chase camera rig and the
/// in-level panel ("GamePanelUI") with the dashboard, all bound through the player controller.</summary>
public static class PlayerTemplates
{
    public const string GamePanelName = "GamePanelUI";

    /// <summary>The desktop and console set-up.</summary>
    public static SceneObject Desktop() => Build("PlayerController", mobile: false);

    /// <summary>The mobile set-up; the on-screen controls belong to the scene (its MobileUI), which the input finds.</summary>
    public static SceneObject Mobile() => Build("PlayerController_ForMobile", mobile: true);

    private static SceneObject Build(string name, bool mobile)
    {
        var root = new SceneObject(name);
        var player = root.AddComponent<PlayerController>();
        player.InitializeObjects.Add(root.AddComponent<UserInput>());
        CameraRigBuilder.AddTo(player);
        var panel = new SceneObject(GamePanelName, root);
        var dashboard = DashboardBuilder.Build(panel, mobile);
        player.InitializeObjects.AddRange(dashboard.InitializeObjects);
        return root;
    }
}
