/*
 * Assembles the player's bus from primitive shapes under one root object and hands back a BusParts
 * holding the pieces that other code drives. Build makes the root and calls one helper per area;
 * the helpers hang their parts on the root, in its local metres, and store in the shared BusParts
 * whatever must later be switched, animated or played. The wheel pivots and the steering wheel
 * have to exist before the VehicleController is wired at the end of Build. Beams, extra light,
 * rain, confetti, both cameras and both passenger groups start inactive and appear only when
 * switched on through BusParts.
 */
using System.Numerics;
using Busline.Platform;

namespace Busline.Game;

/// <summary>
/// Builds the player's bus: a 12 m by 2.5 m body wearing the shared bus material, windows, wheels (the front
/// ones steer), a door on the right that an animator opens and closes ("Open" and "Close"), lamps wearing the
/// four lamp materials, an interior for the inside view, the driving components, its sounds, the headlight
/// beams, the extra light, rain and the finish confetti. The bus faces +z with its origin on the ground at the
/// middle of its wheelbase footprint.
/// </summary>
public static class BusBuilder
{
    /// <summary>Length of the body in metres.</summary>
    public const float Length = 12f;

    /// <summary>Width of the body in metres.</summary>
    public const float Width = 2.5f;

    /// <summary>Local position of the door leaf when closed.</summary>
    public static readonly Vector3 DoorClosed = new(1.255f, 1.75f, 4.75f);

    /// <summary>Local position of the door leaf when open (slid out and back along the body).</summary>
    public static readonly Vector3 DoorOpen = new(1.42f, 1.75f, 3.55f);

