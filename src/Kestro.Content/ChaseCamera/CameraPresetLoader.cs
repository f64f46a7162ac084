using Kestro.Content.Data;
using Kestro.Engine;
using CameraPreset = Kestro.CameraController.CameraPreset;

// Not Kestro.Content.Camera: a namespace of that name would hide the engine's Camera type from all content code.
namespace Kestro.Content.ChaseCamera;

/// <summary>A view pose relative to the camera's pitch node: position in metres, rotation as Euler degrees.</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 EulerDegrees)
{
    public Quaternion Rotation => Rotations.Euler(EulerDegrees);
}

/// <summary>One preset as designed: its settings and the view poses for small and (optionally) large cars.</summary>
public sealed record CameraPresetDefinition(int Index, CameraPreset Settings, CameraPose Small, CameraPose? Large);

/// <summary>Reads the camera presets (data/camera/*.json) with checks on every field.</summary>
public static class CameraPresetLoader
{
    public const string Folder = "camera";
    private const float MaxPoseDistance = 500f;
    private const float MaxCarSize = 1000f;
    private const float MaxRate = 1000f;
    private const float MaxPitch = 89f;
    private const float MinFov = 1f, MaxFov = 179f;
    private const float MaxShakeRadius = 5f;
    private const float MaxSpeed = 1000f;

