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
        // A sphere sunk deep into a box: two spheres, even overlapping by a metre, are settled without the polytope
        // the refining solver builds (some 35 KB), which a coin inside a car's hull then made mid-drive.
        var sphere = new SphereShape(1f);
        var box = new BoxShape(2f);
        NarrowPhase.MprEpa(sphere, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.2f, 0f, 0f),
            out _, out _, out _, out _, 0f);
    }
}
