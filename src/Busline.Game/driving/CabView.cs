using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>On the driver's-eye camera: scenery that the bus has pushed into (the crown or the trunk of a tree it
/// has driven into on the pavement) must not show inside the cab. While such scenery reaches into the space
/// between the eye and the windscreen, the camera's near plane moves out to the glass, so what lies inside the cab
/// is not drawn and what lies beyond the glass is; otherwise it stays close to the eye, where the cab's own
/// fittings are. Only the boxes of the cameras' scenery that the bus can drive into count: those that float
/// above the ground (crowns) or are slender (trunks, posts); a building's block stands on the ground and is solid
/// to the bus, so the band round it that keeps the follow camera off its awnings is not scenery in the cab.</summary>
public sealed class CabView : Component
{
    // Where in the view the cab is searched: a grid of rays across it, sampled from near the eye to the glass.
    private static readonly float[] Across = { 0.05f, 0.3f, 0.5f, 0.7f, 0.95f };
    private static readonly float[] Down = { 0.05f, 0.35f, 0.65f, 0.95f };
    private static readonly float[] Depths = { 0.2f, 0.45f, 0.7f, 0.92f };

    private static readonly Predicate<CameraObstacle> DrivenInto =
        static o => o.Centre.Y - o.HalfSize.Y > 1f || (o.HalfSize.X < 0.5f && o.HalfSize.Z < 0.5f);

    /// <summary>Metres from the eye to the windscreen, along the view.</summary>
    public float GlassDistance = 1f;

    /// <summary>The near plane in metres while nothing reaches into the cab.</summary>
    public float NearClip = 0.1f;

    /// <summary>True while scenery reaches into the cab (and the near plane stands at the glass).</summary>
    public bool Intruded { get; private set; }

    protected override void LateUpdate()
    {
        var lens = GetComponent<Camera>();
        if (lens == null) return;
        Intruded = Reaches(lens);
        // A few centimetres short of the glass, so the windscreen's frame stays in the picture.
        lens.NearClip = Intruded ? MathF.Max(NearClip, GlassDistance - 0.05f) : NearClip;
    }

    private bool Reaches(Camera lens)
    {
        var obstacles = World.GetSystem<CameraObstacles>();
        if (obstacles == null || !obstacles.Any) return false;
        var eye = Transform.Position;
        // Nothing near at all: the common case, one query.
        if (!obstacles.Holds(eye + Transform.Forward * (GlassDistance * 0.5f), GlassDistance * 1.6f, DrivenInto)) return false;
        foreach (float x in Across)
            foreach (float y in Down)
            {
                var (_, direction) = lens.ViewportPointToRay(new Vector2(x, y));
                // Out to the glass plane: the ray's length there grows as it leans off the view's middle.
                float along = MathF.Max(0.1f, Vector3.Dot(direction, Transform.Forward));
                foreach (float d in Depths)
                    if (obstacles.Holds(eye + direction * (GlassDistance * d / along), 0f, DrivenInto)) return true;
            }
        return false;
    }
}
