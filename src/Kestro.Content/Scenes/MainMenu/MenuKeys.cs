using Kestro.Engine;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>Keyboard shortcuts of the menu on the desktop: the arrow keys browse the cars, Escape closes the privacy
/// panel or goes back from the level list. The settings screen, while open, has the keys to itself.</summary>
public sealed class MenuKeys : Component
{
    public Car_Select? Garage;
    public Level_select? Levels;
    /// <summary>The settings screen; it reads its own keys while open.</summary>
    public Settings_Menu? Settings;

    protected override void OnUpdate()
    {
        if (Garage is null || Levels is null || Settings is { IsOpen: true }) return;
        var input = Host.Input;
        var privacyOpen = Garage.privacy is { ActiveSelf: true };
        var listOpen = Levels.level_selection is { ActiveSelf: true };
        if (input.GetKeyDown(Key.Escape))
        {
            if (privacyOpen) Garage.Hide_Privacy_panel();
            else if (listOpen && Levels.Loading is null) Levels.level_selection_to_main_menu();
            return;
        }
        if (privacyOpen || listOpen) return;
        if (input.GetKeyDown(Key.Right)) Garage.Next_Vehicle();
        else if (input.GetKeyDown(Key.Left)) Garage.Pre_Vehicle();
    }
}
