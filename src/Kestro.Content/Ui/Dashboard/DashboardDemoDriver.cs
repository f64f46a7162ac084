using Kestro.Engine;

namespace Kestro.Content.Ui.Dashboard;

/// <summary>Drives the demo car: full throttle from the start, boost between two marks, and a few knocks to the wheels
/// and the engine so the damage diagram shows every colour.</summary>
public sealed class DashboardDemoDriver : Component, ICarControl
{
    public float BoostFrom = 2.5f;
    public float BoostUntil = 3.6f;

    public float Acceleration => 1f;
    public float BrakeReverse => 0f;
    public float Horizontal => 0f;
    public float Pitch => 0f;
    public bool HandBrake => false;
    public bool Boost => Time.Time >= BoostFrom && Time.Time < BoostUntil;

    protected override void OnStart()
    {
        var car = GetComponent<CarController>();
        if (car is null) return;
        // Front left lightly hurt, rear right badly, engine by a third.
        Hurt(car.Wheels[0], 0.2f);
        Hurt(car.Wheels[3], 0.75f);
        if (car.EngineDamageableObject is { } engine) Hurt(engine, 0.35f);
    }

    private static void Hurt(DamageableObject part, float share) => part.SetDamage(part.InitHealth * share);
}