    /// <summary>Creates the bus at the origin.</summary>
    public static BusParts Build(World world)
    {
        var parts = new BusParts();
        var bus = new GameObject(world, "Bus") { Tag = "Player" };
        parts.Root = bus;

        // The box spans 0.5 m to 3.2 m in height (1.85 ± 1.35). The sizes and offsets below are
        // chosen against these faces, so moving one of them means moving the trim, lamps and door
        // too.
        var body = Scenery.Part(bus, "Body", PrimitiveShape.Box, new Vector3(0, 1.85f, 0), new Vector3(Width, 2.7f, Length), BusMaterials.Body);
        _ = body;
        var glass = SceneAssets.Material("mat.bus.glass", () => new Material("mat.bus.glass", new Color(0.1f, 0.14f, 0.19f)));
        var black = SceneAssets.Plain("mat.bus.black", new Color(0.08f, 0.08f, 0.09f));
        var grey = SceneAssets.Plain("mat.bus.grey", new Color(0.55f, 0.57f, 0.6f));
        // 4 cm wider than the body, so the glass stands 2 cm proud on each side instead of lying
        // in the same plane as the wall. It runs from z -5.1 to 4.1 and so ends just behind the
        // closed door, which begins at 4.125.
        Scenery.Part(bus, "Windows", PrimitiveShape.Box, new Vector3(0, 2.38f, -0.5f), new Vector3(Width + 0.04f, 0.95f, 9.2f), glass);
        Scenery.Part(bus, "Windscreen", PrimitiveShape.Box, new Vector3(0, 2.15f, Length / 2 + 0.005f), new Vector3(2.3f, 1.45f, 0.04f), glass);
        Scenery.Part(bus, "RearWindow", PrimitiveShape.Box, new Vector3(0, 2.5f, -Length / 2 - 0.005f), new Vector3(2.1f, 0.75f, 0.04f), glass);
        Scenery.Part(bus, "RoofUnit", PrimitiveShape.Box, new Vector3(0, 3.35f, -1.2f), new Vector3(1.7f, 0.32f, 3.2f), grey);
        Scenery.Part(bus, "BumperFront", PrimitiveShape.Box, new Vector3(0, 0.62f, Length / 2 + 0.06f), new Vector3(Width, 0.34f, 0.14f), black);
        Scenery.Part(bus, "BumperRear", PrimitiveShape.Box, new Vector3(0, 0.62f, -Length / 2 - 0.06f), new Vector3(Width, 0.34f, 0.14f), black);
        Scenery.Part(bus, "Skirt", PrimitiveShape.Box, new Vector3(0, 0.55f, 0), new Vector3(Width + 0.02f, 0.2f, Length - 0.2f), black);
        // The emission keyword is switched on here, so the sign glows from the start, unlike the
        // lamp materials made by Lamp.
        var sign = SceneAssets.Material("mat.bus.sign", () =>
        {
            var m = new Material("mat.bus.sign", new Color(1f, 0.55f, 0.05f)) { EmissionColor = new Color(1f, 0.5f, 0.05f) };
            m.EnableKeyword(Material.EmissionKeyword);
            return m;
        });
        Scenery.Part(bus, "DestinationSign", PrimitiveShape.Box, new Vector3(0, 3.0f, Length / 2 + 0.01f), new Vector3(1.9f, 0.3f, 0.04f), sign);
        Mirror(bus, -1, black);
        Mirror(bus, 1, black);

        Wheels(bus, parts, black, grey);
        Door(bus, parts, glass, grey);
        Lamps(bus, parts);
        // The steering wheel's transform is kept until the VehicleController that needs it has
        // been added below.
        var steering = Interior(bus, parts);
        Extras(bus, parts);
        Sounds(bus, parts);

        // The rigid body sits on the root, so parts and sounds all move with it. parking_chance
        // looks for a Rigidbody on its own object and raises the small drag set here to 15 when
        // the level fails.
        parts.Body = bus.AddComponent<Rigidbody>();
        parts.Body.Mass = 11000;
        parts.Body.Drag = 0.01f;
        var box = bus.AddComponent<BoxCollider>();
        box.Size = new Vector3(Width, 3.2f, Length);
        parts.Gear = bus.AddComponent<GearButton>();
        parts.Vehicle = bus.AddComponent<VehicleController>();
        parts.Vehicle.Gear = parts.Gear;
        // Must equal the distance between the axles placed in Wheels: 3.6 - (-2.9) = 6.5. The
        // radius below is likewise half the 1 m tyre and the height of the wheel pivots; change
        // them together.
        parts.Vehicle.Wheelbase = 6.5f;
        parts.Vehicle.WheelRadius = 0.5f;
        parts.Vehicle.SteeringWheel = steering;
        // The pivots are looked up by the exact names given in Wheels. The ! only silences the
        // compiler, so a renamed wheel is not reported here.
        foreach (var name in new[] { "Wheel FL", "Wheel FR" }) parts.Vehicle.FrontWheels.Add(bus.Transform.Find(name)!);
        foreach (var name in new[] { "Wheel RL", "Wheel RR" }) parts.Vehicle.RearWheels.Add(bus.Transform.Find(name)!);
        return parts;
    }

    /// <summary>
    /// Adds one mirror; side is -1 for left and 1 for right. The 0.5 m arm is centred 0.25 m
    /// outside the body wall, so its inner end just touches the wall.
    /// </summary>
    private static void Mirror(GameObject bus, float side, Material black)
    {
        var arm = Scenery.Part(bus, side < 0 ? "MirrorLeft" : "MirrorRight", PrimitiveShape.Box,
            new Vector3(side * (Width / 2 + 0.25f), 2.6f, Length / 2 - 0.1f), new Vector3(0.5f, 0.06f, 0.06f), black);
        // A child of the scaled arm, so these numbers are multiples of the arm's size: -6 × 0.06
        // hangs it 0.36 m below the arm, and the glass measures 0.15 by 0.48 by 0.12 m.
        Scenery.Part(arm, "Glass", PrimitiveShape.Box, new Vector3(side * 0.5f, -6f, 0), new Vector3(0.3f, 8f, 2f), black);
    }

