/*
 * Checks the chase camera's preset files, the rig built from them and the looping wind sound.
 * Presets are loaded from the data folder beside the test binaries; tests that damage or delete a
 * file work on a temporary copy, so the others still read intact data. The rig tests hand loaded
 * presets to CameraRigBuilder and inspect the object tree and the references on the camera it
 * returns. The wind test measures the clip's raw samples.
 */
using System.Text.Json.Nodes;
using Kestro.Content.ChaseCamera;
using Kestro.Content.Data;
using Kestro.Engine;

namespace Kestro.Content.Tests.ChaseCamera;

public class CameraRigTests
{
    private static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    [Fact]
    public void TheShippedPresetsOfferNearFarAndHighViewsThatGrowWithTheCar()
    {
        // The list comes back in index order, which the positions 0, 1 and 2 below rely on;
        // presets after the third may be added freely.
        var presets = CameraPresetLoader.LoadAll(DataFolder);
        Assert.True(presets.Count >= 3);
        Assert.Equal(new[] { "Near chase", "Far chase", "High cinematic" }, presets.Take(3).Select(p => p.Settings.PresetName));
        var near = presets[0].Small.Position;
        var far = presets[1].Small.Position;
        var high = presets[2].Small.Position;
        Assert.True(far.Length() > near.Length() && high.Y > far.Y, "near, far and high views sit as their names say");
        foreach (var p in presets)
        {
            Assert.True(p.Small.Position.Z < 0f, $"{p.Settings.PresetName} looks at the car from behind");
            // Large is optional in the type, so its presence is checked before its value is read.
            Assert.NotNull(p.Large);
            Assert.True(p.Large!.Value.Position.Length() > p.Small.Position.Length(), $"{p.Settings.PresetName} backs off for large cars");
        }
    }