    /// <summary>The data folder shipped beside the game.</summary>
    public static string ShippedDataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Every preset file of the data folder, ordered by index; indices must run 0, 1, 2 ... without gaps.</summary>
    public static List<CameraPresetDefinition> LoadAll(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, Folder);
        if (!Directory.Exists(folder)) throw new DataFileException($"{folder}: the camera preset folder is missing");
        var presets = new List<CameraPresetDefinition>();
        foreach (var file in Directory.GetFiles(folder, "*.json")) presets.Add(Read(DataObject.Load(file)));
        if (presets.Count == 0) throw new DataFileException($"{folder}: holds no camera preset file");
        presets.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        for (var i = 0; i < presets.Count; i++)
            if (presets[i].Index != i) throw new DataFileException($"{folder}: camera preset indices must run 0 to {presets.Count - 1}; index {i} is {(presets[i].Index > i ? "missing" : "used twice")}");
        return presets;
    }

    /// <summary>The presets of <paramref name="dataFolder"/>; when they cannot be read, the reason is logged and one
    /// built-in chase view is used so that the game still has a camera.</summary>
    public static List<CameraPresetDefinition> LoadOrFallback(string dataFolder, Log? log = null)
    {
        try { return LoadAll(dataFolder); }
        catch (DataFileException e)
        {
            var message = $"Camera presets not loaded, using the built-in chase view: {e.Message}";
            // Templates may be built before any engine runs; the console still tells the developer.
            if ((log ?? EngineHost.Current?.Log) is { } target) target.Error(message);
            else Console.Error.WriteLine(message);
            return new List<CameraPresetDefinition> { Fallback() };
        }
    }

    /// <summary>A plain chase view for when the designed presets are unreadable.</summary>
    public static CameraPresetDefinition Fallback() => new(0,
        new CameraPreset { PresetName = "Chase", EnableRotation = true, MinTargetVehicleSize = 4f, MaxTargetVehicleSize = 20f },
        new CameraPose(new Vector3(0f, 1.6f, -6f), new Vector3(9f, 0f, 0f)),
        new CameraPose(new Vector3(0f, 5f, -18f), new Vector3(12f, 0f, 0f)));

    public static CameraPresetDefinition Read(DataObject o)
    {
        var p = new CameraPreset { PresetName = o.String("name") };
        p.MinTargetVehicleSize = o.Float("minTargetVehicleSize", p.MinTargetVehicleSize, 0f, MaxCarSize);
        p.MaxTargetVehicleSize = o.Float("maxTargetVehicleSize", p.MaxTargetVehicleSize, 0f, MaxCarSize);
        if (!(p.MinTargetVehicleSize < p.MaxTargetVehicleSize))
            throw o.Error("maxTargetVehicleSize", $"a size above minTargetVehicleSize {p.MinTargetVehicleSize}", p.MaxTargetVehicleSize.ToString(System.Globalization.CultureInfo.InvariantCulture));

        p.EnableGForceOffset = o.Bool("enableGForceOffset", p.EnableGForceOffset);
        p.AccelerationGForceMultiplier = o.Float("accelerationGForceMultiplier", p.AccelerationGForceMultiplier, 0f, MaxRate);
        p.BrakeGForceMultiplier = o.Float("brakeGForceMultiplier", p.BrakeGForceMultiplier, 0f, MaxRate);
        p.GForceLerp = o.Float("gForceLerp", p.GForceLerp, 0f, 1f);

        p.EnableVelocityOffset = o.Bool("enableVelocityOffset", p.EnableVelocityOffset);
        p.SetPositionSpeed = o.Float("setPositionSpeed", p.SetPositionSpeed, 0.01f, MaxRate);
        p.RotatedManuallySetPositionSpeed = o.Float("rotatedManuallySetPositionSpeed", p.RotatedManuallySetPositionSpeed, 0.01f, MaxRate);
        p.VelocityMultiplier = o.Float("velocityMultiplier", p.VelocityMultiplier, -10f, 10f);

        p.EnableRotation = o.Bool("enableRotation", p.EnableRotation);
        p.MinVerticalAngle = o.Float("minVerticalAngle", p.MinVerticalAngle, -MaxPitch, MaxPitch);
        p.MaxVerticalAngle = o.Float("maxVerticalAngle", p.MaxVerticalAngle, p.MinVerticalAngle, MaxPitch);
        p.MinDistanceForRotation = o.Float("minDistanceForRotation", p.MinDistanceForRotation, 0f, MaxPoseDistance);
        p.SetRotationSpeed = o.Float("setRotationSpeed", p.SetRotationSpeed, 0f, MaxRate);
        p.AdditionalRotationMultiplier = o.Float("additionalRotationMultiplier", p.AdditionalRotationMultiplier, -1f, 1f);

        p.StandardFOV = o.Float("standardFov", p.StandardFOV, MinFov, MaxFov);
        p.BoostFOV = o.Float("boostFov", p.BoostFOV, MinFov, MaxFov);
        p.ChangeFovSpeed = o.Float("changeFovSpeed", p.ChangeFovSpeed, 0f, MaxRate);

        p.EnableShake = o.Bool("enableShake", p.EnableShake);
        if (o.Has("shakeCameraRadius"))
        {
            var r = o.Floats("shakeCameraRadius");
            if (r.Length != 2 || r[0] < 0f || r[1] < 0f || r[0] > MaxShakeRadius || r[1] > MaxShakeRadius)
                throw o.Error("shakeCameraRadius", $"two numbers [x, y] from 0 to {MaxShakeRadius}", $"{r.Length} numbers");
            p.ShakeCameraRadius = new Vector2(r[0], r[1]);
        }
        p.ShakeSpeed = o.Float("shakeSpeed", p.ShakeSpeed, 0f, MaxRate);
        p.MinSpeedForStartShake = o.Float("minSpeedForStartShake", p.MinSpeedForStartShake, 0f, MaxSpeed);
        p.MaxSpeedForMaxShake = o.Float("maxSpeedForMaxShake", p.MaxSpeedForMaxShake, p.MinSpeedForStartShake, MaxSpeed);

        var small = ReadPose(o.Object("small"));
        CameraPose? large = o.Has("large") ? ReadPose(o.Object("large")) : null;
        return new CameraPresetDefinition(o.Int("index", 0, 63), p, small, large);
    }

    private static CameraPose ReadPose(DataObject o)
    {
        var position = o.Vector3("position");
        if (position.Length() > MaxPoseDistance) throw o.Error("position", $"a point within {MaxPoseDistance} m of the car", $"{position.Length():0.#} m away");
        var rotation = o.Has("rotation") ? o.Vector3("rotation") : Vector3.Zero;
        return new CameraPose(position, rotation);
    }
}
