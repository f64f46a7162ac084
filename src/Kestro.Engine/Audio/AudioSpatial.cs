namespace Kestro.Engine;

/// <summary>How a 3-D sound fades between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Inverse distance: loud close up, falling fast, then slowly.</summary>
    Logarithmic,
    /// <summary>Straight line from full volume at the minimum distance to silence at the maximum.</summary>
    Linear,
}

/// <summary>Where the sound is heard from: the listener's position and its right-hand direction.</summary>
public readonly record struct ListenerPose(Vector3 Position, Vector3 Right)
{
    /// <summary>A listener at the world origin facing +z, used when the scene has none.</summary>
    public static ListenerPose Default => new(Vector3.Zero, Vector3.UnitX);
}

/// <summary>The 3-D part of the mix: distance fall-off and stereo pan of a sound relative to the listener.</summary>
public static class AudioSpatial
{
    /// <summary>How far a sound fully to one side pans; the far ear still hears a little of it, as it would.</summary>
    public const float SpatialPanDepth = 0.8f;

    /// <summary>Gain 0..1 of a sound <paramref name="distance"/> away. Inside <paramref name="minDistance"/> it is full;
    /// past <paramref name="maxDistance"/> it stays at the level reached there.</summary>
    public static float DistanceGain(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        var min = MathF.Max(minDistance, float.Epsilon);
        var max = MathF.Max(maxDistance, min);
        var d = Math.Clamp(float.IsFinite(distance) ? distance : max, min, max);
        return rolloff switch
        {
            AudioRolloff.Linear => max > min ? 1f - (d - min) / (max - min) : 1f,
            _ => min / d,
        };
    }

    /// <summary>Pan −1..+1 of a sound at <paramref name="source"/>: the side of the listener it lies on, scaled by <see cref="SpatialPanDepth"/>.</summary>
    public static float Pan(in ListenerPose listener, Vector3 source)
    {
        var offset = source - listener.Position;
        var length = offset.Length();
        if (length < 1e-5f) return 0f;
        var right = listener.Right.LengthSquared() > 1e-10f ? Vector3.Normalize(listener.Right) : Vector3.UnitX;
        return Math.Clamp(Vector3.Dot(offset / length, right), -1f, 1f) * SpatialPanDepth;
    }

    /// <summary>Gain and pan of a sound blended between flat 2-D (<paramref name="spatialBlend"/> 0) and fully 3-D (1).</summary>
    public static void Blend(in ListenerPose listener, Vector3 source, float spatialBlend, float stereoPan,
        float minDistance, float maxDistance, AudioRolloff rolloff, out float gain, out float pan)
    {
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f) { gain = 1f; pan = stereoPan; return; }
        var distanceGain = DistanceGain(Vector3.Distance(source, listener.Position), minDistance, maxDistance, rolloff);
        gain = 1f + (distanceGain - 1f) * blend;
        pan = stereoPan + (Pan(listener, source) - stereoPan) * blend;
    }
}
