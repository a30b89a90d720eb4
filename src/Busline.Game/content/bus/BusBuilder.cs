using System.Numerics;
using Busline.Game.Content.City;
using Busline.Game.Driving;
using Busline.Platform;

namespace Busline.Game.Content.Bus;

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

    /// <summary>Where the stop camera may stand and what it aims at, in the bus's frame, in order of preference.</summary>
    public static readonly (Vector3 Eye, Vector3 Aim)[] PassengerPlaces =
    {
        (new Vector3(3.4f, 1.9f, 11.2f), new Vector3(1.5f, 1.2f, 2.8f)),
        (new Vector3(3.3f, 2.0f, 9.0f), new Vector3(1.5f, 1.2f, 2.6f)),
        (new Vector3(2.0f, 2.2f, 14.0f), new Vector3(1.7f, 1.1f, 2.6f)),
        (new Vector3(3.4f, 2.2f, -10.0f), new Vector3(1.7f, 1.2f, 4.4f)),
        (new Vector3(3.3f, 5.2f, 12.0f), new Vector3(1.7f, 0.8f, 2.6f)),
    };

    private static readonly Lazy<Vector2[]> StreetLampPosts = new(() => CityGeometry.LampPlaces().Select(l => l.At).ToArray());

    /// <summary>What the number plates read.</summary>
    public const string PlateText = "BL 245";

    /// <summary>Creates the bus at the origin.</summary>
    public static BusParts Build(World world)
    {
        var parts = new BusParts();
        var bus = new GameObject(world, "Bus") { Tag = "Player" };
        parts.Root = bus;

        // The body is a shell of panels, not a solid block, so the inside view looks out through the glass.
        var glass = SceneAssets.Material("mat.bus.glass", () => new Material("mat.bus.glass", new Color(0.08f, 0.12f, 0.16f, 0.62f)) { Transparent = true });
        var black = SceneAssets.Plain("mat.bus.black", new Color(0.08f, 0.08f, 0.09f));
        var grey = SceneAssets.Plain("mat.bus.grey", new Color(0.55f, 0.57f, 0.6f));
        Shell(bus, BusMaterials.Body, glass, black);
        // Wells, arches, bumpers, grilles, lamp housings and the roof unit: one merged mesh in vertex colours.
        MeshPart(bus, "Trim", BusTrim.Details, SceneMaterials.Painted);
        Scenery.Part(bus, "Skirt", PrimitiveShape.Box, new Vector3(0, 0.55f, 0), new Vector3(Width + 0.02f, 0.2f, Length - 0.2f), black);
        var plate = SceneAssets.Textured("mat.bus.plate.text", SignTextures.Sign(PlateText, new Color(0.08f, 0.08f, 0.1f), new Color(0.97f, 0.96f, 0.9f)));
        var plateSize = new Vector3(0.5f, 0.5f / SignTextures.Aspect(PlateText), 0.02f);
        Scenery.Part(bus, "Plate", PrimitiveShape.Box, new Vector3(0, 0.6f, -Length / 2 - 0.19f), plateSize, plate);
        Scenery.Part(bus, "FrontPlate", PrimitiveShape.Box, new Vector3(0, 0.6f, Length / 2 + 0.19f), plateSize, plate);
        var sign = SceneAssets.Material("mat.bus.sign", () =>
        {
            var m = new Material("mat.bus.sign", new Color(1f, 0.55f, 0.05f)) { EmissionColor = new Color(1f, 0.5f, 0.05f) };
            m.EnableKeyword(Material.EmissionKeyword);
            return m;
        });
        Scenery.Part(bus, "DestinationSign", PrimitiveShape.Box, new Vector3(0, 3.0f, Length / 2 + 0.01f), new Vector3(1.9f, 0.3f, 0.04f), sign);
        Mirror(bus, -1, black);
        Mirror(bus, 1, black);

        Wheels(bus, black, grey);
        Door(bus, parts, glass);
        Lamps(bus, parts);
        var steering = Interior(bus, parts);
        Extras(bus, parts);
        Sounds(bus, parts);

        parts.Body = bus.AddComponent<Rigidbody>();
        parts.Body.Mass = 11000;
        parts.Body.Drag = 0.01f;
        var box = bus.AddComponent<BoxCollider>();
        box.Size = new Vector3(Width, 3.2f, Length);
        // The bus stands on the road: a soft shadow of its footprint, reaching away from the sun by its height.
        bus.AddComponent<ContactShadows>().Shapes = [new GroundShadow(Vector3.Zero, new Vector2(Width / 2 + 0.05f, Length / 2 + 0.15f), 0, 3.3f)];
        parts.Gear = bus.AddComponent<GearButton>();
        parts.Vehicle = bus.AddComponent<VehicleController>();
        parts.Vehicle.Gear = parts.Gear;
        parts.Vehicle.Wheelbase = 6.5f;
        parts.Vehicle.WheelRadius = 0.5f;
        parts.Vehicle.SteeringWheel = steering;
        foreach (var name in new[] { "Wheel FL", "Wheel FR" }) parts.Vehicle.FrontWheels.Add(bus.Transform.Find(name)!);
        foreach (var name in new[] { "Wheel RL", "Wheel RR" }) parts.Vehicle.RearWheels.Add(bus.Transform.Find(name)!);
        return parts;
    }

    private static void Shell(GameObject bus, Material body, Material glass, Material black)
    {
        const float sill = 1.8f, lintel = 2.85f, top = 3.2f, floor = 0.45f, t = 0.06f;
        float hx = Width / 2 - t / 2, hz = Length / 2 - t / 2;
        float lowH = sill - floor, winH = lintel - sill, bandH = top - lintel;
        var door0 = DoorClosed.Z - 0.65f;
        var door1 = DoorClosed.Z + 0.65f;
        // Sides: a panel below the windows (the right one broken by the door), a band above, pillars and glass.
        Scenery.Part(bus, "SideLeft", PrimitiveShape.Box, new Vector3(-hx, floor + lowH / 2, 0), new Vector3(t, lowH, Length), body);
        Scenery.Part(bus, "SideRight", PrimitiveShape.Box, new Vector3(hx, floor + lowH / 2, (-Length / 2 + door0) / 2), new Vector3(t, lowH, door0 + Length / 2), body);
        Scenery.Part(bus, "SideRightFront", PrimitiveShape.Box, new Vector3(hx, floor + lowH / 2, (door1 + Length / 2) / 2), new Vector3(t, lowH, Length / 2 - door1), body);
        foreach (float s in new[] { -1f, 1f })
        {
            Scenery.Part(bus, "Band", PrimitiveShape.Box, new Vector3(s * hx, lintel + bandH / 2, 0), new Vector3(t, bandH, Length), body);
            float glassEnd = s > 0 ? door0 : Length / 2 - 0.3f;
            Scenery.Part(bus, "Window", PrimitiveShape.Box, new Vector3(s * hx, sill + winH / 2, (-Length / 2 + 0.3f + glassEnd) / 2),
                new Vector3(0.03f, winH, glassEnd + Length / 2 - 0.3f), glass);
            for (float z = -Length / 2 + 0.15f; z <= Length / 2; z += 1.95f)
            {
                if (s > 0 && z > door0 - 0.1f && z < door1 + 0.1f) continue;
                Scenery.Part(bus, "Pillar", PrimitiveShape.Box, new Vector3(s * (hx + 0.005f), sill + winH / 2, z), new Vector3(t + 0.02f, winH, 0.16f), black);
            }
        }
        // City buses wear a pale roof whatever the livery; the livery's stripe on top read as a racing stripe.
        var roof = SceneAssets.Plain("mat.bus.roof", new Color(0.86f, 0.87f, 0.88f));
        // A centimetre inside the bands' outer faces and half of one above their tops: faces that lie in one plane
        // fight over every pixel, and which wins moves with the last bit of the matrices.
        Scenery.Part(bus, "Roof", PrimitiveShape.Box, new Vector3(0, top - 0.035f, 0), new Vector3(Width - 0.02f, 0.08f, Length - 0.02f), roof);
        // Front: panel under the windscreen, the windscreen, and the sign band.
        Scenery.Part(bus, "Front", PrimitiveShape.Box, new Vector3(0, floor + lowH / 2 - 0.15f, hz), new Vector3(Width, lowH - 0.3f, t), body);
        Scenery.Part(bus, "Windscreen", PrimitiveShape.Box, new Vector3(0, (sill - 0.3f + lintel) / 2, hz), new Vector3(Width - 0.1f, lintel - sill + 0.3f, 0.03f), glass);
        Scenery.Part(bus, "FrontBand", PrimitiveShape.Box, new Vector3(0, lintel + bandH / 2, hz), new Vector3(Width, bandH, t), body);
        foreach (float s in new[] { -1f, 1f })
            Scenery.Part(bus, "FrontPillar", PrimitiveShape.Box, new Vector3(s * (Width / 2 - 0.06f), (sill - 0.3f + lintel) / 2, hz), new Vector3(0.12f, lintel - sill + 0.3f, t + 0.01f), black);
        // Rear: a tall panel, the rear window and its band.
        Scenery.Part(bus, "Rear", PrimitiveShape.Box, new Vector3(0, (floor + 2.25f) / 2, -hz), new Vector3(Width, 2.25f - floor, t), body);
        Scenery.Part(bus, "RearWindow", PrimitiveShape.Box, new Vector3(0, (2.25f + lintel) / 2, -hz), new Vector3(Width - 0.3f, lintel - 2.25f, 0.03f), glass);
        Scenery.Part(bus, "RearBand", PrimitiveShape.Box, new Vector3(0, lintel + bandH / 2, -hz), new Vector3(Width, bandH, t), body);
        foreach (float s in new[] { -1f, 1f })
            Scenery.Part(bus, "RearPillar", PrimitiveShape.Box, new Vector3(s * (Width / 2 - 0.075f), (2.25f + lintel) / 2, -hz), new Vector3(0.15f, lintel - 2.25f, t + 0.01f), body);
    }

    private static void Mirror(GameObject bus, float side, Material black)
    {
        var arm = Scenery.Part(bus, side < 0 ? "MirrorLeft" : "MirrorRight", PrimitiveShape.Box,
            new Vector3(side * (Width / 2 + 0.25f), 2.6f, Length / 2 - 0.1f), new Vector3(0.5f, 0.06f, 0.06f), black);
        Scenery.Part(arm, "Glass", PrimitiveShape.Box, new Vector3(side * 0.5f, -6f, 0), new Vector3(0.3f, 8f, 2f), black);
    }

    private static void Wheels(GameObject bus, Material black, Material grey)
    {
        foreach (var (name, x, z) in BusTrim.WheelPlaces)
        {
            // The pivot turns (steer and spin); the tyre lies on its side inside it.
            var pivot = Scenery.Empty(bus, name, new Vector3(x, BusTrim.WheelY, z));
            var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            Scenery.Part(pivot, "Tyre", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.0f, 0.34f, 1.0f), black, side);
            Scenery.Part(pivot, "Hub", PrimitiveShape.Cylinder, new Vector3(MathF.Sign(x) * 0.03f, 0, 0), new Vector3(0.56f, 0.36f, 0.56f), grey, side);
            Scenery.Part(pivot, "Spoke", PrimitiveShape.Box, new Vector3(MathF.Sign(x) * 0.19f, 0, 0), new Vector3(0.02f, 0.5f, 0.08f), black);
        }
    }

    private static void Door(GameObject bus, BusParts parts, Material glass)
    {
        var rig = Scenery.Empty(bus, "DoorRig", Vector3.Zero);
        // The leaf fills the gap in the right side from the floor to the lintel: a frame round a tall pane.
        var leaf = Scenery.Empty(rig, "DoorLeaf", DoorClosed);
        var frame = SceneAssets.Plain("mat.bus.doorframe", new Color(0.2f, 0.22f, 0.25f));
        Scenery.Part(leaf, "Pane", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.03f, 2.3f, 1.2f), glass);
        Scenery.Part(leaf, "FrameTop", PrimitiveShape.Box, new Vector3(0, 1.12f, 0), new Vector3(0.07f, 0.08f, 1.3f), frame);
        Scenery.Part(leaf, "FrameBottom", PrimitiveShape.Box, new Vector3(0, -0.95f, 0), new Vector3(0.07f, 0.4f, 1.3f), frame);
        Scenery.Part(leaf, "FrameMiddle", PrimitiveShape.Box, new Vector3(0, 0.1f, 0), new Vector3(0.07f, 2.3f, 0.08f), frame);
        var animator = rig.AddComponent<Animator>();
        animator.AddState("Open", AnimationClip.FromTo("DoorOpen", 0.9f, "DoorLeaf", DoorClosed, Quaternion.Identity, DoorOpen, Quaternion.Identity));
        animator.AddState("Close", AnimationClip.FromTo("DoorClose", 0.9f, "DoorLeaf", DoorOpen, Quaternion.Identity, DoorClosed, Quaternion.Identity));
        parts.Door = animator;
    }

    private static Material Lamp(string name, Color color, Color glow)
    {
        // Fresh per scene: the level controller switches their glow, and every level starts dark.
        var m = new Material(name, color) { EmissionColor = glow };
        return m;
    }

    private static void Lamps(GameObject bus, BusParts parts)
    {
        parts.HeadlightMat = Lamp("headlightmat", new Color(0.85f, 0.85f, 0.8f), new Color(1f, 0.97f, 0.85f));
        parts.LeftMat = Lamp("Left_mat", new Color(0.75f, 0.45f, 0.1f), new Color(1f, 0.6f, 0.05f));
        parts.RightMat = Lamp("Rightmat", new Color(0.75f, 0.45f, 0.1f), new Color(1f, 0.6f, 0.05f));
        parts.BackMat = Lamp("backlightmat", new Color(0.55f, 0.08f, 0.08f), new Color(1f, 0.08f, 0.05f));
        MeshPart(bus, "Headlamps", BusTrim.HeadLamps, parts.HeadlightMat);
        MeshPart(bus, "TailLamps", BusTrim.TailLamps, parts.BackMat);
        foreach (float s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "Left" : "Right";
            var indicator = s < 0 ? parts.LeftMat : parts.RightMat;
            Scenery.Part(bus, "IndicatorFront" + side, PrimitiveShape.Box, new Vector3(s * 0.86f, 1.2f, BusTrim.FrontZ + 0.03f), new Vector3(0.4f, 0.07f, 0.03f), indicator);
            Scenery.Part(bus, "IndicatorRear" + side, PrimitiveShape.Box, new Vector3(s * 1.06f, 1.47f, BusTrim.RearZ - 0.045f), new Vector3(0.22f, 0.22f, 0.03f), indicator);
            Scenery.Part(bus, "IndicatorSide" + side, PrimitiveShape.Box, new Vector3(s * (Width / 2 + 0.02f), 0.95f, 2.5f), new Vector3(0.04f, 0.12f, 0.3f), indicator);
        }
    }

    private static GameObject MeshPart(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(parent.World, name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    private static Transform Interior(GameObject bus, BusParts parts)
    {
        var inside = Scenery.Empty(bus, "Interior", Vector3.Zero);
        var floor = SceneAssets.Plain("mat.bus.floor", new Color(0.3f, 0.3f, 0.32f));
        var seat = SceneAssets.Plain("mat.bus.seat", new Color(0.15f, 0.3f, 0.65f));
        var pole = SceneAssets.Plain("mat.bus.pole", new Color(0.95f, 0.75f, 0.1f));
        var dash = SceneAssets.Plain("mat.bus.dash", new Color(0.12f, 0.12f, 0.13f));
        MeshPart(inside, "Lining", BusTrim.Lining, SceneMaterials.Painted);
        Scenery.Part(inside, "Floor", PrimitiveShape.Box, new Vector3(0, 0.95f, 0), new Vector3(Width - 0.1f, 0.05f, Length - 0.2f), floor);
        for (float z = -5.2f; z <= 2.6f; z += 1.0f)
            foreach (float x in new[] { -0.85f, -0.4f, 0.4f, 0.85f })
            {
                if (x > 0 && z > 1.5f) continue; // room by the door
                Scenery.Part(inside, "Seat", PrimitiveShape.Box, new Vector3(x, 1.3f, z), new Vector3(0.42f, 0.1f, 0.45f), seat);
                Scenery.Part(inside, "SeatBack", PrimitiveShape.Box, new Vector3(x, 1.65f, z - 0.22f), new Vector3(0.42f, 0.6f, 0.08f), seat);
            }
        foreach (float z in new[] { -3.5f, -0.5f, 2.5f })
            Scenery.Part(inside, "Pole", PrimitiveShape.Cylinder, new Vector3(0, 2.05f, z), new Vector3(0.05f, 2.2f, 0.05f), pole);
        MeshPart(inside, "Cab", BusCab.Fittings, SceneMaterials.Painted);
        Scenery.Part(inside, "DriverSeat", PrimitiveShape.Box, new Vector3(-0.7f, 1.35f, 4.3f), new Vector3(0.55f, 0.12f, 0.55f), dash);
        Scenery.Part(inside, "DriverSeatBack", PrimitiveShape.Box, new Vector3(-0.7f, 1.75f, 4.0f), new Vector3(0.55f, 0.75f, 0.1f), dash);
        // The column rises from the floor to the hub; the wheel on it is what the vehicle controller turns.
        var hub = BusCab.WheelCentre;
        var column = Scenery.Empty(inside, "SteeringColumn", hub, BusCab.WheelRotation);
        Scenery.Part(column, "Column", PrimitiveShape.Box, new Vector3(0, 0, -0.45f), new Vector3(0.08f, 0.08f, 0.9f), dash);
        var wheel = Scenery.Empty(column, "SteeringWheel", Vector3.Zero);
        MeshPart(wheel, "Rim", BusCab.Wheel, SceneMaterials.Painted);

        // The driver's eye, looking down the road: close enough behind the windscreen that its pillar stands at
        // the side of the view rather than across the road, and low enough that the roof's band is a strip along
        // the top; the bottom of the view is left for the dashboard.
        var eye = new Vector3(-0.55f, 2.4f, 5.0f);
        parts.InCamera = Scenery.Empty(bus, "in_camera", eye);
        var lens = Scenery.Empty(parts.InCamera, "in_cam_far", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.05f));
        parts.InCameraLens = lens.AddComponent<Camera>();
        parts.InCameraLens.FieldOfView = 65;
        parts.InCameraLens.NearClip = 0.1f;
        lens.AddComponent<CabView>().GlassDistance = Length / 2 - 0.03f - eye.Z;
        parts.InCameraLens.CullingMask = SceneLayers.DriverMask;
        parts.InCamera.SetActive(false);

        // Passengers who walk to the door while it is open, and sit inside once aboard.
        (parts.InPassengers, parts.NewPassengers) = PassengerBuilder.Build(bus);
        return wheel.Transform;
    }

    private const float ThrowLength = 24f, ThrowWidth = 10f;

    /// <summary>The headlights' light on the road seen from above: along x from the bumper (0) to the far end, across
    /// y; a fan from the bus's width to the texture's, brightest a few metres ahead and fading out far away.</summary>
    private static Texture HeadlightThrow => Texture.Procedural("tex.bus.headlightthrow", 64, 32, (x, y) =>
    {
        float along = (x + 0.5f) / 64f, across = MathF.Abs((y + 0.5f) / 16f - 1f);
        float half = Width / ThrowWidth + along * (0.95f - Width / ThrowWidth);
        float side = 1f - Smooth(half * 0.6f, half, across);
        float reach = Smooth(0f, 0.08f, along) * MathF.Pow(1f - along, 1.6f);
        return Color.White.WithAlpha(side * reach);
    });

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void Extras(GameObject bus, BusParts parts)
    {
        // Headlight beams and the light they throw on the road ahead.
        parts.Headlight = Scenery.Empty(bus, "headlight", Vector3.Zero);
        var beam = SceneAssets.Material("mat.bus.beam", () => new Material("mat.bus.beam", new Color(1f, 0.95f, 0.75f, 0.12f)) { Unlit = true, Transparent = true });
        foreach (float s in new[] { -0.82f, 0.82f })
        {
            Scenery.Part(parts.Headlight, "Beam", PrimitiveShape.Cone, new Vector3(s, 0.75f, Length / 2 + 6), new Vector3(3.2f, 12f, 1.6f), beam,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 + 0.03f));
            // The lamps light the road ahead themselves, dipped a few degrees.
            // Drawn before the street lamps where only a few lights are, since they show the driver the road.
            Scenery.Spot(parts.Headlight, "Lamp", new Vector3(s, 0.8f, Length / 2 + 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f),
                new Color(1f, 0.95f, 0.84f), 4f, 46f, 62f).Important = true;
        }
        // Where the lamps are not lit per pixel (the lower qualities, or far from the camera), the light they throw
        // is painted on the road: a fan widening ahead of the bus, giving way to the lamps' own light near the camera.
        var throwMat = SceneAssets.Material("mat.bus.headlightthrow", () => new Material("mat.bus.headlightthrow", new Color(1f, 0.95f, 0.8f, 0.42f))
        {
            MainTexture = HeadlightThrow,
            Unlit = true,
            Transparent = true,
            GivesWayToLights = true,
        });
        Scenery.Part(parts.Headlight, "Throw", PrimitiveShape.Plane, new Vector3(0, 0.04f, Length / 2 + ThrowLength / 2), new Vector3(ThrowWidth, 1, ThrowLength), throwMat);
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
        Scenery.Part(parts.ExtraLight, "CabinGlow", PrimitiveShape.Box, new Vector3(0, 2.38f, -0.5f), new Vector3(Width + 0.08f, 0.9f, 9.1f), cabin);
        parts.ExtraLight.SetActive(false);

        // Rain falls round the bus wherever it drives.
        parts.Rain = Scenery.Empty(bus, "rain", new Vector3(0, 16, 6));
        var rain = parts.Rain.AddComponent<ParticleSystem>();
        rain.Looping = true;
        rain.PlayOnAwake = true;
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
        // At eye height on the pavement, ahead of the door looking back along the queue, or behind it looking on;
        // each stop takes the first place with a clear view.
        parts.PassengerCamera = Scenery.Empty(bus, "passengercamera", PassengerPlaces[0].Eye);
        parts.PassengerCamera.Transform.LookAt(bus.Transform.TransformPoint(PassengerPlaces[0].Aim));
        var view = parts.PassengerCamera.AddComponent<PassengerView>();
        view.Places.AddRange(PassengerPlaces);
        view.Solids = CityGeometry.CameraSolids;
        view.Posts = StreetLampPosts.Value;
        view.CanStand = CityGeometry.IsPaved;
        var pcam = parts.PassengerCamera.AddComponent<Camera>();
        pcam.FieldOfView = 55;
        pcam.Depth = 1;
        pcam.CullingMask = SceneLayers.DriverMask;
        parts.PassengerCamera.SetActive(false);

        // The bus as a white arrow edged in dark blue on the minimap, so it stands out on the gold route line.
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        parts.MinimapMarker = Scenery.Part(bus, "MinimapMarker", PrimitiveShape.Cone, new Vector3(0, 40, 0), new Vector3(14, 20, 0.5f),
            SceneMaterials.Marker("minimap.bus", new Color(1f, 1f, 1f)), flat);
        parts.MinimapMarker.Layer = SceneLayers.Minimap;
        var edge = Scenery.Part(bus, "MinimapMarkerEdge", PrimitiveShape.Cone, new Vector3(0, 39, -0.5f), new Vector3(20, 27, 0.5f),
            SceneMaterials.Marker("minimap.bus.edge", new Color(0.05f, 0.16f, 0.5f)), flat);
        edge.Layer = SceneLayers.Minimap;
    }

    /// <summary>Where the engine's sounds come from: the engine sits at the back, under the rear window.</summary>
    public static readonly Vector3 EngineAt = new(0, 1.0f, -5.3f);

    private static void Sounds(GameObject bus, BusParts parts)
    {
        var holder = Scenery.Empty(bus, "Sounds", Vector3.Zero);
        // Each sound sits where it is made on the bus and is heard from there: from the driver's seat the engine is
        // behind, the door to the right; a bus this size is within every sound's full-volume distance, so only the
        // side it is heard from changes with the view. Interface sounds and the rain on the roof are all round.
        void Add(string field, string clip, bool loop, float volume = 1, Vector3? at = null)
        {
            var go = new GameObject(bus.World, field, holder);
            var a = go.AddComponent<AudioSource>();
            a.Clip = SoundClips.Named(clip);
            a.Loop = loop;
            a.Volume = volume;
            if (at is Vector3 place)
            {
                go.Transform.LocalPosition = place;
                a.SpatialBlend = 1f;
                a.MinDistance = 16f;
                a.MaxDistance = 120f;
            }
            parts.Sounds[field] = a;
        }
        var door = new Vector3(1.3f, 1.5f, DoorClosed.Z);
        Add("startsoundengine", SoundClips.EngineStart, false, 0.8f, EngineAt);
        // The running engine: the engine-sound component plays these and sets their pitch and volume.
        Add("engine_idle", SoundClips.Engine, true, 0f, EngineAt);
        Add("engine_low", SoundClips.EngineLow, true, 0f, EngineAt);
        Add("engine_high", SoundClips.EngineHigh, true, 0f, EngineAt);
        Add("engine_off", SoundClips.EngineOff, true, 0f, EngineAt);
        Add("engine_stop", SoundClips.EngineStop, false, 0.7f, EngineAt);
        Add("busreverse", SoundClips.ReverseBeep, true, 0.45f, new Vector3(0, 1.6f, -Length / 2));
        Add("bushorn", SoundClips.Horn, false, 0.55f, new Vector3(0, 0.9f, Length / 2));
        Add("airbrake", SoundClips.Airbrake, false, 0.6f, new Vector3(0, 0.5f, 0));
        Add("parking_brake", SoundClips.ParkingBrake, false, 0.55f, new Vector3(0, 0.5f, -2.5f));
        Add("kneel", SoundClips.Kneel, false, 0.42f, new Vector3(1.1f, 0.5f, 3.8f));
        // The indicator relay ticks on the dashboard, on the side that signals (the tick component moves it).
        Add("indicatersound", SoundClips.Indicator, true, 0.4f, IndicatorTick.Centre);
        Add("Rainsound", SoundClips.Rain, true, 0.6f);
        Add("openthedoor_sounnd", SoundClips.StopChime, false, 0.7f);
        Add("dooropen_sound", SoundClips.Door, false, 0.8f, door);
        Add("ticket", SoundClips.Ticket, false, 0.35f, new Vector3(0.8f, 1.4f, DoorClosed.Z - 0.3f));
        Add("keepderivesafe_sound", SoundClips.Coin, false);
    }
}
