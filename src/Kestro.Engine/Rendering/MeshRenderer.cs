namespace Kestro.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials under the lit shader.
/// Every material draws the whole mesh, in order (a base and an overlay).</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>Materials, drawn in order; an empty list draws nothing.</summary>
    public Material[] Materials = Array.Empty<Material>();
    /// <summary>Drawn when true (and the object is active).</summary>
    public bool Visible = true;

    private readonly MaterialPropertyBlock _block = new();
    private MeshFilter? _filter;

    /// <summary>The first material; setting it replaces the list with this one.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>The mesh drawn, from the object's mesh filter.</summary>
    public Mesh? Mesh => Filter?.Mesh;

    internal MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = OwnerObject?.GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>Per-renderer values in use (emission colour); empty when none are set.</summary>
    internal MaterialPropertyBlock Block => _block;

    /// <summary>Uses the values of <paramref name="block"/> (copied) for this renderer; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null) _block.Clear();
        else _block.CopyFrom(block);
    }

    /// <summary>Copies this renderer's values into <paramref name="block"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => block.CopyFrom(_block);

    /// <summary>The mesh's box in world space (empty at the object's position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var o = Object;
            var mesh = Mesh;
            var m = Host.Rendering.RenderMatrix(o);
            return mesh is null ? new Bounds(m.Translation, Vector3.Zero) : mesh.Bounds.Transformed(m);
        }
    }

    /// <summary>Whether it would be drawn by any enabled camera: active, visible, with a mesh, its bounds in a camera's view.</summary>
    public bool IsVisible => IsActiveAndEnabled && Visible && Mesh is not null && Host.Rendering.IsVisibleToAnyCamera(Bounds);

    protected override void OnEnabled()
    {
        RenderWorld.Join(Host.Rendering.MeshRenderers, this);
        Host.Rendering.MeshRendererJoins++;
    }
    protected override void OnDisabled() => Host.Rendering.MeshRenderers.Remove(this);
}