    /// <summary>
    /// Each row puts one bad value into an otherwise valid file. The value is JSON text, so a
    /// string needs its own quotes, and the expected message starts at the field name, just inside
    /// its opening quote. The first row works only while minTargetVehicleSize in 1-far.json is 3 or
    /// more.
    /// </summary>
    [Theory]
    [InlineData("maxTargetVehicleSize", "3", "maxTargetVehicleSize': expected a size above minTargetVehicleSize")]
    [InlineData("standardFov", "500", "standardFov': expected a number from 1 to 179")]
    [InlineData("shakeCameraRadius", "[0.1, 0.1, 0.1]", "shakeCameraRadius': expected two numbers")]
    [InlineData("small", "null", "small' is missing")]
    [InlineData("setPositionSpeed", "0", "setPositionSpeed': expected a number from 0.01")]
    [InlineData("enableRotation", "\"yes\"", "enableRotation': expected true or false")]
    public void ADamagedPresetFileNamesTheFileTheFieldAndTheExpectation(string field, string value, string message)
    {
        var folder = CopyPresets();
        var file = Path.Combine(folder, CameraPresetLoader.Folder, "1-far.json");
        // The preset files may hold comments, which the parser rejects by default; they are
        // skipped here and are gone from the rewritten file.
        var json = JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Parsing "null" yields a null node, so the field stays in the file with the value null,
        // and the loader is expected to report that as missing.
        json[field] = JsonNode.Parse(value);
        File.WriteAllText(file, json.ToJsonString());

        var e = Assert.Throws<DataFileException>(() => CameraPresetLoader.LoadAll(folder));
        Assert.Contains("1-far.json", e.Message);
        Assert.Contains(message, e.Message);

        using var log = new Log();
        // The same damage must not throw on this path: the caller gets exactly one preset to go on
        // with, and the log gets exactly one error.
        var fallback = CameraPresetLoader.LoadOrFallback(folder, log);
        Assert.Single(fallback);
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void AGapInThePresetIndicesIsNamed()
    {
        var folder = CopyPresets();
        // Index 2 is still there, so this is a hole in the numbering and not just a shorter list.
        File.Delete(Path.Combine(folder, CameraPresetLoader.Folder, "1-far.json"));
        Assert.Contains("index 1 is missing", Assert.Throws<DataFileException>(() => CameraPresetLoader.LoadAll(folder)).Message);
    }

    [Fact]
    public void TheRigHasTheNamedNodesInOrderWithAMarkerPairPerPreset()
    {
        var player = new SceneObject("PlayerController_Car_1");
        var presets = CameraPresetLoader.LoadAll(DataFolder);
        var camera = CameraRigBuilder.Build(player, presets, WindSound.Clip);

        var view = player.Find("Camera/HorizontalAngle/VerticalAngle/CameraView");
        Assert.NotNull(view);
        Assert.Same(camera.Object, player.Find("Camera"));
        Assert.Same(view, camera.CameraViewTransform);
        Assert.Same(camera.CameraShakeTransform, view!.Find(CameraRigBuilder.ShakeName));
        // Beside the shake node the view carries the weather, off until a level turns it on.
        Assert.False(view.Find("HR_Rain")!.ActiveSelf);
        Assert.False(view.Find("DropsSnow")!.ActiveSelf);
        // Single also demands that the main camera is the shake node's only child; a second child
        // makes it throw.
        Assert.Same(camera.MainCamera!.Object, camera.CameraShakeTransform!.Children.Single());
        Assert.Equal(presets.Count, camera.CameraPresets.Count);
        Assert.All(camera.CameraPresets, p =>
        {
            // Both markers must hang under the vertical rotation node, because their positions are
            // local to their parent.
            Assert.Same(camera.VerticalRotation, p.MinCameraLocalPosition!.Parent);
            Assert.Same(camera.VerticalRotation, p.MaxCameraLocalPosition!.Parent);
        });
        // The wind starts silent but set to loop.
        Assert.True(camera.SpeedWindSource is { Loop: true, Volume: 0f });
        Assert.Same(WindSound.Clip, camera.SpeedWindSource!.Clip);
        // Each layer is one bit of the mask, layer 10 being 1 << 10 = 1024. Layers in neither
        // list, such as 1, are not checked, so a new layer needs adding to one of them.
        foreach (var layer in new[] { 0, 10, 11, 12, 13, 15 }) Assert.True((camera.ObstacleMask & (1 << layer)) != 0, $"layer {layer} blocks the view");
        foreach (var layer in new[] { 8, 9, 14, 16, 17 }) Assert.False((camera.ObstacleMask & (1 << layer)) != 0, $"layer {layer} does not block the view");
    }

    [Fact]
    public void APlayerTemplateGetsTheShippedRigAndBindsIt()
    {
        var player = new SceneObject("PlayerController").AddComponent<PlayerController>();
        var camera = CameraRigBuilder.AddTo(player);
        // Assert.Single returns the one element, so this proves both that nothing else was
        // registered and that the entry is the new camera.
        Assert.Same(camera, Assert.Single(player.InitializeObjects));
        Assert.Equal(CameraPresetLoader.LoadAll(DataFolder).Count, camera.CameraPresets.Count);
        Assert.NotNull(camera.SpeedWindSource);
    }

    [Fact]
    public void TwoRigsFromTheSamePresetsDoNotShareTheirPresets()
    {
        var presets = CameraPresetLoader.LoadAll(DataFolder);
        var a = CameraRigBuilder.Build(new SceneObject("A"), presets, null);
        var b = CameraRigBuilder.Build(new SceneObject("B"), presets, null);
        // Both rigs come from one list, so the builder has to make new presets and markers for
        // each; shared ones would let a change in one rig show in the other.
        Assert.NotSame(a.CameraPresets[0], b.CameraPresets[0]);
        Assert.NotSame(a.CameraPresets[0].MinCameraLocalPosition, b.CameraPresets[0].MinCameraLocalPosition);
        // Built with a null clip, the rig has no wind source at all.
        Assert.Null(a.SpeedWindSource);
    }

    [Fact]
    public void TheWindLoopsWithoutAClickAndIsNeitherSilentNorClipped()
    {
        var samples = WindSound.Clip.Samples;
        Assert.Equal((int)(WindSound.LoopSeconds * WindSound.SampleRate), samples.Length);
        double sum = 0, stepSum = 0;
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * samples[i];
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
            // Starts at the second sample, as the first has none before it; the jump across the
            // loop's end is left out and judged separately below.
            if (i > 0) stepSum += MathF.Abs(samples[i] - samples[i - 1]);
        }
        var rms = Math.Sqrt(sum / samples.Length);
        // There is one step fewer than there are samples: 5 samples make 4 steps.
        var typicalStep = stepSum / (samples.Length - 1);
        Assert.InRange(rms, 0.05, 0.4);
        // Full scale is 1, so a higher peak would clip on playback.
        Assert.InRange(peak, 0.1f, 1f);
        // The wrap from the last sample to the first is no bigger a jump than the loop makes anywhere else.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) < 4 * typicalStep, $"wrap jump {MathF.Abs(samples[0] - samples[^1])} against a typical {typicalStep}");
    }

    /// <summary>
    /// Copies the shipped presets into a fresh temporary folder and returns its root, not the
    /// preset subfolder, because the loader looks for that subfolder itself. The random name keeps
    /// tests that run at the same time out of each other's files.
    /// </summary>
    private static string CopyPresets()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"kestro-camera-{Guid.NewGuid():N}");
        var target = Path.Combine(folder, CameraPresetLoader.Folder);
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(Path.Combine(DataFolder, CameraPresetLoader.Folder), "*.json"))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        return folder;
    }
}
