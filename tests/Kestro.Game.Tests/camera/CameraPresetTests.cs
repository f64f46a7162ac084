/*
 * Checks how a CameraPreset turns vehicle size into a camera pose between a small-car and a
 * large-car marker, and what its settings copy carries. Poses are given directly through SetPoses,
 * so no scene or engine host is needed.
 */
using Kestro.Engine;
using CameraPreset = Kestro.CameraController.CameraPreset;

namespace Kestro.Game.Tests.camera;

public class CameraPresetTests
{
    private static readonly Vector3 Small = new(0f, 1f, -4f);
    private static readonly Vector3 Large = new(0f, 5f, -20f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(22.5f, 0.5f)]
    [InlineData(40f, 1f)]
    [InlineData(90f, 1f)]
    public void PoseBlendsBetweenTheMarkersByCarSize(float size, float t)
    {
        var preset = new CameraPreset();
        preset.SetPoses(Small, Rotations.Euler(10f, 0f, 0f), Large, Rotations.Euler(30f, 0f, 0f));
        // The blend runs over sizes 5 to 40 and is clamped outside: 22.5 gives (22.5 − 5) / 35 =
        // 0.5, hence a pitch of 20 degrees.
        Assert.Equal(Vector3.Lerp(Small, Large, t), preset.GetLocalPosition(size));
        Assert.Equal(10f + 20f * t, Rotations.ToEuler(preset.GetLocalRotation(size)).X, 2);
    }

    [Fact]
    public void SizesThatDoNotRiseStillGiveAPose()
    {
        var preset = new CameraPreset { MinTargetVehicleSize = 10f, MaxTargetVehicleSize = 10f };
        preset.SetPoses(Small, Quaternion.Identity, Large, Quaternion.Identity);
        // An empty size range acts as a switch: below the limit the small pose, from the limit on
        // the large one.
        Assert.Equal(Small, preset.GetLocalPosition(9f));
        Assert.Equal(Large, preset.GetLocalPosition(10f));
    }

    [Fact]
    public void CopiedSettingsKeepTheValuesButNotTheMarkers()
    {
        var preset = new CameraPreset { PresetName = "Near", SetPositionSpeed = 12f, MinCameraLocalPosition = new SceneObject("m") };
        preset.SetPoses(Small, Quaternion.Identity, Large, Quaternion.Identity);
        var copy = preset.CopySettings();
        Assert.Equal(("Near", 12f), (copy.PresetName, copy.SetPositionSpeed));
        Assert.Null(copy.MinCameraLocalPosition);
        // The poses are not copied either, so a copy needs its own before use.
        Assert.False(copy.IsInitialized);
        Assert.Equal(Vector3.Zero, copy.GetMaxLocalPosition);
    }
}
