/*
 * Assembles a trailer of either kind in code, from fixed dimensions that both kinds share. Build
 * places the deck, drawbar and coupler first, since the leg's height is worked out from the
 * drawbar's slope, then adds the load bed, connector, leg, wheels and lamps. Part makes the drawn
 * pieces and Lamp wraps one for lighting, while colliders go only on the deck, box, leg and
 * connector trigger. The TrailerController comes last because it is handed the wheels, connector,
 * leg, centre of mass and lighting made before it.
 */
using Kestro.Content.Cars;
using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Trailers;

/// <summary>Builds a trailer template: chassis with a drawbar, one axle, a support leg under the nose, the connector
/// with its trigger, rear lamps and, for the box trailer, its box. Like a car's template the tree is detached.
/// The root sits on the ground; +z points to the coupler.</summary>
public static class TrailerCatalog
{
    public const string ConnectorName = "Connector", ConnectorTriggerName = "ConnectorTrigger", SupportName = "SupportLeg";
    /// <summary>
    /// At rest a tyre's top is 2 × 0.3 = 0.6 m up, just under the deck's underside at 0.61 m, so a
    /// larger WheelRadius needs a higher DeckHeight.
    /// </summary>
    public const float WheelRadius = 0.3f, SuspensionTravel = 0.2f, SuspensionDrop = 0.07f, RideFrequency = 1.8f, DampingRatio = 0.45f;
    public const float WheelMass = 15f, MaxBrakeTorque = 900f;
    /// <summary>Coupler height above the ground when the trailer stands level on its leg (m), near the cars' hitch heights.</summary>
    public const float CouplerHeight = 0.4f;
    /// <summary>Trigger round the coupler: a car's hitch zone overlapping it puts the trailer in reach (m).</summary>
    public const float ConnectorTriggerRadius = 0.3f;
    /// <summary>How far the leg lifts when coupled (m).</summary>
    public const float LegLift = 0.3f;

    /// <summary>
    /// DeckHeight is the middle of the deck's thickness, not its top: the deck spans 0.61 to 0.71
    /// m.
    /// </summary>
    private const float DeckWidth = 1.9f, DeckLength = 3.4f, DeckThickness = 0.1f, DeckHeight = 0.66f, TrackWidth = 1.75f;
    private const float AxleZ = -0.35f, DrawbarLength = 1.3f, RailHeight = 0.22f, RailThickness = 0.05f;
    /// <summary>
    /// LegZ is measured forward from the deck's front edge, not from the root, and must stay below
    /// DrawbarLength for the leg to stand under the bar.
    /// </summary>
    private const float LegZ = 0.55f, LegWidth = 0.08f;
    private static readonly Vector3 BoxSize = new(1.86f, 1.6f, 3.3f);
    private static readonly Color ChassisColour = new(0.2f, 0.21f, 0.23f), DeckColour = new(0.55f, 0.4f, 0.25f);
    private static readonly Color BoxColour = new(0.85f, 0.86f, 0.88f), TyreColour = new(0.11f, 0.11f, 0.12f);
    private static readonly Color TailLens = new(0.72f, 0.05f, 0.04f), BrakeLens = new(0.55f, 0.03f, 0.03f), TurnLens = new(0.85f, 0.45f, 0.08f);

    /// <summary>Mass of each kind (kg).</summary>
    public static float MassOf(TrailerKind kind) => kind == TrailerKind.Box ? 700f : 450f;

    public static string NameOf(TrailerKind kind) => kind == TrailerKind.Box ? "Box Trailer" : "Flat-bed Trailer";

