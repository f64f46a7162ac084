using Kestro.Engine;

/// <summary>The offline guard: stops the game and shows its panel while the internet cannot be reached; the panel's
/// retry button reloads the scene and runs again at normal speed once the network is back.</summary>
public sealed class Check_Internet : Component
{
    private const float Stopped = 0f, Running = 1f;

    /// <summary>The panel telling the player that there is no connection.</summary>
    public SceneObject? Internet_connection_Panel;
    /// <summary>1 asks the next frame to test the network again.</summary>
    public int Check_internet_var;

    protected override void OnCreate() => StopWhenOffline();

    protected override void OnStart() => StopWhenOffline();

    protected override void OnUpdate()
    {
        if (Check_internet_var == 1) Recheck();
    }

    /// <summary>The panel's retry button: test again and reload the running scene.</summary>
    public void Try_Again()
    {
        Check_internet_var = 1;
        // The time scale outlives the reload, and the new scene's guard only ever stops the game: the re-test is applied
        // here, before the reload, so that a network that is back ends with the game running.
        Recheck();
        var scene = Host.ActiveScene;
        if (scene.BuildIndex >= 0) Host.Scenes.Load(scene.BuildIndex);
        else Host.Scenes.Load(scene.Name);
    }

    private void StopWhenOffline()
    {
        if (Host.Platform.IsInternetReachable) return;
        Time.TimeScale = Stopped;
        ShowPanel(true);
    }

    private void Recheck()
    {
        var online = Host.Platform.IsInternetReachable;
        Time.TimeScale = online ? Running : Stopped;
        ShowPanel(!online);
        Check_internet_var = 0;
    }

    private void ShowPanel(bool show)
    {
        if (Internet_connection_Panel is { IsLive: true } panel) panel.SetActive(show);
        else if (show) Log.Warning($"[{Object.Name}] Check_Internet without Internet_connection_Panel");
    }
}
