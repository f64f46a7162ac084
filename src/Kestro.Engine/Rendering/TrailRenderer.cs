namespace Kestro.Engine;

/// <summary>Which way a trail's ribbon faces.</summary>
public enum TrailAlignment
{
    /// <summary>Turned towards the camera (light streaks).</summary>
    View,
    /// <summary>Lying flat across the object's up axis as it was when each point was laid (tyre streaks on a road).</summary>
    Surface,
}

/// <summary>A ribbon behind a moving object (skid marks, light streaks): points are laid down as it moves and fade out
/// over <see cref="Time"/> seconds; the ribbon turns its face to the camera or lies on the surface.</summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a point of the trail stays.</summary>
    public new float Time = 1f;
    /// <summary>Width at the head, in metres.</summary>
    public float Width = 0.3f;
    /// <summary>Width at the tail relative to the head.</summary>
    public float EndWidthScale;
    /// <summary>Colour at the head of the trail.</summary>
    public Color StartColor = Color.White;
    /// <summary>Colour the trail fades to at its tail (transparent by default).</summary>
    public Color EndColor = Color.White.WithAlpha(0f);
    /// <summary>Distance the object must move before a new point is laid.</summary>
    public float MinVertexDistance = 0.1f;
    /// <summary>Points kept at most (older ones drop off first).</summary>
    public int MaxPoints = 128;
    /// <summary>Whether new points are laid; a stopped trail still fades out.</summary>
    public bool Emitting = true;
    /// <summary>Blended by adding light (glowing streaks) instead of by alpha.</summary>
    public bool Additive;
    /// <summary>Which way the ribbon faces.</summary>
    public TrailAlignment Alignment = TrailAlignment.View;

    [NotCopied] private Vector3[]? _points;
    [NotCopied] private Vector3[]? _normals;
    [NotCopied] private double[]? _times;
    private int _start, _count;

    /// <summary>Points in the trail (without the moving head).</summary>
    public int PointCount => _count;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    /// <summary>The i-th point from the oldest, and its age in seconds.</summary>
    internal (Vector3 Position, float Age) Point(int i, double now)
    {
        var k = (_start + i) % _points!.Length;
        return (_points[k], (float)(now - _times![k]));
    }

    /// <summary>The object's up axis when the i-th point from the oldest was laid.</summary>
    internal Vector3 Normal(int i) => _normals![(_start + i) % _normals.Length];

    protected override void OnEnabled() => RenderWorld.Join(Host.Rendering.Trails, this);
    protected override void OnDisabled() => Host.Rendering.Trails.Remove(this);

    protected override void OnAfterUpdate() => Advance(Object.Position, Host.Time.FrameSeconds);

    /// <summary>Drops points older than <see cref="Time"/> and lays one at <paramref name="head"/> if it moved far enough.</summary>
    public void Advance(Vector3 head, double now)
    {
        var size = ReservePoints();
        while (_count > 0 && now - _times![_start] > Time)
        {
            _start = (_start + 1) % size;
            _count--;
        }
        if (!Emitting) return;
        if (_count > 0 && Vector3.DistanceSquared(_points![(_start + _count - 1) % size], head) < MinVertexDistance * MinVertexDistance) return;
        if (_count == size) { _start = (_start + 1) % size; _count--; }
        var k = (_start + _count) % size;
        _points![k] = head;
        _normals![k] = OwnerObject?.Up ?? Vector3.UnitY;
        _times![k] = now;
        _count++;
    }

    /// <summary>Makes the ring of points now (again when <see cref="MaxPoints"/> changed) rather than when the trail
    /// first moves, so a pooled trail taken out mid-level lays its first point without allocating; returns its size.</summary>
    public int ReservePoints()
    {
        var size = Math.Max(2, MaxPoints);
        if (_points is not null && _points.Length == size) return size;
        _points = new Vector3[size];
        _normals = new Vector3[size];
        _times = new double[size];
        Clear();
        return size;
    }
}
