using Kestro.Engine;

/// <summary>The finish fireworks: anything entering the trigger zone sets off every burst.</summary>
public sealed class WinCrackerScript : Component
{
    /// <summary>The firework objects, hidden until the finish is crossed.</summary>
    public SceneObject[] WinCrackerParticle = [];

    // The bursts stay hidden until the finish; their particle buffers are made with the level.
    protected override void OnStart()
    {
        for (var i = 0; i < WinCrackerParticle.Length; i++)
            WinCrackerParticle[i]?.GetComponent<ParticleSystem>()?.Prepare();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        for (var i = 0; i < WinCrackerParticle.Length; i++)
            if (WinCrackerParticle[i] is { IsLive: true } burst) burst.SetActive(true);
    }
}
