using Kestro.Engine;

/// <summary>The scene's skid marks: a ring of mark sections turned into one mesh of quads in world coordinates.
/// Sections come from the <see cref="WheelSkidmarks"/> it fits to every wheel of the scene; once the ring is full each
/// new section overwrites the oldest. The mesh is rebuilt after the frame's updates, only when a section was added and
/// a window draws the scene (otherwise when the mesh or its quads are next read), into arrays made once (quads past
/// the live ones collapse to nothing), so a rebuild allocates nothing.</summary>
public sealed class Skidmarks : Component
{
    /// <summary>Below this length the direction between two sections is unknown.</summary>
    private const float MinSectionDistance = 0.00001f;
    /// <summary>Squared distance from the origin at which the object is moved back there.</summary>
    private const float OriginTolerance = 1e-10f;

    /// <summary>One section of a mark.</summary>
    public struct markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public float intensity;
        public int lastIndex;
    }

    /// <summary>Capacity of the ring of sections.</summary>
    public int maxMarks = 1024;
    /// <summary>Width of a mark, metres.</summary>
    public float markWidth = 0.275f;
    /// <summary>Height of a mark above the contact point along the ground normal, metres: clear of the road, so no flicker.</summary>
    public float groundOffset = 0.02f;

    private markSection[] _skidmarks = Array.Empty<markSection>();
    private int _numMarks;
    private bool _updated;
    // Sections were added since the mesh was last built.
    private bool _meshStale;
    private bool _skidmake;
    private Mesh? _mesh;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _tangents = Array.Empty<Vector4>();
    private Color[] _colors = Array.Empty<Color>();
    private int _quads;
    private int _shownQuads;
    private readonly List<PhysicsWheel> _wheels = new();

    /// <summary>Running number of sections added so far.</summary>
    public int numMarks => _numMarks;
    /// <summary>The ring; section n lives at slot n mod <see cref="maxMarks"/>.</summary>
    public ReadOnlySpan<markSection> skidmarks => _skidmarks;
    /// <summary>A section was added since the last rebuild.</summary>
    public bool updated => _updated;
    /// <summary>The scene's wheels have been fitted with <see cref="WheelSkidmarks"/>.</summary>
    public bool skidmake => _skidmake;
    /// <summary>Quads in the mesh.</summary>
    public int QuadCount { get { EnsureBuilt(); return _quads; } }
    /// <summary>The mesh of all marks.</summary>
    public Mesh? Mesh { get { EnsureBuilt(); return _mesh; } }
    /// <summary>Sideways direction of each vertex of the live quads (w = 1); the lit shader has no use for them, so they stay here.</summary>
    public ReadOnlySpan<Vector4> Tangents { get { EnsureBuilt(); return _tangents.AsSpan(0, _quads * 4); } }

    protected override void OnCreate()
    {
        var capacity = Math.Max(1, maxMarks);
        maxMarks = capacity;
        _skidmarks = new markSection[capacity];
        var filter = GetComponent<MeshFilter>() ?? Object.AddComponent<MeshFilter>();
        filter.Mesh ??= new Mesh("Skidmarks");
        _mesh = filter.Mesh;
        AllocateMesh(capacity);
    }

    protected override void OnStart()
    {
        if (Object.Position.LengthSquared() >= OriginTolerance) Object.Position = Vector3.Zero;
    }

    protected override void OnAfterUpdate()
    {
        if (!_skidmake) FitWheels();
        if (!_updated) return;
        _updated = false;
        _meshStale = true;
        // The mesh only feeds drawing: without a window it waits until something reads it.
        if (Host.GetSystem<WindowSystem>() is not null) Rebuild();
    }

    private void EnsureBuilt()
    {
        if (_meshStale) Rebuild();
    }

    /// <summary>Adds a section of a mark; returns its running number, or −1 (nothing added) for a negative intensity.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f) intensity = 1f;
        else if (intensity < 0f) return -1;
        ref var curr = ref _skidmarks[_numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            ref var last = ref _skidmarks[lastIndex % maxMarks];
            var across = Vector3.Cross(curr.pos - last.pos, normal);
            var len = across.Length();
            var x = len > MinSectionDistance ? across / len : Vector3.Zero;
            var half = x * (markWidth * 0.5f);
            curr.posl = curr.pos + half;
            curr.posr = curr.pos - half;
            curr.tangent = new Vector4(x, 1f);
            if (last.lastIndex == -1)
            {
                // The first section of a mark learns its direction from the second.
                last.tangent = curr.tangent;
                last.posl = curr.pos + half;
                last.posr = curr.pos - half;
            }
        }
        _updated = true;
        return _numMarks++;
    }

    private void FitWheels()
    {
        _wheels.Clear();
        for (var i = 0; i < Host.ActiveScene.Roots.Count; i++)
        {
            var root = Host.ActiveScene.Roots[i];
            if (root.IsAlive() && root.ActiveInHierarchy) root.GetComponentsInChildren(_wheels);
        }
        for (var i = 0; i < _wheels.Count; i++)
        {
            var o = _wheels[i].Object;
            // A wheel from a template may carry its own already.
            if (o.GetComponent<WheelSkidmarks>() is null) o.AddComponent<WheelSkidmarks>();
        }
        _wheels.Clear();
        _skidmake = true;
    }

    private void AllocateMesh(int capacity)
    {
        var n = capacity * 4;
        _vertices = new Vector3[n];
        _normals = new Vector3[n];
        _tangents = new Vector4[n];
        _colors = new Color[n];
        var uv = new Vector2[n];
        var triangles = new int[capacity * 6];
        for (var k = 0; k < capacity; k++)
        {
            var v = k * 4;
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(1f, 0f);
            uv[v + 2] = new Vector2(0f, 1f);
            uv[v + 3] = new Vector2(1f, 1f);
            var t = k * 6;
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 3; triangles[t + 5] = v + 1;
        }
        for (var i = 0; i < n; i++) _normals[i] = Vector3.UnitY;
        var mesh = _mesh!;
        mesh.Vertices = _vertices;
        mesh.Normals = _normals;
        mesh.Triangles = triangles;
        mesh.Colors = _colors;
        mesh.UV = uv;
    }

    /// <summary>Turns every section whose predecessor is still in the ring into a quad joining the two.</summary>
    private void Rebuild()
    {
        _meshStale = false;
        var marks = _skidmarks;
        var max = maxMarks;
        var count = Math.Min(_numMarks, max);
        var oldest = _numMarks - max;
        var q = 0;
        var min = new Vector3(float.MaxValue);
        var maxCorner = new Vector3(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            ref readonly var curr = ref marks[i];
            if (curr.lastIndex == -1 || curr.lastIndex <= oldest) continue;
            ref readonly var last = ref marks[curr.lastIndex % max];
            var v = q * 4;
            _vertices[v] = last.posl;
            _vertices[v + 1] = last.posr;
            _vertices[v + 2] = curr.posl;
            _vertices[v + 3] = curr.posr;
            _normals[v] = last.normal;
            _normals[v + 1] = last.normal;
            _normals[v + 2] = curr.normal;
            _normals[v + 3] = curr.normal;
            _tangents[v] = last.tangent;
            _tangents[v + 1] = last.tangent;
            _tangents[v + 2] = curr.tangent;
            _tangents[v + 3] = curr.tangent;
            _colors[v] = new Color(0f, 0f, 0f, last.intensity);
            _colors[v + 1] = _colors[v];
            _colors[v + 2] = new Color(0f, 0f, 0f, curr.intensity);
            _colors[v + 3] = _colors[v + 2];
            min = Vector3.Min(min, Vector3.Min(Vector3.Min(last.posl, last.posr), Vector3.Min(curr.posl, curr.posr)));
            maxCorner = Vector3.Max(maxCorner, Vector3.Max(Vector3.Max(last.posl, last.posr), Vector3.Max(curr.posl, curr.posr)));
            q++;
        }
        // Quads that were live before and are not now fold to a point.
        for (var k = q; k < _shownQuads; k++)
        {
            var v = k * 4;
            for (var j = 0; j < 4; j++)
            {
                _vertices[v + j] = Vector3.Zero;
                _colors[v + j] = Color.Clear;
                _tangents[v + j] = Vector4.Zero;
            }
        }
        _quads = q;
        _shownQuads = q;
        var mesh = _mesh!;
        mesh.Bounds = q > 0 ? Bounds.FromMinMax(min, maxCorner) : default;
        mesh.MarkColorsChanged();
    }

    /// <summary>The k-th live quad's four corners, in the order last left, last right, current left, current right.</summary>
    public (Vector3 LastLeft, Vector3 LastRight, Vector3 Left, Vector3 Right) Quad(int k)
    {
        EnsureBuilt();
        if ((uint)k >= (uint)_quads) throw new ArgumentOutOfRangeException(nameof(k), k, $"the mesh has {_quads} quads");
        var v = k * 4;
        return (_vertices[v], _vertices[v + 1], _vertices[v + 2], _vertices[v + 3]);
    }

    /// <summary>The k-th live quad's alpha at its last and current edges.</summary>
    public (float Last, float Current) QuadIntensity(int k)
    {
        EnsureBuilt();
        if ((uint)k >= (uint)_quads) throw new ArgumentOutOfRangeException(nameof(k), k, $"the mesh has {_quads} quads");
        return (_colors[k * 4].A, _colors[k * 4 + 2].A);
    }

    /// <summary>Rebuilds the mesh now, as after the frame's updates (for tools and measurements).</summary>
    public void RebuildNow()
    {
        _updated = false;
        Rebuild();
    }
}
