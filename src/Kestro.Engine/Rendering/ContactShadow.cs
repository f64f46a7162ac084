namespace Kestro.Engine;

/// <summary>A soft dark patch on the ground under a moving body (a car): each frame a ray finds the ground below its
/// parent and the patch lies there along the ground's slope, fading as the body rises. Cheaper than a shadow map on a
/// software GL, and it is what ties a car to the road. Hidden at quality levels without shadows.</summary>
public sealed class ContactShadow : Component
{
    /// <summary>Above this height over the ground the patch is gone.</summary>
    public float FadeHeight = 4f;
    /// <summary>Darkness right under the body, 0..1.</summary>
    public float Strength = 0.55f;
    /// <summary>Lift off the ground, against z-fighting with the road.</summary>
    public float Lift = 0.04f;
    /// <summary>Layers the ray looks for the ground on.</summary>
    public int GroundMask = PhysicsWorld.AllLayers;

    [NotCopied] private MeshRenderer? _renderer;
    [NotCopied] private RigidBody? _body;
    [NotCopied] private Material? _material;

    private static readonly Lazy<Texture> BlobTexture = new(MakeBlob);

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        _body = Object.Parent?.GetComponentInParent<RigidBody>();
        // Copies of a car share their assets; each fades its own patch.
        if (_renderer?.Material is { } shared) _renderer.Material = _material = shared.Clone();
    }

    protected override void OnAfterUpdate()
    {
        if (_renderer is null || Object.Parent is not { } owner) return;
        if (!Host.Quality.Current.Shadows)
        {
            _renderer.Visible = false;
            return;
        }
        var origin = owner.Position + Vector3.UnitY * 0.5f;
        // A few metres straight down: the short cast finds the general cast's hit, without walking most of the tree.
        if (!Host.Physics.RaycastShort(origin, -Vector3.UnitY, FadeHeight + 0.5f, out var hit, GroundMask, _body))
        {
            _renderer.Visible = false;
            return;
        }
        var height = hit.Distance - 0.5f;
        var fade = GameMath.Clamp01(1f - height / FadeHeight);
        _renderer.Visible = fade > 0.01f;
        var forward = owner.Forward;
        var along = forward - hit.Normal * Vector3.Dot(forward, hit.Normal);
        if (along.LengthSquared() < 1e-6f) along = Vector3.UnitZ;
        Object.SetPositionAndRotation(hit.Point + hit.Normal * Lift, Rotations.LookRotation(Vector3.Normalize(along), hit.Normal));
        if (_material is not null) _material.Alpha = Strength * fade;
    }

    /// <summary>Adds a patch <paramref name="size"/> (across, along) under <paramref name="owner"/>.</summary>
    public static ContactShadow AddTo(SceneObject owner, Vector2 size, float strength = 0.55f)
    {
        var o = new SceneObject("Contact Shadow", owner);
        o.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(size.X, size.Y, 1, 1, "Contact Shadow");
        o.AddComponent<MeshRenderer>().Material = BlobMaterial(strength);
        return o.AddComponent(new ContactShadow { Strength = strength });
    }

    /// <summary>A black material whose alpha falls off from the middle, for soft shadow patches.</summary>
    public static Material BlobMaterial(float strength) =>
        new("Shadow", new Color(0f, 0f, 0f, strength)) { Texture = Blob(), Transparent = true, Unlit = true, Specular = 0f };

    /// <summary>The shared soft round patch texture: white, with alpha from 1 in the middle to 0 at the rim.</summary>
    public static Texture Blob() => BlobTexture.Value;

    private static Texture MakeBlob()
    {
        const int size = 32;
        var t = new Texture(size, size, "Shadow Blob");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = GameMath.Clamp01(1f - r);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Min(1f, a * a * 2.2f)));
            }
        t.Apply();
        return t;
    }
}
