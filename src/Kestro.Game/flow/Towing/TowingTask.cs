using Kestro;
using Kestro.Engine;

/// <summary>The task of a towing level: the trailer waits behind the player's car, the finish counts only with the
/// trailer in tow, and the level fails when the trailer is lost (left behind uncoupled, for example after a crash
/// broke the coupling). A replacement car (a reset) finds the trailer parked behind it again.</summary>
public sealed class TowingTask : Component
{
    public const string HitchText = "Press T to hitch the trailer";
    public const string TowText = "Bring the trailer to the finish";
    public const string LeftBehindText = "The trailer came loose: back up to it and press T";
    /// <summary>Run-report event when the trailer is lost.</summary>
    public const string LostEvent = "trailer_lost";
    /// <summary>Run-report event when the trailer is hitched for the first time.</summary>
    public const string HitchedEvent = "trailer_hitched";
    /// <summary>Gap the trailer is parked at behind the car's hitch (m).</summary>
    public const float ParkGap = 0.5f;
    /// <summary>An uncoupled trailer this far from the car's hitch is lost (m).</summary>
    public const float DefaultLostDistance = 30f;

    public TrailerController? Trailer;
    /// <summary>The level's finish object; its box is live only while the trailer is in tow.</summary>
    public SceneObject? FinishObject;
    public UiText? Hint;
    public float LostDistance = DefaultLostDistance;

    private CarController? _car;
    private On_Trigger_Cube? _finish;
    private Collider? _finishBox;

    /// <summary>The trailer has been hitched at least once.</summary>
    public bool EverCoupled { get; private set; }
    /// <summary>The trailer was lost and the level failed.</summary>
    public bool Lost { get; private set; }
    /// <summary>The player's car tows the trailer.</summary>
    public bool InTow => _car.IsAlive() && Trailer.IsAlive() && ReferenceEquals(_car!.ConnectedTrailer, Trailer);

    protected override void OnStart()
    {
        if (!Trailer.IsAlive()) Log.Error($"[{Name}] TowingTask without a trailer");
        _finish = FinishObject?.GetComponent<On_Trigger_Cube>();
        _finishBox = FinishObject?.GetComponent<Collider>();
    }

    protected override void OnUpdate()
    {
        if (!Trailer.IsAlive()) return;
        var car = GameController.Instance?.PlayerCar1;
        if (!car.IsAlive()) return;
        if (!ReferenceEquals(car, _car))
        {
            _car = car;
            if (!Trailer!.ConnectedToCar.IsAlive()) Park(car!);
        }
        var towing = InTow;
        if (towing && !EverCoupled)
        {
            EverCoupled = true;
            Host.Events.Record(HitchedEvent, ("trailer", Trailer!.VehicleName));
        }
        var finished = _finish is { Finished: true };
        if (!finished && _finishBox is not null && _finishBox.Enabled != towing) _finishBox.Enabled = towing;
        var hint = finished ? "" : towing ? TowText : EverCoupled ? LeftBehindText : HitchText;
        if (Hint is not null && !ReferenceEquals(Hint.Text, hint)) Hint.Text = hint;
        if (finished || Lost || towing || !EverCoupled) return;
        var hitch = car!.TrailerConnectorPosition?.Position ?? car.Object.Position;
        var connector = Trailer!.TrailerConnectorPosition?.Position ?? Trailer.Object.Position;
        if (Vector3.DistanceSquared(hitch, connector) <= LostDistance * LostDistance) return;
        Lost = true;
        Host.Events.Record(LostEvent);
        Skip_Retry_script.gameover_panel_var = 1;
    }

    /// <summary>Puts the trailer in line behind <paramref name="car"/>, its connector a short gap behind the hitch.</summary>
    private void Park(CarController car)
    {
        var trailer = Trailer!;
        var heading = Rotations.Euler(0f, car.Object.EulerAngles.Y, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        var hitch = car.TrailerConnectorPosition?.Position ?? car.Object.Position;
        var connector = trailer.TrailerConnectorPosition?.LocalPosition ?? Vector3.Zero;
        var at = hitch - forward * (ParkGap + connector.Z);
        trailer.Object.SetPositionAndRotation(new Vector3(at.X, car.Object.Position.Y, at.Z), heading);
        trailer.RB.Velocity = Vector3.Zero;
        trailer.RB.AngularVelocity = Vector3.Zero;
    }
}
