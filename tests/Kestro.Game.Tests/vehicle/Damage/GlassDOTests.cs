/*
 * Drives a glass pane through damage and checks what breaking does to its renderer, shards and
 * sound. Each test builds a Rig, whose constructor wires the pane, adds it to a scene and runs the
 * host once before any hit lands. The tests then call SetDamage or Kill and read the result
 * directly, without running another frame. Disposing the rig disposes its test host.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.vehicle.Damage;

public class GlassDOTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestHost Test = new(DamageRig.Step);
        public readonly SceneObject Pane = new("Pane");
        public readonly Material[] Original;
        public readonly ParticleSystem Shards;
        public readonly GlassDO Glass;

        public Rig(int materials, int glassIndex, Material? broken, bool renderer = true, AudioClip? clip = null)
        {
            Pane.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(1f, 0.5f, 0.01f));
            Original = Enumerable.Range(0, materials).Select(i => new Material($"M{i}")).ToArray();
            if (renderer) Pane.AddComponent<MeshRenderer>().Materials = Original;
            // Emission and autoplay are off, so the particle count after a break comes from the
            // burst alone: 20, within the cap of 30.
            Shards = new SceneObject("Shards", Pane).AddComponent(new ParticleSystem { EmissionRate = 0f, PlayOnStart = false, MaxParticles = 30 });
            Glass = Pane.AddComponent(new GlassDO { Health = 10f, BrokenGlassMaterial = broken, GlassMaterialIndex = glassIndex, ShardsParticles = Shards, ShardsBurst = 20, DestroyClip = clip });
            Test.Scene.Add(Pane);
            Test.Run();
        }

        public EngineHost Host => Test.Host;

        public MeshRenderer? Renderer => Pane.GetComponent<MeshRenderer>();

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void IntactGlassHidesItsShardsAndKeepsItsMaterials()
    {
        using var rig = new Rig(2, 1, new Material("Broken"));
        Assert.False(rig.Shards.Object.ActiveSelf);
        Assert.False(rig.Glass.IsBroken);
        // 9 of 10 health leaves 1, so the pane is still whole.
        rig.Glass.SetDamage(9f);
        Assert.False(rig.Glass.IsBroken);
        Assert.Equal(rig.Original, rig.Renderer!.Materials);
    }

    [Fact]
    public void BrokenGlassChangesOnlyItsOwnSlotInAPrivateList()
    {
        var broken = new Material("Broken");
        using var rig = new Rig(3, 1, broken);
        // Original is the very array given to the renderer, so a copy is needed: after an edit in
        // place, comparing the renderer's list with Original would still succeed.
        var before = (Material[])rig.Original.Clone();
        rig.Glass.SetDamage(25f);
        Assert.True(rig.Glass.IsBroken);
        Assert.Equal(new[] { before[0], broken, before[2] }, rig.Renderer!.Materials);
        Assert.Equal(before, rig.Original); // the list the renderer had is not edited
        Assert.True(rig.Renderer.Enabled);
    }

    [Fact]
    public void BrokenGlassWithoutABrokenMaterialDisappearsAndThrowsShards()
    {
        using var rig = new Rig(1, 0, null);
        rig.Glass.Kill();
        Assert.False(rig.Renderer!.Enabled);
        Assert.True(rig.Shards.Object.ActiveSelf);
        Assert.True(rig.Shards.IsPlaying);
        Assert.Equal(20, rig.Shards.ParticleCount);
    }

    [Fact]
    public void GlassWithoutARendererStillBreaksWithItsEffectAndSound()
    {
        var clip = AudioClip.Generate("crack", 400, 22050, i => MathF.Sin(i * 0.3f));
        using var rig = new Rig(0, 0, new Material("Broken"), renderer: false, clip: clip);
        // Counted before the hit, so the check asks for one extra voice even if others are already
        // sounding.
        var voices = rig.Host.Audio.Mixer.ActiveVoiceCount;
        rig.Glass.SetDamage(100f);
        Assert.True(rig.Glass.IsBroken);
        Assert.Equal(20, rig.Shards.ParticleCount);
        Assert.Equal(voices + 1, rig.Host.Audio.Mixer.ActiveVoiceCount);
    }
}
