using Kestro.Engine;

namespace Kestro.Content.Ui.Dashboard;

/// <summary>Keeps the camera behind and above the demo car, looking at it.</summary>
public sealed class DashboardDemoChaseCamera : Component
{
    public SceneObject? Target;
    public Vector3 Offset = new(2.5f, 3f, -9f);

    protected override void OnAfterUpdate()
    {
        if (!Target.IsAlive()) return;
        var at = Target!.Position;
        Object.SetPositionAndRotation(at + Offset, Rotations.LookRotation(at + Vector3.UnitY - (at + Offset)));
    }
}
