using Kestro;
using Kestro.Engine;

/// <summary>The coin counter: shows the stored balance and adds the coins that reach it.</summary>
public sealed class ItemDisplayer : Component
{
    /// <summary>Shows the balance.</summary>
    public UiText? _itemDisplay;
    /// <summary>The last value shown.</summary>
    public int _itemQuantity;

    private int _shown = int.MinValue;

    private SavedProgress Progress => new(Host.Progress);

    protected override void OnStart() => Show(Progress.TotalCoin);

    protected override void OnUpdate() => Show(Progress.TotalCoin);

    /// <summary>Adds coins to the stored balance and shows the new total.</summary>
    public void AddItem(int quantity)
    {
        Show(Progress.AddCoins(quantity));
    }

    private void Show(int value)
    {
        _itemQuantity = value;
        // The balance is read every frame; the text only changes with it.
        if (_itemDisplay is null || value == _shown) return;
        _shown = value;
        _itemDisplay.SetNumber(value);
    }
}
