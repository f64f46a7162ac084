using Kestro.Content.Ui.Pause;
using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>The first levels' driving hints: a sign above the start that says which keys (or, on a touch screen,
/// which buttons) drive, brake, hold the hand brake and change the view, turned to the camera, and fading away once
/// the car has driven out of the start zone.</summary>
public static class DrivingHints
{
    public const string Name = "Driving Hints";
    public const int LastLevelWithHints = 3;
    private static readonly Vector3 ZoneSize = new(14f, 6f, 16f);
    private const float SignHeight = 3.2f, SignAhead = 9f, FontSize = 22f;
    private static readonly Vector3 BoardSize = new(5.2f, 1.9f, 0.12f);
    private static readonly Color BoardColour = Color.FromHex("#1B2A44");

    public static DisappearingText Add(SceneBuildContext ctx)
    {
        SceneObject? start = null;
        foreach (var root in ctx.Roots)
            if (root.Name == LevelBuilder.StartName) start = root;
        var origin = start?.Position ?? Vector3.Zero;
        var rotation = start?.Rotation ?? Quaternion.Identity;

        var zone = ctx.Create(Name);
        zone.SetPositionAndRotation(origin + Vector3.Transform(new Vector3(0f, ZoneSize.Y * 0.5f, 0f), rotation), rotation);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = ZoneSize;
        box.IsTrigger = true;

        var sign = new SceneObject("Hint Sign", zone);
        sign.Position = origin + Vector3.Transform(new Vector3(0f, SignHeight, SignAhead), rotation);
        // A board behind the words that turns to the player's camera wherever the chase camera swings.
        var board = new SceneObject("Board", sign);
        board.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(BoardSize);
        board.AddComponent<MeshRenderer>().Material = new Material("Hint Board", BoardColour);
        var label = sign.AddComponent(new WorldLabel { FontSize = FontSize, Text = Hint(ctx.Host) });
        sign.AddComponent(new LookAtComponent { UpWorld = Direction.up });
        sign.AddComponent<SignTarget>();
        return zone.AddComponent(new DisappearingText { Text = label, Action = DisappearingText.DisappearAction.LeaveZone });
    }

    /// <summary>The hint's lines, with the keys in force when the level starts.</summary>
    public static string Hint(EngineHost host)
    {
        var bindings = host.Input.Bindings;
        if (host.Platform.IsMobile)
            return "Hold the pedal buttons to drive and brake\nArrows steer, the hand-brake button slides\nThe camera button changes the view";
        string Keys(string name, bool negative = false) => Ui.Settings.SettingsScreenBuilder.KeyNamesOf(bindings, new KeySlot(name, negative));
        return $"{Keys(DefaultInputBindings.Vertical)} drive   {Keys(DefaultInputBindings.Vertical, true)} brake\n" +
               $"{Keys(DefaultInputBindings.HandBrake)} hand brake   {Keys(DefaultInputBindings.ChangeView)} change view\n" +
               "Esc pauses";
    }
}

/// <summary>Points the sign's look-at at the main camera once the player's camera exists.</summary>
public sealed class SignTarget : Component
{
    private LookAtComponent? _look;

    protected override void OnStart() => _look = GetComponent<LookAtComponent>();

    protected override void OnUpdate()
    {
        if (_look is null || _look.LookAtTransform is { IsLive: true }) return;
        if (Host.Rendering.ActiveCamera is { } camera) _look.LookAtTransform = camera.Object;
    }
}
