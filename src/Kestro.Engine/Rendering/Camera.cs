namespace Kestro.Engine;

/// <summary>A view into the scene: perspective with a vertical field of view and clip planes. Of several enabled cameras
/// the one with the highest <see cref="Depth"/> draws the frame; all of them count for <see cref="MeshRenderer.IsVisible"/>.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view of a new camera, in degrees.</summary>
    public const float DefaultFieldOfView = 60f;
    /// <summary>Near clip plane of a new camera, in metres.</summary>
    public const float DefaultNear = 0.3f;
    /// <summary>Far clip plane of a new camera, in metres.</summary>
    public const float DefaultFar = 1000f;
    private const float MinFieldOfView = 1f, MaxFieldOfView = 179f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = DefaultFieldOfView;
    /// <summary>When set, culling uses this wider field of view (degrees) while drawing keeps <see cref="FieldOfView"/>:
    /// vertices bent into view by the curved-world shader then still get drawn.</summary>
    public float? CullingFieldOfView;
    /// <summary>Nearest distance drawn, in metres.</summary>
    public float Near = DefaultNear;
    /// <summary>Farthest distance drawn (the quality level's draw distance may cut it shorter).</summary>
    public float Far = DefaultFar;
    /// <summary>Background colour; null uses the host's <see cref="RenderSettings.SkyColor"/>.</summary>
    public Color? ClearColor;
    /// <summary>Priority: the enabled camera with the highest depth draws.</summary>
    public float Depth;

    /// <summary>Far clip plane in use: <see cref="Far"/> within the quality level's draw distance.</summary>
    public float EffectiveFar => MathF.Max(MathF.Min(Far, (OwnerObject?.Host?.Quality.Current ?? QualitySettings.Fallback).DrawDistance), EffectiveNear * 2f);
    internal float EffectiveNear => MathF.Max(Near, 1e-3f);
    internal float FovRadians => GameMath.Clamp(FieldOfView, MinFieldOfView, MaxFieldOfView) * GameMath.Deg2Rad;

    /// <summary>World to camera space (left-handed, the camera looks along +z), ignoring scale.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var o = Object;
            var world = Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space for a view of <paramref name="aspect"/> (width / height), depth 0..1.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FovRadians, aspect > 0f ? aspect : 1f, EffectiveNear, EffectiveFar);

    private Frustum _frustum;
    private (int Placement, float Aspect, float Fov, float Near, float Far) _frustumKey = (-1, 0f, 0f, 0f, 0f);

    /// <summary>The projection culling uses: <see cref="CullingFieldOfView"/> when set, else the drawing one.</summary>
    public Matrix4x4 CullingProjectionMatrix(float aspect) =>
        CullingFieldOfView is { } fov
            ? Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(GameMath.Clamp(fov, MinFieldOfView, MaxFieldOfView) * GameMath.Deg2Rad, aspect > 0f ? aspect : 1f, EffectiveNear, EffectiveFar)
            : ProjectionMatrix(aspect);

    /// <summary>The view volume for an aspect ratio (kept until the camera or its settings change).</summary>
    public Frustum GetFrustum(float aspect)
    {
        var key = (Object.PlacementVersion, aspect, CullingFieldOfView ?? FieldOfView, EffectiveNear, EffectiveFar);
        if (key == _frustumKey) return _frustum;
        _frustum = Frustum.FromViewProjection(ViewMatrix * CullingProjectionMatrix(aspect));
        _frustumKey = key;
        return _frustum;
    }

    /// <summary>The pixel a world point lands on in a view of the given size (x from the left, y from the top) and,
    /// in z, its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float width, float height)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(width / height));
        var w = MathF.Abs(clip.W) > 1e-6f ? clip.W : 1e-6f;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * width, (0.5f - clip.Y / w * 0.5f) * height, view.Z);
    }

    /// <summary>The ray from the camera through a pixel (x from the left, y from the top) of a view of the given size.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, float width, float height)
    {
        var tan = MathF.Tan(FovRadians * 0.5f);
        var x = (pixel.X / width * 2f - 1f) * tan * (width / height);
        var y = (1f - pixel.Y / height * 2f) * tan;
        var dir = Vector3.Normalize(Object.TransformDirection(new Vector3(x, y, 1f)));
        return (Object.Position, dir);
    }

    protected override void OnEnabled() => RenderWorld.Join(Host.Rendering.Cameras, this);
    protected override void OnDisabled() => Host.Rendering.Cameras.Remove(this);
}
