using Kestro.Content.Cars;
using Kestro.Content.Sounds;
using Kestro.Engine;

namespace Kestro.Content.Scenes.SoundCheck;

/// <summary>Scenes to listen to the sound set by: a car revving from idle to its limiter in neutral with a crate
/// dropped on its roof afterwards, and a level's music on its own.</summary>
public static class SoundCheckScene
{
    public const string EngineName = "engine-rev";
    public const string MusicName = "level-music";
    /// <summary>The car that revs: the V8, whose low firing note is easy to follow.</summary>
    public const int CarIndex = 2;
    /// <summary>The level whose music plays: the first, whose beat once clicked.</summary>
    public const int MusicLevel = 1;
    /// <summary>Seconds into the music scene at which the loop wraps round.</summary>
    public const float JoinAfterSeconds = 1.5f;

    public static void BuildEngine(SceneBuildContext ctx)
    {
        var ground = ctx.Create("Ground");
        ground.Layer = Layers.Road;
        ground.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        ground.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(60f, 1f, 60f));
        ground.AddComponent<MeshRenderer>().Material = new Material("Asphalt", Color.FromHex("#3b3d42"));
        ground.AddComponent(new ObjectGroundEntity { GroundConfig = Surfaces.Surfaces.Asphalt() });
        var sun = ctx.Create("Sun");
        sun.LocalRotation = Rotations.Euler(50f, 30f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional });
        var camera = ctx.Create("Camera");
        camera.SetPositionAndRotation(new Vector3(0f, 5f, -12f), Rotations.Euler(15f, 0f, 0f));
        camera.AddComponent<Camera>();

        var car = CarCatalog.Build(CarIndex);
        // Neutral with a manual box: the revs follow the throttle alone, and the brake holds the car.
        var gearbox = car.Gearbox;
        car.Gearbox = new GearboxConfig
        {
            AutomaticGearBox = false,
            GearsRatio = gearbox.GearsRatio,
            MainRatio = gearbox.MainRatio,
            ReversGearRatio = gearbox.ReversGearRatio,
        };
        car.Object.AddComponent(new RevSchedule());
        car.Object.AddComponent<AudioListener>();
        car.Object.LocalPosition = new Vector3(0f, 0.6f, 0f);
        ctx.Add(car.Object);
    }

    public static void BuildMusic(SceneBuildContext ctx)
    {
        ctx.Create("Listener").AddComponent<AudioListener>();
        var clip = LevelSounds.MusicFor(MusicLevel);
        var source = LevelSounds.MusicObject(ctx, clip).GetComponent<AudioSource>()!;
        source.Volume = 1f;
        // Start near the end, so that a short listen crosses the loop's join as well as its beats.
        source.PlaybackTime = clip.Length - JoinAfterSeconds;
    }

    /// <summary>The engine scene's driver: a second at idle, a steady climb to the limiter, a moment on it, then the
    /// throttle off and a crate falling on the roof.</summary>
    public sealed class RevSchedule : Component, ICarControl
    {
        public const float IdleSeconds = 0.8f, ClimbSeconds = 2.2f, HoldSeconds = 0.4f, DropAfterSeconds = 0.1f, DropHeight = 7f;
        /// <summary>Free revs settle where rpm = (rpm + headroom) × throttle.</summary>
        private const float FreeRevHeadroom = 1000f;

        private CarController? _car;
        private bool _dropped;

        public float Acceleration { get; private set; }
        public float BrakeReverse => 1f;
        public float Horizontal => 0f;
        public float Pitch => 0f;
        public bool HandBrake => false;
        public bool Boost => false;

        protected override void OnStart() => _car = GetComponent<CarController>();

        protected override void OnUpdate()
        {
            if (_car is null) return;
            var t = Time.Time;
            var climbEnd = IdleSeconds + ClimbSeconds;
            if (t < IdleSeconds) Acceleration = 0f;
            else if (t < climbEnd)
            {
                var rpm = _car.MinRPM + (_car.Engine.CutOffRPM - _car.MinRPM) * (t - IdleSeconds) / ClimbSeconds;
                Acceleration = rpm / (rpm + FreeRevHeadroom);
            }
            else if (t < climbEnd + HoldSeconds) Acceleration = 1f;
            else Acceleration = 0f;
            if (!_dropped && t >= climbEnd + HoldSeconds + DropAfterSeconds)
            {
                _dropped = true;
                DropCrate();
                Log.Info($"Sound check: crate dropped at {t:0.00} s");
            }
        }

        private void DropCrate()
        {
            var crate = new SceneObject("Crate") { Layer = Layers.Obstacles };
            crate.LocalPosition = Object.Position + Vector3.UnitY * DropHeight;
            crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            crate.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(Vector3.One);
            crate.AddComponent<MeshRenderer>();
            crate.AddComponent<RigidBody>().Mass = 300f;
            Host.ActiveScene.Add(crate);
        }
    }
}
