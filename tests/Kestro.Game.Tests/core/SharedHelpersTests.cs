/*
 * Checks the small extension helpers for rounding, wrapping, clamping, layer masks, smoothing,
 * scene parents and arrays, along with the speed unit constants. The tests are independent of each
 * other and need no running host; scene objects are built directly. Many cases sit on a boundary,
 * where a simpler formula would give a different answer.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.core;

public class SharedHelpersTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-2.6f, -3)]
    [InlineData(2.4999f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(7f, 7)]
    public void ToIntRoundsHalvesToEven(float value, int expected) => Assert.Equal(expected, value.ToInt());

    /// <summary>
    /// Both ends belong to the range, so its length is max - min + 1. For 0 to 3 that is 4, and 6
    /// wraps to 2; for 5 to 7 it is 3, and 12 is 7 past the start, 7 mod 3 is 1, giving 6. Negative
    /// values wrap upwards: -9 + 12 is 3.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 3, 2)]
    [InlineData(-1, 0, 3, 3)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(0, 0, 3, 0)]
    [InlineData(-9, 0, 3, 3)]
    [InlineData(12, 5, 7, 6)]
    [InlineData(4, 4, 4, 4)]
    public void RepeatWrapsIntoTheClosedRange(int value, int min, int max, int expected) => Assert.Equal(expected, value.Repeat(min, max));

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void ClampToUnit(float value, float expected) => Assert.Equal(expected, value.Clamp());

    /// <summary>
    /// Layer 33 tests bit 1, since 33 mod 32 is 1. Layer 31 is the sign bit, so the masked value is
    /// negative and a test for greater than zero would miss it.
    /// </summary>
    [Theory]
    [InlineData(0b10, 33, true)]
    [InlineData(0b10, 1, true)]
    [InlineData(0b10, 2, false)]
    [InlineData(unchecked((int)0x80000000), 31, true)]
    [InlineData(1 << 8, 8, true)]
    public void LayerInMaskTestsBitLayerMod32(int mask, int layer, bool expected) => Assert.Equal(expected, mask.LayerInMask(layer));

    [Fact]
    public void SuperSmoothLerpIsAnExactFollowThatSplitsAcrossFrames()
    {
        var start = new Vector3(0f, 0f, 0f);
        var targetOld = new Vector3(10f, 0f, 0f);
        var targetNew = new Vector3(12f, 0f, 2f);
        // One frame of 0.1 s equals two frames of 0.05 s with the target halfway between.
        var once = start.SuperSmoothLerp(targetOld, targetNew, 0.1f, 5f);
        var mid = Vector3.Lerp(targetOld, targetNew, 0.5f);
        var twice = start.SuperSmoothLerp(targetOld, mid, 0.05f, 5f).SuperSmoothLerp(mid, targetNew, 0.05f, 5f);
        Assert.True(Vector3.Distance(once, twice) < 1e-4f, $"{once} vs {twice}");
        // A still target is approached by e^(−k).
        var still = start.SuperSmoothLerp(targetOld, targetOld, 0.1f, 5f);
        // Here k is 5 × 0.1 = 0.5, so about 39% of the distance is covered and x is near 3.93.
        Assert.Equal(10f * (1f - MathF.Exp(-0.5f)), still.X, 4);
        Assert.Equal(start, start.SuperSmoothLerp(targetOld, targetNew, 0f, 5f));
    }

    [Fact]
    public void ParentQueriesSkipTheNodeItself()
    {
        var root = new SceneObject("Root");
        root.AddComponent<Tagged>();
        var mid = new SceneObject("Mid", root);
        var midTag = mid.AddComponent<Tagged>();
        var leaf = new SceneObject("Leaf", mid);
        leaf.AddComponent<Tagged>();

        Assert.False(leaf.CheckParent(leaf));
        Assert.True(leaf.CheckParent(root));
        Assert.False(root.CheckParent(leaf));
        Assert.Same(root.GetComponent<Tagged>(), leaf.GetTopmostParentComponent<Tagged>());
        Assert.Same(root.GetComponent<Tagged>(), mid.GetTopmostParentComponent<Tagged>());
        // The root carries the component itself, yet the answer is null because the search starts
        // at the parent.
        Assert.Null(root.GetTopmostParentComponent<Tagged>());
        Assert.NotNull(midTag);
    }

    [Fact]
    public void SetLayerRecursivelyAndArrayAdd()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root);
        var b = new SceneObject("B", a);
        root.SetLayerRecursively(16);
        Assert.Equal(new[] { 16, 16, 16 }, new[] { root.Layer, a.Layer, b.Layer });

        // A null array counts as empty. The result is returned as an array, so callers have to
        // keep the return value.
        Assert.Equal(new[] { 4 }, ((int[]?)null).Add(4));
        Assert.Equal(new[] { 4 }, Array.Empty<int>().Add(4));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { 1, 2 }.Add(3));
    }

    [Fact]
    public void UnitConstantsAreSinglePrecision()
    {
        // This is 3.6f widened to double. A constant declared as double 3.6 would fail, and so
        // would speeds that rely on float results.
        Assert.Equal(3.5999999046325684, (double)C.KPHMult);
        Assert.Equal(2.236936330795288, (double)C.MPHMult, 6);
    }

    /// <summary>
    /// An empty marker component, used to tell which node a parent query found.
    /// </summary>
    private sealed class Tagged : Component;
}
