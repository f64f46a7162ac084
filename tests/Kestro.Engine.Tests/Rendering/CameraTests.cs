using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    private const float Width = 1280f, Height = 720f;
    private readonly TestHost _test = new(new EngineOptions());
    private EngineHost _host => _test.Host;
    private readonly Camera _camera;

    public CameraTests()
    {
        var o = _host.ActiveScene.Create("Camera");
        o.Position = new Vector3(1f, 2f, 3f);
        o.Rotation = Rotations.Euler(10f, 30f, 0f);
        _camera = o.AddComponent(new Camera { FieldOfView = 60f });
    }

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]     // on the axis: the centre
    [InlineData(1f, 0f, 1280f, 360f)]    // right along the camera's right axis: towards the right edge
    [InlineData(0f, 1f, 640f, 0f)]       // up: towards the top
    public void WorldPointsLandOnTheExpectedSideOfTheScreen(float right, float up, float expectX, float expectY)
    {
        var o = _camera.Object;
        var depth = 10f;
        var tan = MathF.Tan(30f * GameMath.Deg2Rad);
        // A point on the edge of the view along the camera's right or up axis.
        var p = o.Position + o.Forward * depth + o.Right * (right * tan * depth * Width / Height) + o.Up * (up * tan * depth);
        var s = _camera.WorldToScreenPoint(p, Width, Height);
        Assert.Equal(expectX, s.X, 1);
        Assert.Equal(expectY, s.Y, 1);
        Assert.Equal(depth, s.Z, 3);
    }

    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(1200f, 650f)]
    public void AScreenRayGoesBackThroughItsPixel(float x, float y)
    {
        var (origin, dir) = _camera.ScreenPointToRay(new Vector2(x, y), Width, Height);
        var s = _camera.WorldToScreenPoint(origin + dir * 25f, Width, Height);
        Assert.Equal(x, s.X, 1);
        Assert.Equal(y, s.Y, 1);
    }

    [Fact]
    public void TheOpenglProjectionMapsNearAndFarToTheDepthRangeEnds()
    {
        // Camera space of OpenGL looks along −z: the renderer flips our +z into it.
        var p = SceneRenderer.GlPerspective(60f * GameMath.Deg2Rad, 16f / 9f, 0.5f, 200f);
        float Ndc(float distance)
        {
            var c = Vector4.Transform(new Vector4(0f, 0f, -distance, 1f), p);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(0.5f), 4);
        Assert.Equal(1f, Ndc(200f), 4);
    }
}
