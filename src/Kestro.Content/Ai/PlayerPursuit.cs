using Kestro.Engine;

namespace Kestro.Content.Ai;

/// <summary>Keeps a police car on the player's current car (a reset or a car switch makes a new one) and, where the
/// level says so, fails the level when the police stay on the player's tail: within <see cref="CatchDistance"/> for
/// <see cref="CatchSeconds"/> while chasing. Once the level is won or lost the police stand down, so they do not ram
/// the car through the victory or the failure screen.</summary>
public sealed class PlayerPursuit : Component
{
    public const float CatchDistance = 7f;
    public const float CatchSeconds = 1.5f;
    /// <summary>Written in the log when the police catch the player.</summary>
    public const string CaughtMessage = "Caught by the police";

    public PursuitAIControl? Driver;
    /// <summary>Catching the player fails the level.</summary>
    public bool Catches;

    private float _closeFor;
    private bool _caught;
    private On_Trigger_Cube? _finish;
    private Skip_Retry_script? _failure;

    /// <summary>Seconds the police have been within catching distance.</summary>
    public float CloseSeconds => _closeFor;
    public bool Caught => _caught;

    protected override void OnStart()
    {
        _finish = Host.ActiveScene.FindComponent<On_Trigger_Cube>();
        _failure = Host.ActiveScene.FindComponent<Skip_Retry_script>();
    }

    /// <summary>Whether the level is over: finished, or failed (flagged or already shown).</summary>
    private bool LevelOver => _finish is { Finished: true } || _caught || Skip_Retry_script.gameover_panel_var == 1 || _failure is { checked_var: 1 };

    protected override void OnPhysicsStep()
    {
        if (Driver is null || !Driver.IsAlive() || Driver.StoodDown) return;
        if (LevelOver)
        {
            Driver.StandDown();
            return;
        }
        var player = GameController.Instance?.PlayerCar1;
        if (!player.IsAlive()) return;
        if (!ReferenceEquals(Driver.TargetRB, player!.RB)) Driver.TargetRB = player.RB;
        if (!Catches || !Driver.InPursuit) return;
        var close = Vector3.DistanceSquared(Object.Position, player.Object.Position) <= CatchDistance * CatchDistance;
        _closeFor = close ? _closeFor + Time.FixedDeltaTime : 0f;
        if (_closeFor < CatchSeconds) return;
        _caught = true;
        Log.Info($"{CaughtMessage}: {Object.Name}");
        Skip_Retry_script.gameover_panel_var = 1;
    }
}
