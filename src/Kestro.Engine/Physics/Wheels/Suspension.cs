namespace Kestro.Engine;

/// <summary>Suspension math of one wheel. Compression x runs from 0 (fully extended) to the travel (fully
/// compressed). The spring is preloaded so that the wheel's static load rests it at the target position whatever its
/// stiffness; the force never pulls the car down.</summary>
public static class Suspension
{
    /// <summary>Compression from a ground cast that starts at the top of the travel. A ray cast's distance reaches the
    /// contact point (so the wheel centre is one radius above it); a sphere cast's distance reaches the wheel centre.</summary>
    /// <returns>The compression clamped to 0..travel. <paramref name="overTravel"/> is how far beyond full compression
    /// the ground is (0 when within the travel).</returns>
    public static float Compression(float hitDistance, float travel, float radius, bool sphereCast, out float overTravel)
    {
        travel = NonNegative(travel);
        radius = NonNegative(radius);
        if (!float.IsFinite(hitDistance)) hitDistance = 0f;
        var centreDistance = sphereCast ? hitDistance : hitDistance - radius;
        var raw = travel - centreDistance;
        overTravel = raw > travel ? raw - travel : 0f;
        return raw < 0f ? 0f : raw > travel ? travel : raw;
    }

    /// <summary>Spring plus damper force along the suspension axis (N, never negative).</summary>
    /// <param name="compression">m, 0..travel.</param>
    /// <param name="compressionSpeed">m/s, positive while compressing.</param>
    /// <param name="spring">Stiffness, N/m.</param>
    /// <param name="damper">N per m/s.</param>
    /// <param name="restCompression">Compression at which the preload alone carries the static load (m).</param>
    /// <param name="staticLoad">Weight the wheel carries at rest (N).</param>
    /// <param name="sprungMass">Mass share of the wheel (kg), used to keep the damper from reversing the motion in one step.</param>
    /// <param name="dt">Step length (s).</param>
    public static float Force(float compression, float compressionSpeed, float spring, float damper,
        float restCompression, float staticLoad, float sprungMass, float dt)
    {
        var springForce = NonNegative(spring) * (Finite(compression) - Finite(restCompression)) + NonNegative(staticLoad);
        var damperForce = NonNegative(damper) * Finite(compressionSpeed);
        // An explicit damper stiffer than mass/dt would flip the motion each step: cap it at what stops it in one step.
        var damperCap = NonNegative(sprungMass) * MathF.Abs(Finite(compressionSpeed)) / MathF.Max(dt, 1e-6f);
        if (damperCap > 0f && MathF.Abs(damperForce) > damperCap) damperForce = MathF.CopySign(damperCap, damperForce);
        var force = springForce + damperForce;
        return force > 0f ? force : 0f;
    }

    /// <summary>A bump-stop force that stops further compression within one step when the ground is beyond the travel.</summary>
    public static float BumpStopForce(float overTravel, float compressionSpeed, float sprungMass, float dt)
    {
        if (!(overTravel > 0f)) return 0f;
        var speed = Finite(compressionSpeed);
        return speed > 0f ? NonNegative(sprungMass) * speed / MathF.Max(dt, 1e-6f) : 0f;
    }

    /// <summary>The softest spring (N/m) that holds <paramref name="sprungMass"/> at the target position with no preload:
    /// k = m·g / (target · travel).</summary>
    public static float SpringForTarget(float sprungMass, float gravity, float travel, float targetPosition)
    {
        var rest = GameMath.Clamp01(Finite(targetPosition)) * NonNegative(travel);
        return rest > 1e-6f ? NonNegative(sprungMass) * NonNegative(gravity) / rest : 0f;
    }

    /// <summary>A spring (N/m) giving the sprung mass a natural frequency in hertz: k = m·(2πf)².</summary>
    public static float SpringForFrequency(float sprungMass, float hertz)
    {
        var w = MathF.Tau * NonNegative(hertz);
        return NonNegative(sprungMass) * w * w;
    }

    /// <summary>A damper (N per m/s) for a damping ratio (1 = critical): c = 2ζ·√(k·m).</summary>
    public static float DamperForRatio(float spring, float sprungMass, float ratio) =>
        2f * NonNegative(ratio) * MathF.Sqrt(NonNegative(spring) * NonNegative(sprungMass));

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    private static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
