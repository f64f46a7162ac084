namespace Kestro.Engine;

/// <summary>Works out touch phases by comparing this frame's contact points with last frame's, finger by finger.</summary>
internal sealed class TouchTracker
{
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _previous = new();

    /// <summary>This frame's touches: live ones in the order reported, then the ones that ended or were canceled.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Updates from the contact points of this frame; with <paramref name="canceled"/> every live touch is canceled.</summary>
    public void Update(List<RawTouch> raw, bool canceled)
    {
        _previous.Clear();
        for (var i = 0; i < _touches.Count; i++)
            if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) _previous.Add(_touches[i]);
        _touches.Clear();

        if (canceled)
        {
            for (var i = 0; i < _previous.Count; i++) _touches.Add(_previous[i] with { Phase = TouchPhase.Canceled, DeltaPosition = Vector2.Zero });
            return;
        }
        for (var i = 0; i < raw.Count; i++)
        {
            var r = raw[i];
            var before = Find(_previous, r.FingerId);
            if (before < 0) { _touches.Add(new Touch(r.FingerId, TouchPhase.Began, r.Position, Vector2.Zero)); continue; }
            var delta = r.Position - _previous[before].Position;
            _touches.Add(new Touch(r.FingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, r.Position, delta));
        }
        for (var i = 0; i < _previous.Count; i++)
        {
            if (FindRaw(raw, _previous[i].FingerId) >= 0) continue;
            _touches.Add(_previous[i] with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero });
        }
    }

    private static int Find(List<Touch> list, int fingerId)
    {
        for (var i = 0; i < list.Count; i++) if (list[i].FingerId == fingerId) return i;
        return -1;
    }

    private static int FindRaw(List<RawTouch> list, int fingerId)
    {
        for (var i = 0; i < list.Count; i++) if (list[i].FingerId == fingerId) return i;
        return -1;
    }
}
