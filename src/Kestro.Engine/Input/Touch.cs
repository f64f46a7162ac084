namespace Kestro.Engine;

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    /// <summary>First frame of contact.</summary>
    Began,
    Moved,
    Stationary,
    /// <summary>The finger lifted this frame; the touch is gone next frame.</summary>
    Ended,
    /// <summary>The system took the touch away (device lost); gone next frame.</summary>
    Canceled,
}

/// <summary>One finger on the screen this frame. Positions are window pixels, y down.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>A contact point as a device reports it, before phases are worked out.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);