    /// <summary>A new detached trailer of <paramref name="kind"/>.</summary>
    public static TrailerController Build(TrailerKind kind)
    {
        var name = NameOf(kind);
        var root = new SceneObject(name) { Layer = Layers.Vehicles };
        var chassis = new Material($"{name} Chassis", ChassisColour) { Specular = 0.3f };
        var front = DeckLength * 0.5f;
        var deck = Part(root, "Deck", new Vector3(0f, DeckHeight, 0f), MeshShapes.Box(new Vector3(DeckWidth, DeckThickness, DeckLength), 4), new Material($"{name} Deck", DeckColour));
        deck.AddComponent<BoxCollider>().Size = new Vector3(DeckWidth, DeckThickness, DeckLength);
        // The drawbar runs from under the deck's front down to the coupler.
        var couplerZ = front + DrawbarLength;
        // With a 3.4 m deck the front edge is at z = 1.7, so the bar starts at (0.56, 1.5) in
        // height and z, tucked 0.2 m under the deck, and ends at the coupler at (0.4, 3.0).
        var barStart = new Vector3(0f, DeckHeight - DeckThickness, front - 0.2f);
        var coupler = new Vector3(0f, CouplerHeight, couplerZ);
        var bar = Part(root, "Drawbar", (barStart + coupler) * 0.5f, MeshShapes.Box(new Vector3(0.12f, 0.1f, Vector3.Distance(barStart, coupler))), chassis);
        // A positive turn about x dips the +z end. Here the bar drops 0.16 m over 1.5 m, about 6.1
        // degrees. The mesh is as long as the straight distance between the two ends, so it meets
        // both once tilted.
        bar.LocalRotation = Rotations.Euler(MathF.Atan2(barStart.Y - coupler.Y, coupler.Z - barStart.Z) * GameMath.Rad2Deg, 0f, 0f);
        Part(root, "Coupler", coupler, MeshShapes.Box(new Vector3(0.14f, 0.1f, 0.2f)), chassis);
        if (kind == TrailerKind.Box)
        {
            // Half the deck's thickness plus half the box's height puts the box's floor on the
            // deck's top: its middle is at 0.66 + 0.05 + 0.8 = 1.51 m.
            var box = Part(root, "Box", new Vector3(0f, DeckHeight + DeckThickness * 0.5f + BoxSize.Y * 0.5f, -0.02f), MeshShapes.Box(BoxSize, 3), new Material($"{name} Box", BoxColour) { Specular = 0.4f });
            box.AddComponent<BoxCollider>().Size = BoxSize;
        }
        else
        {
            var rails = new Material($"{name} Rails", ChassisColour);
            // Half a thickness is taken off so that each rail's outer face is flush with the
            // deck's side. The rails and headboard are drawn only and get no collider.
            foreach (var side in new[] { -1f, 1f })
                Part(root, "Rail", new Vector3(side * (DeckWidth - RailThickness) * 0.5f, DeckHeight + RailHeight * 0.5f, 0f), MeshShapes.Box(new Vector3(RailThickness, RailHeight, DeckLength)), rails);
            Part(root, "Headboard", new Vector3(0f, DeckHeight + RailHeight, front - RailThickness * 0.5f), MeshShapes.Box(new Vector3(DeckWidth, RailHeight * 2f, RailThickness)), rails);
        }

        var connector = new SceneObject(ConnectorName, root) { Layer = Layers.Vehicles, LocalPosition = coupler };
        // The trigger has a node of its own because its layer differs from the connector's; with
        // no offset set, it is centred on the coupler.
        var triggerNode = new SceneObject(ConnectorTriggerName, connector) { Layer = Layers.TrailerConnectors };
        var trigger = triggerNode.AddComponent<SphereCollider>();
        trigger.Radius = ConnectorTriggerRadius;
        trigger.IsTrigger = true;

        // The leg stands on the ground under the drawbar; its foot holds the nose up while uncoupled.
        var legHeight = CouplerHeight + (DeckHeight - DeckThickness - CouplerHeight) * (couplerZ - (front + LegZ)) / (couplerZ - barStart.Z);
        // The drawbar's height above the leg, interpolated between its two ends: 0.4 + 0.16 × 0.75
        // / 1.5 = 0.48 m. Placing the middle at half that height puts the foot at 0 and the top on
        // the bar's centre line.
        var lowered = new Vector3(0f, legHeight * 0.5f, front + LegZ);
        var leg = Part(root, SupportName, lowered, MeshShapes.Box(new Vector3(LegWidth, legHeight, LegWidth)), chassis);
        // The collider is twice as wide as the drawn leg, 0.16 m against 0.08 m, but equally tall,
        // so the foot stays at ground level.
        leg.AddComponent<BoxCollider>().Size = new Vector3(LegWidth * 2f, legHeight, LegWidth * 2f);

        var wheels = new Wheel[2];
        var tyre = MeshShapes.Cylinder(WheelRadius, 0.2f, 20);
        // Both wheel views share this one mesh, so it is turned once here, before the loop;
        // turning it per wheel would tip it twice.
        TurnAxleToX(tyre);
        var rubber = new Material($"{name} Tyre", TyreColour) { Specular = 0.05f };
        var mass = MassOf(kind);
        // The share of the mass each wheel's spring and damper are tuned for: 202.5 kg on the flat
        // bed and 315 kg on the box. The two wheels together account for 90 % of the trailer.
        var sprung = mass * 0.45f;
        var spring = Suspension.SpringForFrequency(sprung, RideFrequency);
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var rest = new Vector3(side * TrackWidth * 0.5f, WheelRadius, AxleZ);
            // The node sits SuspensionDrop below the wheel's rest height, at 0.23 m, and
            // TargetPosition states the same drop as a fraction of the travel, 0.07 / 0.2 = 0.35.
            // Change the two together.
            var node = new SceneObject(i == 0 ? "WheelL" : "WheelR", root) { Layer = Layers.Wheels, LocalPosition = rest - new Vector3(0f, SuspensionDrop, 0f) };
            node.AddComponent(new PhysicsWheel
            {
                Radius = WheelRadius,
                Mass = WheelMass,
                SuspensionDistance = SuspensionTravel,
                TargetPosition = SuspensionDrop / SuspensionTravel,
                Spring = spring,
                Damper = Suspension.DamperForRatio(spring, sprung, DampingRatio),
                CastLayerMask = Layers.WheelCastMask,
            });
            // The view hangs from the root rather than the wheel node, so it starts at the
            // undropped rest height and takes the root's layer, not the wheels'.
            var view = Part(root, node.Name + "View", rest, tyre, rubber);
            wheels[i] = node.AddComponent(new Wheel { MaxBrakeTorque = MaxBrakeTorque, WheelView = view });
        }

