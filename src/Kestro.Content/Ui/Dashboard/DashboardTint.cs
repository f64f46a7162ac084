using Kestro.Engine;

namespace Kestro.Content.Ui.Dashboard;

/// <summary>Gives its object's image the colour of another image every frame (the tachometer fill wears the rev colour).</summary>
public sealed class DashboardTint : Component
{
    public UiImage? Source;

    private UiImage? _target;

    protected override void OnStart() => _target = GetComponent<UiImage>();

    protected override void OnAfterUpdate()
    {
        if (_target is not null && Source is not null) _target.Color = Source.Color;
    }
}
