/*
 * Tests the shader values a host keeps by name or id, the bend of the world computed from them,
 * and the per-renderer property blocks. Globals belongs to the test's own host, so values set in
 * one test can't reach another. CurvatureOffset reads _CurvatureX, _CurvatureY and _Dist at the
 * time of the call, so they must be set before it.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

public class ShaderGlobalsTests : IDisposable
{
    private readonly TestHost _test = new(new EngineOptions());
    private EngineHost _host => _test.Host;
    private ShaderGlobals Globals => _host.ShaderGlobals;

    public void Dispose() => _test.Dispose();

    [Fact]
    public void GlobalsSetByNameReadBackByNameOrId()
    {
        Globals.SetFloat("_CurvatureY", 2.5f);
        Assert.Equal(2.5f, Globals.GetFloat(Shader.CurvatureYId));
        Assert.Equal(Shader.CurvatureYId, Globals.PropertyToId("_CurvatureY"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Globals.SetFloat("_Dist", float.NaN));
        // Asking for an unknown name registers it with an id after the built-in ones; until it is
        // set, it reads as 0.
        var custom = Globals.PropertyToId("_Wobble");
        Assert.True(custom > Shader.DistId);
        Assert.Equal(0f, Globals.GetFloat("_Wobble"));
    }

    [Theory]
    [InlineData(5f, 0f)]       // inside _Dist: flat
    [InlineData(20f, 10f)]     // 10 m beyond
    [InlineData(30f, 20f)]     // twice as far beyond: four times the bend
    public void TheBendGrowsWithTheSquareOfTheDistanceBeyondDist(float distance, float beyond)
    {
        Globals.SetFloat("_CurvatureX", 2f);
        Globals.SetFloat("_CurvatureY", 3f);
        Globals.SetFloat("_Dist", 10f);
        // The camera stands at the origin, so the Z value is the distance. At 20 m, 10 m lie
        // beyond _Dist and the factor is 100 × CurvatureScale; at 30 m it is 400 × CurvatureScale.
        // A positive _CurvatureY bends downwards, hence the minus sign below.
        var offset = Globals.CurvatureOffset(new Vector3(0f, 0f, distance), Vector3.Zero, Vector3.UnitX);
        var k = beyond * beyond * Shader.CurvatureScale;
        Assert.Equal(2f * k, offset.X, 5);
        Assert.Equal(-3f * k, offset.Y, 5);
        Assert.Equal(0f, offset.Z, 5);
    }

    [Fact]
    public void TwoHostsBendApart()
    {
        using var testOther = new TestHost(new EngineOptions());
        var other = testOther.Host;
        Globals.SetFloat(Shader.CurvatureXId, 4f);
        Assert.Equal(0f, other.ShaderGlobals.GetFloat(Shader.CurvatureXId));
    }

    [Fact]
    public void PropertyBlocksRefuseUnknownNamesAndRenderersKeepTheirOwnCopy()
    {
        var block = new MaterialPropertyBlock();
        // A property block accepts only names it knows, unlike the globals, which register new
        // ones.
        Assert.Throws<ArgumentException>(() => block.SetColor("_Glow", Color.Red));
        block.SetColor("_EmissionColor", Color.Red);
        var renderer = new MeshRenderer();
        renderer.SetPropertyBlock(block);
        // The renderer copied the block when it was set, so this later change must not reach it.
        // GetPropertyBlock fills the block passed in.
        block.SetColor("_EmissionColor", Color.Blue);
        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(Color.Red, read.GetColor("_EmissionColor"));
    }
}
