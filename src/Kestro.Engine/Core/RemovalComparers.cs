namespace Kestro.Engine;

/// <summary>A list finds what it removes with the default comparer of its item type, which the runtime makes the
/// first time one is asked for (some 90 bytes). The engine's own lists of components and objects lose their first
/// item mid-drive, when the first coin, sign or loose part goes; their comparers are made with the first host.</summary>
internal static class RemovalComparers
{
    private static bool _made;

    public static void Make()
    {
        if (_made) return;
        _made = true;
        _ = EqualityComparer<SceneObject>.Default;
        _ = EqualityComparer<Component>.Default;
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<RigidBody>.Default;
        _ = EqualityComparer<PhysicsJoint>.Default;
        _ = EqualityComparer<WorldLabel>.Default;
        _ = EqualityComparer<Light>.Default;
        _ = EqualityComparer<Camera>.Default;
        _ = EqualityComparer<MeshRenderer>.Default;
        _ = EqualityComparer<TrailRenderer>.Default;
        _ = EqualityComparer<ParticleSystem>.Default;
        _ = EqualityComparer<AudioSource>.Default;
    }
}