        // Lamps sit 0.02 m behind the deck's rear edge, level with its underside.
        var rearZ = -DeckLength * 0.5f - 0.02f;
        var lampY = DeckHeight - DeckThickness * 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            var tag = side < 0f ? "Left" : "Right";
            CarLights.Lamp(Lamp(root, $"TailLight{tag}", new Vector3(side * 0.75f, lampY, rearZ), new Vector3(0.09f, 0.045f, 0.03f), TailLens), CarLightType.Main, CarLights.TailGlow, soft: true);
            CarLights.Lamp(Lamp(root, $"BrakeLight{tag}", new Vector3(side * 0.56f, lampY, rearZ), new Vector3(0.07f, 0.04f, 0.03f), BrakeLens), CarLightType.Brake, CarLights.BrakeGlow);
            CarLights.Lamp(Lamp(root, $"TurnRear{tag}", new Vector3(side * 0.89f, lampY, rearZ), new Vector3(0.05f, 0.04f, 0.03f), TurnLens), side < 0f ? CarLightType.TurnLeft : CarLightType.TurnRight, CarLights.TurnGlow);
        }
        var lighting = root.AddComponent<CarLighting>();

        root.AddComponent<RigidBody>().Mass = mass;
        root.GetComponent<RigidBody>()!.Interpolate = true;
        // The centre of mass is 0.4 m ahead of the axle (z 0.05 against -0.35), so an uncoupled
        // trailer leans on its leg rather than tipping back. Moving the axle forward past it would
        // reverse that. Both kinds use the same point.
        var com = new SceneObject("COM", root) { LocalPosition = new Vector3(0f, DeckHeight - 0.15f, 0.05f) };
        var trailer = root.AddComponent(new TrailerController
        {
            VehicleName = name,
            COM = com,
            Wheels = wheels,
            TrailerConnectorPosition = connector,
            TrailerSupportObject = leg,
            DisconnectedSupportPosition = lowered,
            ConnectedSupportPosition = lowered + new Vector3(0f, LegLift, 0f),
            CarLighting = lighting,
        });
        Sounds.CarSounds.AttachVehicle(trailer);
        return trailer;
    }

    /// <summary>
    /// The CarLamp gets the same material that was given to the part, along with the part's
    /// renderer.
    /// </summary>
    private static CarLamp Lamp(SceneObject root, string name, Vector3 at, Vector3 half, Color lens)
    {
        var material = CarMaterials.Lamp($"{root.Name} {name}", lens);
        var lamp = Part(root, name, at, CarExtras.LampMesh($"{root.Name} {name}", half), material);
        return new CarLamp(lamp, lamp.GetComponent<MeshRenderer>()!, material);
    }

    /// <summary>
    /// A quarter turn about z carries the cylinder's y axis onto x, the direction of the axle.
    /// </summary>
    private static void TurnAxleToX(Mesh cylinder) => cylinder.Rotate(Rotations.Euler(0f, 0f, 90f));

    /// <summary>
    /// The new part copies its parent's layer as it is at that moment, so the parent's layer has to
    /// be set first. The position is local to the parent.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var part = new SceneObject(name, parent) { Layer = parent.Layer, LocalPosition = at };
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
        return part;
    }
}
