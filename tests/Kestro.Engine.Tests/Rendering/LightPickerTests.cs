/*
 * Places lights in a test scene and checks which ones LightPicker chooses for a camera at the
 * origin that looks along +z. Pick returns how many lights it chose, and the indexer then gives
 * them from nearest to farthest. Tests add lights through Add and hand the picker the host's own
 * light list.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

public class LightPickerTests : IDisposable
{
    private readonly TestHost _test = new(new EngineOptions());
    private EngineHost _host => _test.Host;
    private readonly Frustum _view;

    public LightPickerTests()
    {
        var cam = _host.ActiveScene.Create("Camera").AddComponent(new Camera { Far = 500f });
        _view = cam.GetFrustum(16f / 9f);
    }

    public void Dispose() => _test.Dispose();

    private Light Add(LightType type, Vector3 position, float range = 5f, float intensity = 1f)
    {
        var o = _host.ActiveScene.Create($"{type} at {position}");
        o.Position = position;
        return o.AddComponent(new Light { Type = type, Range = range, Intensity = intensity });
    }

    [Theory]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    [InlineData(8, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(0, new int[0])]
    public void TheNearestLightsInViewWinUpToTheLimit(int limit, int[] expected)
    {
        // Added far to near, so the order of the list is not the answer.
        var byDistance = new Light[6];
        // Light i stands at z = 10 + 10i, from 10 to 60, with points at even and spots at odd
        // indices. The expected numbers are therefore ranks by distance.
        for (var i = 5; i >= 0; i--) byDistance[i] = Add(i % 2 == 0 ? LightType.Point : LightType.Spot, new Vector3(0f, 0f, 10f + 10f * i));
        // This and the next two lights are nearer than most of the six but must not take a place,
        // so a limit of 8 still yields only 6.
        Add(LightType.Directional, new Vector3(0f, 0f, 1f));
        Add(LightType.Point, new Vector3(0f, 0f, -20f));          // behind the camera, out of reach of the view
        Add(LightType.Point, new Vector3(0f, 0f, 5f), intensity: 0f); // switched off
        var lights = _host.Rendering.Lights;

        var picker = new LightPicker();
        Assert.Equal(expected.Length, picker.Pick(lights, _view, Vector3.Zero, limit));
        for (var i = 0; i < expected.Length; i++) Assert.Same(byDistance[expected[i]], picker[i]);
    }

    [Fact]
    public void ALightBehindTheCameraCountsWhenItsReachTouchesTheView()
    {
        // At z = -3 with a range of 6 the light reaches z = 3, in front of the camera.
        var lamp = Add(LightType.Point, new Vector3(0f, 0f, -3f), range: 6f);
        var picker = new LightPicker();
        Assert.Equal(1, picker.Pick(_host.Rendering.Lights, _view, Vector3.Zero, QualitySettings.MaxPixelLights));
        Assert.Same(lamp, picker[0]);
    }
}
