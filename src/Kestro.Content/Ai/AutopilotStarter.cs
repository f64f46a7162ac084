using Kestro.Engine;

namespace Kestro.Content.Ai;

/// <summary>Puts a race driver in the player's car as soon as the game controller has chosen it, and again in every
/// replacement car (a reset builds a fresh one). The route is the scene's player route, else its first route.</summary>
public sealed class AutopilotStarter : Component
{
    private CarController? _driven;
    private bool _hitched;

    /// <summary>Adds the starter to a scene that just loaded.</summary>
    public static void AddTo(Scene scene) => scene.Create("Autopilot").AddComponent<AutopilotStarter>();

    protected override void OnUpdate()
    {
        var car = GameController.Instance?.PlayerCar1;
        if (!car.IsAlive()) return;
        // A towing level's trailer waits behind the start: the driver hitches it once, as a player would.
        if (ReferenceEquals(car, _driven) && !_hitched && car!.NearestTrailer.IsAlive() && !car.ConnectedTrailer.IsAlive())
        {
            car.TryConnectDisconnectTrailer();
            _hitched = true;
        }
        if (ReferenceEquals(car, _driven)) return;
        _hitched = false;
        if (car!.GetComponent<PositioningAIControl>() is null)
        {
            var route = Host.ActiveScene.FindComponent<PlayerRoute>()?.Route ?? AIPath.FirstPath;
            if (route is null)
            {
                Log.Warning("Autopilot: this scene has no route to drive");
                Enabled = false;
                return;
            }
            AiAutopilot.Attach(car, route);
            Log.Info($"Autopilot drives {car.VehicleName} on {route.Name}");
        }
        _driven = car;
    }
}