    /// <summary>
    /// Builds four unscaled pivots as direct children of the bus, which is where Build looks for
    /// them. Scaling a pivot would distort the tyre, hub and spoke inside it.
    /// </summary>
    private static void Wheels(GameObject bus, BusParts parts, Material black, Material grey)
    {
        foreach (var (name, x, z) in new[] { ("Wheel FL", -1.02f, 3.6f), ("Wheel FR", 1.02f, 3.6f), ("Wheel RL", -1.02f, -2.9f), ("Wheel RR", 1.02f, -2.9f) })
        {
            // The pivot turns (steer and spin); the tyre lies on its side inside it.
            var pivot = Scenery.Empty(bus, name, new Vector3(x, 0.5f, z));
            // A cylinder's axis is its y axis; a quarter turn about z lays it along x, the axle.
            // The y size of tyre and hub is therefore their width across the bus.
            var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            Scenery.Part(pivot, "Tyre", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.0f, 0.34f, 1.0f), black, side);
            // Shifted 3 cm outwards, away from the bus's centre line: the outer face lies 0.21 m
            // from the pivot against the tyre's 0.17 m, so the hub shows on the outside and stays
            // sunk on the inside.
            Scenery.Part(pivot, "Hub", PrimitiveShape.Cylinder, new Vector3(MathF.Sign(x) * 0.03f, 0, 0), new Vector3(0.56f, 0.36f, 0.56f), grey, side);
            Scenery.Part(pivot, "Spoke", PrimitiveShape.Box, new Vector3(MathF.Sign(x) * 0.19f, 0, 0), new Vector3(0.02f, 0.5f, 0.08f), black);
        }
        _ = parts;
    }

    /// <summary>
    /// Builds the sliding door. The rig stays at the bus origin without rotation, so DoorClosed and
    /// DoorOpen hold both as bus positions and as the leaf's local positions in the clips.
    /// </summary>
    private static void Door(GameObject bus, BusParts parts, Material glass, Material grey)
    {
        var rig = Scenery.Empty(bus, "DoorRig", Vector3.Zero);
        var leaf = Scenery.Part(rig, "DoorLeaf", PrimitiveShape.Box, DoorClosed, new Vector3(0.06f, 2.3f, 1.25f), grey);
        // Measured in the leaf's scale: 0.4 × 0.06 gives a pane 2.4 cm thick, centred 0.6 × 0.06 =
        // 3.6 cm outwards so that it shows on the outer face.
        Scenery.Part(leaf, "Pane", PrimitiveShape.Box, new Vector3(0.6f, 0.05f, 0), new Vector3(0.4f, 0.75f, 0.8f), glass);
        var animator = rig.AddComponent<Animator>();
        // The clips address the leaf by the name "DoorLeaf" under the rig, so the two names must
        // stay equal. Each runs between fixed ends: Close begins at DoorOpen, wherever the leaf
        // happens to be.
        animator.AddState("Open", AnimationClip.FromTo("DoorOpen", 0.9f, "DoorLeaf", DoorClosed, Quaternion.Identity, DoorOpen, Quaternion.Identity));
        animator.AddState("Close", AnimationClip.FromTo("DoorClose", 0.9f, "DoorLeaf", DoorOpen, Quaternion.Identity, DoorClosed, Quaternion.Identity));
        parts.Door = animator;
    }

    /// <summary>
    /// Stores the glow colour but does not enable the emission keyword, which is what leaves the
    /// lamp dark until it is switched on.
    /// </summary>
    private static Material Lamp(string name, Color color, Color glow)
    {
        // Fresh per scene: the level controller switches their glow, and every level starts dark.
        var m = new Material(name, color) { EmissionColor = glow };
        return m;
    }

    /// <summary>
    /// Makes the four lamp materials and the lamps wearing them. Lamps that work together share one
    /// material, so switching LeftMat changes the front, side and rear indicators of that side at
    /// once.
    /// </summary>
    private static void Lamps(GameObject bus, BusParts parts)
    {
        parts.HeadlightMat = Lamp("headlightmat", new Color(0.85f, 0.85f, 0.8f), new Color(1f, 0.97f, 0.85f));
        parts.LeftMat = Lamp("Left_mat", new Color(0.75f, 0.45f, 0.1f), new Color(1f, 0.6f, 0.05f));
        parts.RightMat = Lamp("Rightmat", new Color(0.75f, 0.45f, 0.1f), new Color(1f, 0.6f, 0.05f));
        parts.BackMat = Lamp("backlightmat", new Color(0.55f, 0.08f, 0.08f), new Color(1f, 0.08f, 0.05f));
        // Lamp centres lie 3 cm outside the end walls; with a depth of 6 cm their inner faces just
        // meet the body.
        float front = Length / 2 + 0.03f, back = -Length / 2 - 0.03f;
        foreach (float s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "Left" : "Right";
            var indicator = s < 0 ? parts.LeftMat : parts.RightMat;
            Scenery.Part(bus, "Headlamp" + side, PrimitiveShape.Box, new Vector3(s * 0.82f, 1.0f, front), new Vector3(0.5f, 0.26f, 0.06f), parts.HeadlightMat);
            Scenery.Part(bus, "IndicatorFront" + side, PrimitiveShape.Box, new Vector3(s * 1.14f, 1.0f, front), new Vector3(0.18f, 0.26f, 0.06f), indicator);
            Scenery.Part(bus, "IndicatorRear" + side, PrimitiveShape.Box, new Vector3(s * 1.14f, 1.3f, back), new Vector3(0.18f, 0.3f, 0.06f), indicator);
            Scenery.Part(bus, "IndicatorSide" + side, PrimitiveShape.Box, new Vector3(s * (Width / 2 + 0.02f), 0.95f, 3.0f), new Vector3(0.04f, 0.12f, 0.3f), indicator);
            Scenery.Part(bus, "TailLamp" + side, PrimitiveShape.Box, new Vector3(s * 0.85f, 1.3f, back), new Vector3(0.45f, 0.3f, 0.06f), parts.BackMat);
        }
    }

    /// <summary>
    /// Fits out the cabin, the driver's camera and the passenger groups, and returns the steering
    /// wheel's transform for the VehicleController.
    /// </summary>
    private static Transform Interior(GameObject bus, BusParts parts)
    {
        var inside = Scenery.Empty(bus, "Interior", Vector3.Zero);
        var floor = SceneAssets.Plain("mat.bus.floor", new Color(0.3f, 0.3f, 0.32f));
        var seat = SceneAssets.Plain("mat.bus.seat", new Color(0.15f, 0.3f, 0.65f));
        var pole = SceneAssets.Plain("mat.bus.pole", new Color(0.95f, 0.75f, 0.1f));
        var dash = SceneAssets.Plain("mat.bus.dash", new Color(0.12f, 0.12f, 0.13f));
        Scenery.Part(inside, "Floor", PrimitiveShape.Box, new Vector3(0, 0.95f, 0), new Vector3(Width - 0.1f, 0.05f, Length - 0.2f), floor);
        // Gives eight rows, z -5.2 to 1.8. The right-hand pair is left out of the last row only,
        // which makes 7 × 4 + 2 = 30 seats, with a 0.38 m aisle between the inner ones.
        for (float z = -5.2f; z <= 2.6f; z += 1.0f)
            foreach (float x in new[] { -0.85f, -0.4f, 0.4f, 0.85f })
            {
                if (x > 0 && z > 1.5f) continue; // room by the door
                Scenery.Part(inside, "Seat", PrimitiveShape.Box, new Vector3(x, 1.3f, z), new Vector3(0.42f, 0.1f, 0.45f), seat);
                Scenery.Part(inside, "SeatBack", PrimitiveShape.Box, new Vector3(x, 1.65f, z - 0.22f), new Vector3(0.42f, 0.6f, 0.08f), seat);
            }
        foreach (float z in new[] { -3.5f, -0.5f, 2.5f })
            Scenery.Part(inside, "Pole", PrimitiveShape.Cylinder, new Vector3(0, 2.1f, z), new Vector3(0.05f, 2.3f, 0.05f), pole);
        Scenery.Part(inside, "Dashboard", PrimitiveShape.Box, new Vector3(0, 1.55f, 5.6f), new Vector3(Width - 0.1f, 0.5f, 0.6f), dash);
        Scenery.Part(inside, "DriverSeat", PrimitiveShape.Box, new Vector3(-0.7f, 1.35f, 4.3f), new Vector3(0.55f, 0.12f, 0.55f), dash);
        Scenery.Part(inside, "DriverSeatBack", PrimitiveShape.Box, new Vector3(-0.7f, 1.75f, 4.0f), new Vector3(0.55f, 0.75f, 0.1f), dash);
        // The column carries the tilt and the wheel is a separate child without rotation, so the
        // wheel can turn about its own z axis, the axis of the rim, while the tilt stays fixed.
        var column = Scenery.Empty(inside, "SteeringColumn", new Vector3(-0.7f, 1.85f, 5.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f));
        var wheel = Scenery.Empty(column, "SteeringWheel", Vector3.Zero);
        Scenery.Part(wheel, "Rim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.45f, 0.04f, 0.45f), dash,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Scenery.Part(wheel, "Bar", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.42f, 0.05f, 0.06f), grey());

        // The driver's eye, looking down the road.
        parts.InCamera = Scenery.Empty(bus, "in_camera", new Vector3(-0.7f, 2.5f, 4.6f));
        // The tilt sits on this child: 0.08 rad points the view about 4.6 degrees below level. The
        // object switched on and off is its parent, InCamera.
        var lens = Scenery.Empty(parts.InCamera, "in_cam_far", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f));
        parts.InCameraLens = lens.AddComponent<Camera>();
        parts.InCameraLens.FieldOfView = 70;
        // The steering wheel and dashboard are only about a metre from the eye, so a larger near
        // distance could cut them away.
        parts.InCameraLens.NearClip = 0.1f;
        parts.InCameraLens.CullingMask = SceneLayers.DriverMask;
        parts.InCamera.SetActive(false);

        // Passengers at the door while it is open, and seated once aboard.
        parts.InPassengers = Scenery.Empty(bus, "inpassenger", Vector3.Zero);
        parts.NewPassengers = Scenery.Empty(bus, "new_pessanger", Vector3.Zero);
        var coats = new[] { new Color(0.8f, 0.2f, 0.2f), new Color(0.2f, 0.5f, 0.3f), new Color(0.9f, 0.7f, 0.2f), new Color(0.3f, 0.3f, 0.7f) };
        for (int i = 0; i < 4; i++)
        {
            // Person i wears the same coat in both groups, so those waiting outside are recognised
            // aboard. The seated four use x -0.85 and -0.4 with z -2.2 and -0.2, which are places
            // in the seat grid above; changing the rows means changing these.
            Person(parts.InPassengers, new Vector3(2.6f + (i % 2) * 0.7f, 0, 4.9f - i * 0.8f), coats[i], standing: true);
            Person(parts.NewPassengers, new Vector3(i < 2 ? -0.85f : -0.4f, 0, -2.2f + (i % 2) * 2f), coats[i], standing: false);
        }
        parts.InPassengers.SetActive(false);
        parts.NewPassengers.SetActive(false);
        return wheel.Transform;

        Material grey() => SceneAssets.Plain("mat.bus.grey", new Color(0.55f, 0.57f, 0.6f));
    }

    /// <summary>
    /// Builds one figure at a point given relative to the parent. A seated one is raised 0.75 m and
    /// has no legs.
    /// </summary>
    private static void Person(GameObject parent, Vector3 at, Color coat, bool standing)
    {
        var skin = SceneAssets.Plain("mat.person.skin", new Color(0.85f, 0.68f, 0.55f));
        // The name carries each channel to one decimal, so coats that round alike, such as red
        // 0.81 and 0.84, would ask for the same material name. Keep coat colours a tenth apart.
        var coatMat = SceneAssets.Plain($"mat.person.{coat.R:0.0}{coat.G:0.0}{coat.B:0.0}", coat);
        var legs = SceneAssets.Plain("mat.person.legs", new Color(0.15f, 0.17f, 0.25f));
        float baseY = standing ? 0 : 0.75f;
        var p = Scenery.Empty(parent, "Passenger", at);
        if (standing) Scenery.Part(p, "Legs", PrimitiveShape.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.34f, 0.9f, 0.3f), legs);
        Scenery.Part(p, "Torso", PrimitiveShape.Cylinder, new Vector3(0, baseY + 1.2f, 0), new Vector3(0.46f, 0.65f, 0.34f), coatMat);
        Scenery.Part(p, "Head", PrimitiveShape.Sphere, new Vector3(0, baseY + 1.72f, 0), new Vector3(0.26f, 0.3f, 0.26f), skin);
    }

    /// <summary>
    /// Builds the switchable effects, the door camera and the minimap arrow. All but the arrow are
    /// set inactive once they are complete.
    /// </summary>
    private static void Extras(GameObject bus, BusParts parts)
    {
        // Headlight beams and the light they throw on the road.
        parts.Headlight = Scenery.Empty(bus, "headlight", Vector3.Zero);
        var beam = SceneAssets.Material("mat.bus.beam", () => new Material("mat.bus.beam", new Color(1f, 0.95f, 0.75f, 0.12f)) { Unlit = true, Transparent = true });
        var pool = SceneAssets.Material("mat.bus.pool", () => new Material("mat.bus.pool", new Color(1f, 0.95f, 0.75f, 0.22f)) { Unlit = true, Transparent = true });
        // The near-quarter turn points each cone's tip back at the bus: 12 m long and centred 6 m
        // ahead of the front wall, it widens from the lamp forwards. The extra 0.03 rad makes it
        // slope gently down to the road.
        foreach (float s in new[] { -0.82f, 0.82f })
            Scenery.Part(parts.Headlight, "Beam", PrimitiveShape.Cone, new Vector3(s, 0.75f, Length / 2 + 6), new Vector3(3.2f, 12f, 1.6f), beam,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 + 0.03f));
        Scenery.Part(parts.Headlight, "Pool", PrimitiveShape.Cylinder, new Vector3(0, 0.06f, Length / 2 + 9), new Vector3(6f, 0.01f, 13f), pool);
        parts.Headlight.SetActive(false);

        // The extra light: amber beacons on the roof and a lit cabin.
        parts.ExtraLight = Scenery.Empty(bus, "lightt", Vector3.Zero);
        var beacon = SceneAssets.Material("mat.bus.beacon", () =>
        {
            var m = new Material("mat.bus.beacon", new Color(1f, 0.6f, 0.05f)) { EmissionColor = new Color(1f, 0.55f, 0.05f) };
            m.EnableKeyword(Material.EmissionKeyword);
            return m;
        });
        var cabin = SceneAssets.Material("mat.bus.cabinlight", () => new Material("mat.bus.cabinlight", new Color(1f, 0.95f, 0.8f, 0.3f)) { Unlit = true, Transparent = true });
        foreach (float z in new[] { 5.4f, -5.4f })
            Scenery.Part(parts.ExtraLight, "Beacon", PrimitiveShape.Sphere, new Vector3(0, 3.3f, z), new Vector3(0.35f, 0.25f, 0.35f), beacon);
        // 2 cm further out than the window glass on each side and slightly smaller in height and
        // length, so the see-through glow lies over the panes and not inside them.
        Scenery.Part(parts.ExtraLight, "CabinGlow", PrimitiveShape.Box, new Vector3(0, 2.38f, -0.5f), new Vector3(Width + 0.08f, 0.9f, 9.1f), cabin);
        parts.ExtraLight.SetActive(false);

        // Rain falls round the bus wherever it drives.
        parts.Rain = Scenery.Empty(bus, "rain", new Vector3(0, 16, 6));
        var rain = parts.Rain.AddComponent<ParticleSystem>();
        rain.Looping = true;
        rain.PlayOnAwake = true;
        // Enough headroom: 900 drops a second living 1.1 s make about 990 at a time. At 15 m/s a
        // drop covers 16.5 m in its life, just enough to reach the ground from the emitter 16 m
        // up, so raising the emitter needs a longer life or more speed.
        rain.MaxParticles = 1500;
        rain.RateOverTime = 900;
        rain.StartLifetime = 1.1f;
        rain.StartSpeed = 15;
        rain.StartSize = 0.05f;
        rain.StartColor = new Color(0.75f, 0.82f, 0.95f, 0.55f);
        rain.Direction = -Vector3.UnitY;
        rain.ShapeBox = new Vector3(44, 0.5f, 44);
        parts.Rain.SetActive(false);

        // Confetti at the finish.
        parts.EndParticles = Scenery.Empty(bus, "Endparticals", new Vector3(0, 4, 0));
        var confetti = parts.EndParticles.AddComponent<ParticleSystem>();
        confetti.Looping = true;
        confetti.PlayOnAwake = true;
        // About 120 × 2.5 = 300 pieces live at once. One thrown straight up at 9 m/s climbs some 4
        // m above the emitter and is back at ground level after about 2.2 s, before its life ends.
        confetti.RateOverTime = 120;
        confetti.StartLifetime = 2.5f;
        confetti.StartSpeed = 9;
        confetti.StartSize = 0.25f;
        confetti.StartColor = new Color(1f, 0.85f, 0.1f);
        confetti.EndColor = new Color(0.9f, 0.2f, 0.5f, 0.6f);
        confetti.Direction = Vector3.UnitY;
        confetti.DirectionSpread = 0.6f;
        confetti.Gravity = new Vector3(0, -9.8f, 0);
        parts.EndParticles.SetActive(false);

        // The camera that watches the door at a stop.
        parts.PassengerCamera = Scenery.Empty(bus, "passengercamera", new Vector3(6.5f, 3.2f, 10.5f));
        // LookAt needs a world point, so the spot by the door is converted from bus space. It is
        // aimed once; as a child of the bus the camera keeps that view while the bus drives.
        parts.PassengerCamera.Transform.LookAt(bus.Transform.TransformPoint(new Vector3(1.3f, 1.4f, 4.2f)));
        var pcam = parts.PassengerCamera.AddComponent<Camera>();
        pcam.FieldOfView = 55;
        pcam.Depth = 1;
        pcam.CullingMask = SceneLayers.DriverMask;
        parts.PassengerCamera.SetActive(false);

        // The bus as an arrow on the minimap.
        parts.MinimapMarker = Scenery.Part(bus, "MinimapMarker", PrimitiveShape.Cone, new Vector3(0, 40, 0), new Vector3(14, 20, 0.5f),
            SceneMaterials.Marker("minimap.bus", new Color(1f, 0.85f, 0.1f)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        parts.MinimapMarker.Layer = SceneLayers.Minimap;
    }

    /// <summary>
    /// Gives each sound its own child object and AudioSource, so that several can sound together,
    /// each with its own clip, loop setting and volume.
    /// </summary>
    private static void Sounds(GameObject bus, BusParts parts)
    {
        var holder = Scenery.Empty(bus, "Sounds", Vector3.Zero);
        void Add(string field, string clip, bool loop, float volume = 1)
        {
            var go = new GameObject(bus.World, field, holder);
            var a = go.AddComponent<AudioSource>();
            a.Clip = AudioClip.Named(clip);
            a.Loop = loop;
            a.Volume = volume;
            // The field name is the lookup key, so its spelling, however odd, is what users of
            // Sounds must ask for. Adding the same name twice would replace the first entry.
            parts.Sounds[field] = a;
        }
        // Sounds that last as long as a state (engine, reversing, indicator, rain) loop and must
        // be stopped by whoever starts them; the others end by themselves.
        Add("startsoundengine", AudioClip.Engine, true, 0.7f);
        Add("busreverse", AudioClip.ReverseBeep, true, 0.6f);
        Add("bushorn", AudioClip.Horn, false);
        Add("airbrake", AudioClip.Airbrake, false, 0.7f);
        Add("indicatersound", AudioClip.Indicator, true, 0.6f);
        Add("Rainsound", AudioClip.Rain, true, 0.8f);
        // The key does not tell which clip plays: this one uses the warning clip, while the door
        // clip belongs to "dooropen_sound".
        Add("openthedoor_sounnd", AudioClip.Warning, false, 0.8f);
        Add("dooropen_sound", AudioClip.Door, false);
        Add("keepderivesafe_sound", AudioClip.Coin, false);
    }
}
