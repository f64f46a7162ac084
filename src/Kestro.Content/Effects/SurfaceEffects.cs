using Kestro.Engine;

namespace Kestro.Content.Effects;

/// <summary>What a driving scene adds for the effects: one particle system per surface, shared by every wheel and
/// handed to the scene's surfaces, and the scene-wide skid marks. It also lists the surfaces with the scene's ground
/// registry, so the cars make their tyre sounds for them up front.</summary>
public static class SurfaceEffects
{
    public const string HolderName = "Surface Effects";
    public const string SkidmarksName = "Skidmarks";

    /// <summary>Adds the systems and the skid marks, and fits every surface of the roots built so far.</summary>
    public static void Add(SceneBuildContext ctx)
    {
        var holder = new SceneObject(HolderName);
        var systems = new Systems(holder);
        var entities = new List<IGroundEntity>();
        var registries = new List<GroundDetection>();
        foreach (var root in ctx.Roots)
        {
            root.GetComponentsInChildren(entities, includeInactive: true);
            root.GetComponentsInChildren(registries, includeInactive: true);
        }
        var surfaces = new List<GroundConfig?>();
        foreach (var entity in entities)
            switch (entity)
            {
                case ObjectGroundEntity o: surfaces.Add(o.GroundConfig); break;
                case TerrainGroundEntity t:
                    surfaces.Add(t.DefaultConfig);
                    foreach (var layer in t.GroundConfigs) surfaces.Add(layer.GroundConfig);
                    break;
            }
        foreach (var registry in registries) surfaces.Add(registry.DefaultGroundConfig);
        foreach (var surface in surfaces)
        {
            systems.Fit(surface);
            foreach (var registry in registries) registry.AddSurface(surface);
        }
        ctx.Add(holder);

        var marks = ctx.Create(SkidmarksName);
        marks.AddComponent<MeshFilter>();
        marks.AddComponent<MeshRenderer>().Material = EffectTemplates.SkidmarkMaterial();
        marks.AddComponent<Skidmarks>();
    }

    /// <summary>The systems of one scene, made once each and shared by every surface of their kind.</summary>
    private sealed class Systems(SceneObject holder)
    {
        private ParticleSystem? _smoke, _dirt, _gravel, _sand, _grass, _snow, _ice;

        /// <summary>Gives a surface without particles those of its kind.</summary>
        public void Fit(GroundConfig? config)
        {
            if (config is null || config.IdleParticles is not null || config.SlipParticles is not null) return;
            switch (config.Caption)
            {
                case "Asphalt": config.SlipParticles = _smoke ??= EffectTemplates.TyreSmoke(holder); break;
                case "Dirt": config.IdleParticles = config.SlipParticles = _dirt ??= EffectTemplates.DirtDustSystem(holder); break;
                case "Gravel": config.IdleParticles = config.SlipParticles = _gravel ??= EffectTemplates.GravelDustSystem(holder); break;
                case "Sand": config.IdleParticles = config.SlipParticles = _sand ??= EffectTemplates.SandDustSystem(holder); break;
                case "Snow": config.IdleParticles = config.SlipParticles = _snow ??= EffectTemplates.SnowSpraySystem(holder); break;
                case "Grass": config.SlipParticles = _grass ??= EffectTemplates.GrassBits(holder); break;
                case "Ice": config.SlipParticles = _ice ??= EffectTemplates.IceSpraySystem(holder); break;
            }
        }
    }
}
