using Kestro.Engine;

namespace Kestro;

/// <summary>A pane of glass (a window or a lamp lens) that breaks when its health runs out: it shows the broken-glass
/// material in its glass slot (or disappears without one), throws shards and plays its breaking sound.</summary>
public class GlassDO : DamageableObject
{
    /// <summary>Shards thrown at once when the glass breaks.</summary>
    public const int DefaultShardsBurst = 24;

    /// <summary>Replaces the glass material when broken; without one the glass disappears.</summary>
    public Material? BrokenGlassMaterial;
    /// <summary>Shards shown when broken (its object is hidden until then).</summary>
    public ParticleSystem? ShardsParticles;
    /// <summary>Which material slot of the renderer is the glass.</summary>
    public int GlassMaterialIndex;
    /// <summary>Played once at the glass when it breaks.</summary>
    public AudioClip? DestroyClip;
    /// <summary>Shards emitted at once when it breaks.</summary>
    public int ShardsBurst = DefaultShardsBurst;

    /// <summary>The renderer on the same object, when there is one.</summary>
    protected MeshRenderer? Renderer { get; private set; }
    /// <summary>The renderer's material list, private to this glass.</summary>
    protected Material[] Materials { get; private set; } = Array.Empty<Material>();
    /// <summary>The intact glass material.</summary>
    protected Material? DefaultGlassMaterial { get; private set; }

    /// <summary>Whether the glass has broken.</summary>
    public bool IsBroken { get; private set; }

    public override void InitDamageObject()
    {
        if (IsInited) return;
        base.InitDamageObject();
        if (ShardsParticles.IsAlive())
        {
            // Hidden until the glass breaks, mid-drive: its store is made now.
            ShardsParticles!.Prepare();
            ShardsParticles.Object.SetActive(false);
        }
        Renderer = GetComponent<MeshRenderer>();
        if (Renderer is null) return;
        Materials = (Material[])Renderer.Materials.Clone();
        if ((uint)GlassMaterialIndex < (uint)Materials.Length) DefaultGlassMaterial = Materials[GlassMaterialIndex];
    }

    protected override void DoDeath()
    {
        IsBroken = true;
        if (Renderer.IsAlive())
        {
            if (BrokenGlassMaterial is not null && (uint)GlassMaterialIndex < (uint)Materials.Length)
            {
                Materials[GlassMaterialIndex] = BrokenGlassMaterial;
                Renderer!.Materials = Materials;
            }
            else Renderer!.Enabled = false;
        }
        if (ShardsParticles.IsAlive())
        {
            ShardsParticles!.Object.SetActive(true);
            ShardsParticles.Play();
            ShardsParticles.Emit(ShardsBurst);
        }
        if (DestroyClip is not null && Object.IsLive) AudioSource.PlayClipAtPoint(Host, DestroyClip, Object.Position);
    }
}
