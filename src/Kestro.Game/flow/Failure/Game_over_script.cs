using Kestro.Engine;

/// <summary>A hazard: the player's car touching it fails the level. Other bodies are ignored.</summary>
public sealed class Game_over_script : Component
{
    /// <summary>A restart button of the level's interface, hidden on failure.</summary>
    public SceneObject? Restart_btn;

    protected override void OnContactBegin(Collision collision) => Touched(collision.Body?.Object ?? collision.Object);

    // A level may make the box a trigger zone instead of a solid; entering it counts the same.
    protected override void OnTriggerBegin(Collider other) => Touched(other.AttachedRigidBody?.Object ?? other.Object);

    /// <summary>A body touched the hazard.</summary>
    internal void Touched(SceneObject body)
    {
        if (body.Tag != On_Trigger_Cube.PlayerTag) return;
        Restart_btn?.SetActive(false);
        Skip_Retry_script.gameover_panel_var = 1;
    }
}
