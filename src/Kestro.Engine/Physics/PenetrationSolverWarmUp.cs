using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestro.Engine;

/// <summary>Jitter makes the working memory of its deep-penetration solver (one per thread) the first time two
/// shapes sink far into each other, which in a level is some crash well into the drive. Solving one such overlap when
/// a physics world is made moves that allocation to load time.</summary>
internal static class PenetrationSolverWarmUp
{
    [ThreadStatic] private static bool _done;

    public static void Run()
    {
        if (_done) return;
        _done = true;
        var shape = new SphereShape(1f);
        // Two unit spheres a metre apart overlap by a metre; a zero threshold sends them through the refining solver.
        NarrowPhase.MprEpa(shape, shape, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(1f, 0f, 0f),
            out _, out _, out _, out _, 0f);
    }
}
