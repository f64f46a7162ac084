namespace Kestro.Content.Scenes.MainMenu;

/// <summary>The main menu's settings: the addresses its links open (http or https only).</summary>
public static class MainMenuSettings
{
    public const string PrivacyPolicyUrl = "https://kestro.example/privacy";
    public const string MoreGamesUrl = "https://kestro.example/games?search=kestro";
}
