using System.Collections;
using Kestro.Engine;

namespace Kestro;

/// <summary>A world-space label that fades out and removes its object once something drives into (or out of) the
/// zone of this object's trigger collider.</summary>
public sealed class DisappearingText : Component
{
    public const float DefaultDisappearTime = 3f;

    /// <summary>When the fade starts.</summary>
    public enum DisappearAction { EnterZone = 0, LeaveZone = 1 }

    /// <summary>The label that fades.</summary>
    public WorldLabel? Text;
    /// <summary>Fade duration in seconds.</summary>
    public float DisappearTime = DefaultDisappearTime;
    public DisappearAction Action = DisappearAction.EnterZone;
    /// <summary>The running fade; at most one.</summary>
    public RoutineHandle? DisappearCoroutine { get; private set; }

    protected override void OnTriggerBegin(Collider other)
    {
        if (DisappearCoroutine is null && Action == DisappearAction.EnterZone) StartFade();
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (DisappearCoroutine is null && Action == DisappearAction.LeaveZone) StartFade();
    }

    private void StartFade() => DisappearCoroutine = StartRoutine(Fade());

    private IEnumerator Fade()
    {
        var timer = DisappearTime;
        while (timer > 0f)
        {
            timer -= Time.DeltaTime;
            if (Text is not null && Text.IsAlive())
            {
                // Only the alpha fades; the label keeps its colour.
                var alpha = DisappearTime > 0f ? Math.Clamp(timer / DisappearTime, 0f, 1f) : 0f;
                Text.Color = Text.Color.WithAlpha(alpha);
                Text.BackgroundColor = Text.BackgroundColor.WithAlpha(alpha * _backgroundAlpha);
            }
            yield return null;
        }
        if (Text is not null && Text.IsAlive()) Host.Destroy(Text.Object);
    }

    private float _backgroundAlpha = 1f;

    protected override void OnStart()
    {
        if (Text is not null) _backgroundAlpha = Text.BackgroundColor.A;
        else Log.Warning($"[{Object.Name}] DisappearingText without Text");
    }
}
