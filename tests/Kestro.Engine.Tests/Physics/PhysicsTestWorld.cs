/*
 * Wraps a headless TestHost whose frames last one fixed step, so that tests can count time in
 * frames. The builders create an object, give it a collider and, for Box and Sphere, a RigidBody,
 * and put it in the active scene; Run and RunSeconds then advance the host. Each instance owns its
 * host, so a test has to dispose it.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

/// <summary>A headless host with helpers to build bodies and run fixed steps.</summary>
internal sealed class PhysicsTestWorld : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsTestWorld()
    {
        Test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public PhysicsWorld Physics => Host.Physics;
    public Scene Scene => Host.ActiveScene;

    /// <summary>A static box whose top face is at y = <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f, float size = 100f, int layer = 0)
    {
        var o = new SceneObject("Ground") { Layer = layer };
        // The box is 1 m thick, so its centre goes half a metre below the wanted top face.
        o.LocalPosition = new Vector3(0f, top - 0.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        Scene.Add(o);
        return box;
    }

    public RigidBody Box(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = size;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        // A parented object is not added to the scene itself, so the parent has to be in it.
        if (parent is null) Scene.Add(o); else o.SetParent(parent, false);
        return body;
    }

    public RigidBody Sphere(string name, Vector3 position, float radius, float mass = 1f, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.LocalPosition = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        Scene.Add(o);
        return body;
    }

    public void Run(int frames)
    {
        Test.Run(frames);
    }

    /// <summary>
    /// Rounds to the nearest frame, because a float quotient just under a whole number would lose a
    /// frame if it were cut off.
    /// </summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Step));

    public void Dispose() => Test.Dispose();
}
