using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

[Collection(RenderGlobalsCollection.Name)]
public class ShaderGlobalsTests : IDisposable
{
    public void Dispose() => Shader.ResetGlobals();

    [Fact]
    public void GlobalsSetByNameReadBackByNameOrId()
    {
        Shader.SetGlobalFloat("_CurvatureY", 2.5f);
        Assert.Equal(2.5f, Shader.GetGlobalFloat(Shader.CurvatureYId));
        Assert.Equal(Shader.PropertyToId("_CurvatureY"), Shader.CurvatureYId);
        Assert.Throws<ArgumentOutOfRangeException>(() => Shader.SetGlobalFloat("_Dist", float.NaN));
    }

    [Theory]
    [InlineData(5f, 0f)]       // inside _Dist: flat
    [InlineData(20f, 10f)]     // 10 m beyond
    [InlineData(30f, 20f)]     // twice as far beyond: four times the bend
    public void TheBendGrowsWithTheSquareOfTheDistanceBeyondDist(float distance, float beyond)
    {
        Shader.SetGlobalFloat("_CurvatureX", 2f);
        Shader.SetGlobalFloat("_CurvatureY", 3f);
        Shader.SetGlobalFloat("_Dist", 10f);
        var offset = Shader.CurvatureOffset(new Vector3(0f, 0f, distance), Vector3.Zero, Vector3.UnitX);
        var k = beyond * beyond * Shader.CurvatureScale;
        Assert.Equal(2f * k, offset.X, 5);
        Assert.Equal(-3f * k, offset.Y, 5);
        Assert.Equal(0f, offset.Z, 5);
    }

    [Fact]
    public void PropertyBlocksRefuseUnknownNamesAndRenderersKeepTheirOwnCopy()
    {
        var block = new MaterialPropertyBlock();
        Assert.Throws<ArgumentException>(() => block.SetColor("_Glow", Color.Red));
        block.SetColor("_EmissionColor", Color.Red);
        var renderer = new MeshRenderer();
        renderer.SetPropertyBlock(block);
        block.SetColor("_EmissionColor", Color.Blue);
        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);
        Assert.Equal(Color.Red, read.GetColor("_EmissionColor"));
    }
}
