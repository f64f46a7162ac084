using Kestro.Engine;

/// <summary>A coin pick-up: a body entering its zone pops its coins at its place on the screen, and it goes.</summary>
public sealed class CollectableItem : Component
{
    /// <summary>Coins it is worth.</summary>
    public int _quantity = 1;

    protected override void OnTriggerBegin(Collider other) => Collect();

    /// <summary>Pops the coins through the last created controller at this object's screen point and removes the pick-up.</summary>
    internal void Collect()
    {
        var controller = CollectingEffectController._instance;
        if (controller.IsAlive() && Host.Ui.Projector is { } projector && projector.TryWorldToScreen(Object.Position, out var screen))
            controller!.CollectItemAtPosition(_quantity, screen);
        else if (controller.IsAlive())
            controller!.CollectItem(_quantity);
        Object.Destroy();
    }
}
