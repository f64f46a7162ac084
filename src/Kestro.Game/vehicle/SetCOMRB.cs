using Kestro.Engine;

namespace Kestro;

/// <summary>Places the centre of mass of a rigid body that is not a vehicle (a loose part, a prop).</summary>
public sealed class SetCOMRB : Component
{
    /// <summary>Centre of mass in the object's local coordinates.</summary>
    public Vector3 ComPos;

    protected override void OnStart()
    {
        if (GetComponent<RigidBody>() is { } body)
        {
            body.CenterOfMass = ComPos;
            return;
        }
        Log.Error($"[{Name}.SetCOMRB] Without Rigidbody");
        Destroy();
    }
}
