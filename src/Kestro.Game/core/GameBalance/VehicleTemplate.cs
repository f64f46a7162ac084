using Kestro.Engine;

namespace Kestro.GameBalance;

/// <summary>A vehicle a driving scene may spawn, known by its <see cref="VehicleName"/> before it is built: the scene
/// object is made on first use, so a run builds only the templates it spawns (a reset needs the player's car alone).</summary>
public sealed class VehicleTemplate
{
    private readonly Lazy<SceneObject> _object;

    /// <summary>A template made by <paramref name="build"/> when first used; <paramref name="vehicleName"/> must be the
    /// <see cref="VehicleController.VehicleName"/> of what it builds.</summary>
    public VehicleTemplate(string vehicleName, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(vehicleName);
        ArgumentNullException.ThrowIfNull(build);
        VehicleName = vehicleName;
        _object = new Lazy<SceneObject>(build, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>A template that is already made; its name is that of the vehicle on it (null without one).</summary>
    public VehicleTemplate(SceneObject made)
    {
        ArgumentNullException.ThrowIfNull(made);
        VehicleName = made.GetComponent<VehicleController>()?.VehicleName;
        _object = new Lazy<SceneObject>(made);
    }

    public static implicit operator VehicleTemplate(SceneObject made) => new(made);

    /// <summary>The name a scene vehicle is matched to its template by.</summary>
    public string? VehicleName { get; }

    /// <summary>The template's scene object, made now if it was not yet.</summary>
    public SceneObject Object => _object.Value;

    /// <summary>Whether the template has been made.</summary>
    public bool IsMade => _object.IsValueCreated;
}
