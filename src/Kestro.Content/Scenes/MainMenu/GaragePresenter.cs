using System.Globalization;
using Kestro.Engine;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>Keeps the garage card in step with the displayed car: its name, its place in the list, whether it is
/// in use, owned or for sale, and its rating bars (through the garage's Specification).</summary>
public sealed class GaragePresenter : Component
{
    public Car_Select? Garage;
    public GarageScreen.Labels? Labels;
    /// <summary>Display names in the shared car order.</summary>
    public string[] CarNames = [];

    private int _shownCar = -1;
    private int _shownState = -1;
    private const int InUse = 0, Owned = 1, ForSale = 2;

    protected override void OnUpdate()
    {
        if (Garage is null || Labels is null || Garage.Car_prefabs.Length == 0) return;
        var index = Garage.car_index;
        if (index != _shownCar)
        {
            _shownCar = index;
            Garage.Specification();
            Labels.CarName.Text = index < CarNames.Length ? CarNames[index] : "";
            Labels.CarCount.Text = $"CAR {(index + 1).ToString(CultureInfo.InvariantCulture)} / {Garage.Car_prefabs.Length.ToString(CultureInfo.InvariantCulture)}";
        }
        var progress = new SavedProgress(Host.Progress);
        Labels.Buy.Interactable = progress.TotalCoin >= Garage.Car_prefabs[index].price;
        var state = progress.CurrentCar == index ? InUse : Garage.IsAvailable(index) ? Owned : ForSale;
        if (state == _shownState) return;
        _shownState = state;
        Labels.Status.Text = state switch { InUse => "IN USE", Owned => "OWNED", _ => "LOCKED" };
        Labels.StatusPlate.Color = state switch { InUse => MenuStyle.Green, Owned => MenuStyle.Blue, _ => MenuStyle.Red };
    }
}
