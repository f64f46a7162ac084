namespace Kestro.Engine;

/// <summary>The stick-like easing of a digital axis: a held direction drives the value towards ±1 at the
/// sensitivity, a release lets it fall back to 0 at the gravity, and with snap a reversal jumps through 0.</summary>
public static class AxisEasing
{
    /// <summary>The next value of an axis at <paramref name="value"/> whose keys ask for <paramref name="target"/> (−1, 0 or +1).</summary>
    public static float Step(float value, float target, float sensitivity, float gravity, bool snap, float deltaTime)
    {
        if (target == 0f) return GameMath.MoveTowards(value, 0f, gravity * deltaTime);
        if (snap && value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
        return GameMath.MoveTowards(value, target, sensitivity * deltaTime);
    }

    /// <summary>An analog reading with its dead zone cut out and the rest rescaled to 0..1 in magnitude.</summary>
    public static float ApplyDeadZone(float reading, float deadZone)
    {
        var magnitude = MathF.Abs(reading);
        if (magnitude <= deadZone) return 0f;
        var scaled = GameMath.Clamp01((magnitude - deadZone) / (1f - deadZone));
        return MathF.Sign(reading) * scaled;
    }
}
