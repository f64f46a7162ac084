using Kestro.Engine;

/// <summary>A coin pick-up: the player's car entering its zone pops its coins at its place on the screen, and it goes.
/// Computer cars drive the same line, so only a body tagged "Player" takes it.</summary>
public sealed class CollectableItem : Component
{
    /// <summary>Coins it is worth.</summary>
    public int _quantity = 1;

    private bool _collected;

    protected override void OnTriggerBegin(Collider other)
    {
        var body = other.AttachedRigidBody?.Object ?? other.Object;
        if (body.Tag == On_Trigger_Cube.PlayerTag) Collect();
    }

    /// <summary>Pops the coins through the last created controller at this object's screen point and removes the pick-up.</summary>
    internal void Collect()
    {
        // Several colliders of one car enter in the same step; the pick-up pays once.
        if (_collected) return;
        _collected = true;
        var controller = CollectingEffectController._instance;
        if (controller.IsAlive() && Host.Ui.Projector is { } projector && projector.TryWorldToScreen(Object.Position, out var screen))
            controller!.CollectItemAtPosition(_quantity, screen);
        else if (controller.IsAlive())
            controller!.CollectItem(_quantity);
        Object.Destroy();
    }
}
