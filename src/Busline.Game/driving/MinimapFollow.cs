using System.Numerics;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Keeps the minimap camera high above the bus, looking straight down with the bus's heading up, and
/// its viewport on the map's frame on the screen.</summary>
public sealed class MinimapFollow : Component
{
    /// <summary>What the map centres on.</summary>
    public Transform? Target;

    /// <summary>Height of the camera above the ground in metres.</summary>
    public float Height = 160f;

    /// <summary>The frame on the HUD the map is drawn into (optional): the camera's viewport follows its place
    /// on the screen, which moves with the window's shape.</summary>
    public RectTransform? Frame;

    protected override void LateUpdate()
    {
        FitFrame();
        if (Target == null) return;
        var p = Target.Position;
        Transform.Position = new Vector3(p.X, Height, p.Z);
        var f = Target.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.Normalize(flat));
    }

    private void FitFrame()
    {
        var camera = GetComponent<Camera>();
        var canvas = Frame == null ? null : Canvas.Of(Frame.GameObject);
        if (camera == null || canvas == null) return;
        var screen = canvas.ScreenSize;
        var r = canvas.CanvasToScreen(Frame!.Rect);
        camera.Viewport = new Rect(r.X / screen.X, r.Y / screen.Y, r.Width / screen.X, r.Height / screen.Y);
    }
}
