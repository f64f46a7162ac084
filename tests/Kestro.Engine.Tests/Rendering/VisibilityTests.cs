/*
 * Tests whether a renderer counts as visible and which camera is active. AddCamera and AddBox
 * place objects in the host's active scene, and the tests then read IsVisible directly, mostly
 * without running a frame, so the answer has to follow the current state. Visibility combines the
 * renderer's own state, its pose, the enabled cameras and the draw distance of the quality level.
 * Most tests change one of these and leave the rest alone.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

public class VisibilityTests : IDisposable
{
    private readonly TestHost _test = new(new EngineOptions());
    private EngineHost _host => _test.Host;

    /// <summary>
    /// The High level keeps its draw distance out of the way, so the camera's own Far decides
    /// unless a test lowers the level.
    /// </summary>
    public VisibilityTests() => _host.Quality.SetQualityLevel("High");

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Yaw 0 looks along +Z and yaw 180 along -Z.
    /// </summary>
    private Camera AddCamera(Vector3 position, float yawDegrees, float far = 100f)
    {
        var o = _host.ActiveScene.Create("Camera");
        o.Position = position;
        o.Rotation = Rotations.Euler(0f, yawDegrees, 0f);
        return o.AddComponent(new Camera { FieldOfView = 60f, Near = 0.3f, Far = far });
    }

    private MeshRenderer AddBox(Vector3 position)
    {
        var o = _host.ActiveScene.Create("Box");
        o.Position = position;
        o.AddComponent(new MeshFilter { Mesh = MeshShapes.Box(Vector3.One) });
        return o.AddComponent(new MeshRenderer { Material = new Material() });
    }

    /// <summary>
    /// The 60 degrees are vertical. At 10 m the view reaches 10 × tan 30° = 5.8 m up and, at 16:9,
    /// 10.3 m sideways, so x = 8 is inside while x = 30 and y = 12 are out. The box at 0.1 spans
    /// -0.4 to 0.6 and crosses the near plane at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind
    [InlineData(30f, 0f, 10f, false)]    // far beyond the right edge
    [InlineData(8f, 0f, 10f, true)]      // inside the right edge at 16:9
    [InlineData(0f, 12f, 10f, false)]    // above the top edge
    [InlineData(0f, 0f, 150f, false)]    // past the far plane
    [InlineData(0f, 0f, 0.1f, true)]     // straddles the near plane
    public void ABoxIsVisibleOnlyInsideTheView(float x, float y, float z, bool visible)
    {
        AddCamera(Vector3.Zero, 0f);
        Assert.Equal(visible, AddBox(new Vector3(x, y, z)).IsVisible);
    }

    [Fact]
    public void AnyEnabledCameraCountsAndDisabledOnesDoNot()
    {
        AddCamera(Vector3.Zero, 0f);
        var back = AddCamera(Vector3.Zero, 180f);
        var box = AddBox(new Vector3(0f, 0f, -10f));
        Assert.True(box.IsVisible);
        back.Enabled = false;
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void HiddenInactiveOrMeshlessRenderersAreNotVisible()
    {
        AddCamera(Vector3.Zero, 0f);
        var box = AddBox(new Vector3(0f, 0f, 10f));
        box.Visible = false;
        Assert.False(box.IsVisible);
        // Each cause is undone before the next one is tried, so every False has a single reason.
        box.Visible = true;
        box.Object.SetActive(false);
        Assert.False(box.IsVisible);
        box.Object.SetActive(true);
        box.GetComponent<MeshFilter>()!.Mesh = null;
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void TheDrawDistanceOfTheQualityLevelCutsTheView()
    {
        // Far lies well beyond the box, so only the lower draw distance of the Low level can hide
        // it.
        AddCamera(Vector3.Zero, 0f, far: 5000f);
        var box = AddBox(new Vector3(0f, 0f, 1000f));
        Assert.True(box.IsVisible);
        _host.Quality.SetQualityLevel("Low");
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void TheInterpolatedPoseDecidesWhereARendererIs()
    {
        AddCamera(Vector3.Zero, 0f);
        var box = AddBox(new Vector3(0f, 0f, -10f));
        Assert.False(box.IsVisible);
        // The object itself stays behind the camera; only the matrix from the provider puts it in
        // front.
        _host.Rendering.PoseProvider = new FixedPose(box.Object, Matrix4x4.CreateTranslation(0f, 0f, 10f));
        Assert.True(box.IsVisible);
    }

    [Fact]
    public void TheCameraWithTheHighestDepthIsActive()
    {
        var a = AddCamera(Vector3.Zero, 0f);
        var b = AddCamera(Vector3.Zero, 90f);
        // The later camera wins by its depth; once disabled it no longer competes, and the other
        // takes over.
        b.Depth = 1f;
        Assert.Same(b, _host.Rendering.ActiveCamera);
        b.Enabled = false;
        Assert.Same(a, _host.Rendering.ActiveCamera);
    }

    [Fact]
    public void ASpawnedCopySharesMeshAndMaterialsAndJoinsTheRenderWorld()
    {
        AddCamera(Vector3.Zero, 0f);
        var box = AddBox(new Vector3(0f, 0f, 10f));
        // The copy is placed behind the camera, so it shares mesh and material with the box but
        // must get its own visibility answer.
        var copy = _host.Spawn(box.Object, new Vector3(0f, 0f, -10f), Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Same(box.Mesh, copy.Mesh);
        Assert.Same(box.Material, copy.Material);
        Assert.Equal(2, _host.Rendering.MeshRendererCount);
        Assert.False(copy.IsVisible);
        copy.Object.Destroy();
        // A frame runs between Destroy and the count, so removal isn't required to be immediate.
        _test.Run();
        Assert.Equal(1, _host.Rendering.MeshRendererCount);
    }

    /// <summary>
    /// Supplies one matrix for one object. The out value is filled for other objects too, so
    /// callers must go by the returned bool; the camera, for example, gets false.
    /// </summary>
    private sealed class FixedPose(SceneObject target, Matrix4x4 matrix) : IRenderPoseProvider
    {
        public bool TryGetRenderMatrix(SceneObject obj, out Matrix4x4 localToWorld)
        {
            localToWorld = matrix;
            return ReferenceEquals(obj, target);
        }
    }

    [Fact]
    public void AWiderCullingViewKeepsWhatTheDrawingViewWouldDrop()
    {
        var camera = AddCamera(Vector3.Zero, 0f);
        var side = AddBox(new Vector3(30f, 0f, 10f));
        Assert.False(side.IsVisible);
        // Culling uses the wider angle, under which x = 30 at 10 m is well inside, while the
        // drawing angle stays at 60.
        camera.CullingFieldOfView = 179f;
        Assert.True(side.IsVisible);
        Assert.Equal(60f, camera.FieldOfView);
    }
}
