namespace Kestro.Engine;

/// <summary>The cameras, lights and renderers of one host that are active and enabled; components join on enable and leave on disable.</summary>
public sealed class RenderWorld
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<MeshRenderer> MeshRenderers = new();
    /// <summary>How many times a mesh renderer has joined <see cref="MeshRenderers"/>; the renderer uploads new
    /// meshes when it changes.</summary>
    internal long MeshRendererJoins;
    // Room for a full field of cars from the start, so effects coming and going mid-level do not grow the lists.
    internal readonly List<ParticleSystem> ParticleSystems = new(512);
    internal readonly List<TrailRenderer> Trails = new(512);

    /// <summary>Interpolated poses for drawing (physics sets one); null draws every object at its placement.</summary>
    public IRenderPoseProvider? PoseProvider { get; set; }

    /// <summary>Aspect ratio (width / height) of the view the cameras draw into; the window keeps it current.</summary>
    public float Aspect { get; internal set; } = 16f / 9f;

    /// <summary>Enabled cameras.</summary>
    public int CameraCount => Cameras.Count;
    /// <summary>Enabled mesh renderers.</summary>
    public int MeshRendererCount => MeshRenderers.Count;
    /// <summary>Enabled lights.</summary>
    public int LightCount => Lights.Count;

    /// <summary>The camera that draws the frame: the enabled one with the highest depth (the first of equals).</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < Cameras.Count; i++)
                if (best is null || Cameras[i].Depth > best.Depth) best = Cameras[i];
            return best;
        }
    }

    /// <summary>Whether a world box is inside the view of any enabled camera.</summary>
    public bool IsVisibleToAnyCamera(Bounds worldBounds)
    {
        for (var i = 0; i < Cameras.Count; i++)
            if (Cameras[i].GetFrustum(Aspect).Intersects(worldBounds)) return true;
        return false;
    }

    /// <summary>The matrix an object is drawn with: the pose provider's, else its placement.</summary>
    public Matrix4x4 RenderMatrix(SceneObject obj) =>
        PoseProvider is { } p && p.TryGetRenderMatrix(obj, out var m) ? m : obj.LocalToWorld;

    internal static void Join<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
