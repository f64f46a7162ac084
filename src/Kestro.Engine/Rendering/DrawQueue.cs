using Kestro.Engine.Gpu;

namespace Kestro.Engine;

/// <summary>One material's draw of a mesh, waiting for its turn in the frame; <paramref name="InLamp"/> when it lies in
/// reach of the lamp lit per pixel; <paramref name="Program"/> tells the shader variants apart, so that solids of one
/// variant draw together.</summary>
internal readonly record struct QueuedDraw(GpuMesh Gpu, MeshRenderer Renderer, int MaterialIndex, int Order, float DistanceSquared, Matrix4x4 Matrix,
    bool InLamp = false, int Program = 0);

/// <summary>The order draws are made in. Solid surfaces go by draw order, then by shader variant (a software GL checks
/// its whole pipeline again at every switch of program), then near to far, so that the pixels they hide are skipped
/// before they are shaded; transparent ones go far to near, so that they blend over what is behind them.
/// Equal keys keep the order they came in, so a renderer's overlay material still follows its base. Insertion keeps
/// it allocation-free (a frame has a hundred draws or so, mostly arriving near their place).</summary>
internal static class DrawQueue
{
    public static void AddSolid(List<QueuedDraw> list, QueuedDraw draw)
    {
        list.Add(draw);
        var i = list.Count - 1;
        while (i > 0 && DrawsAfter(list[i - 1], draw))
        {
            list[i] = list[i - 1];
            i--;
        }
        list[i] = draw;
    }

    public static void AddTransparent(List<QueuedDraw> list, QueuedDraw draw)
    {
        list.Add(draw);
        var i = list.Count - 1;
        while (i > 0 && list[i - 1].DistanceSquared < draw.DistanceSquared)
        {
            list[i] = list[i - 1];
            i--;
        }
        list[i] = draw;
    }

    private static bool DrawsAfter(in QueuedDraw a, in QueuedDraw b) =>
        a.Order != b.Order ? a.Order > b.Order
        : a.Program != b.Program ? a.Program > b.Program
        : a.DistanceSquared > b.DistanceSquared;
}
