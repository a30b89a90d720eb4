using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Vehicle;

/// <summary>A bus and a 1280x720 driving canvas with every touch widget, laid out as the driving screen has
/// them: a camera swipe area under everything, steering buttons and wheel on the left, pedals and the throttle
/// slider on the right.</summary>
internal sealed class TouchRig
{
    public TouchRig()
    {
        Bus = new BusRig();
        World.Input.ScreenSize = new Vector2(1280, 720);
        CanvasObject = new GameObject(World, "Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        var swipe = new GameObject(World, "Swipe", CanvasObject);
        RectTransform.Stretch(swipe);
        Swipe = swipe.AddComponent<DragArea>();
        Controls = CanvasObject.AddComponent<TouchControls>();
        Controls.Vehicle = Bus.Vehicle;
        Controls.SteerLeftButton = Hold("SteerLeft", 40, 560);
        Controls.SteerRightButton = Hold("SteerRight", 180, 560);
        var wheel = Widget("Wheel", 40, 420, 260, 260);
        Controls.Wheel = wheel.AddComponent<SteeringWheelControl>();
        Controls.AcceleratorPedal = Hold("Gas", 1140, 540);
        Controls.BrakePedal = Hold("Brake", 1000, 560);
        var slider = Widget("ThrottleSlider", 1160, 300, 60, 360);
        Slider = slider.AddComponent<Slider>();
        Slider.Direction = SliderDirection.BottomToTop;
        Controls.ThrottleSlider = Slider;
        Controls.ApplySteeringStyle(0);
        Controls.ApplyThrottleStyle(0);
    }

    public BusRig Bus { get; }
    public World World => Bus.World;
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public DragArea Swipe { get; }
    public TouchControls Controls { get; }
    public Slider Slider { get; }
    public VehicleController Vehicle => Bus.Vehicle;

    private GameObject Widget(string name, float x, float y, float w, float h)
    {
        var go = new GameObject(World, name, CanvasObject);
        RectTransform.Of(go).SetRect(x, y, w, h);
        go.AddComponent<Image>();
        return go;
    }

    private HoldButton Hold(string name, float x, float y) => Widget(name, x, y, 110, 110).AddComponent<HoldButton>();

    /// <summary>Centre of a widget in canvas units.</summary>
    public Vector2 CentreOf(string name) => RectTransform.RectOf(CanvasObject.Find(name)!).Center;

    /// <summary>Puts the pointer at a canvas point, held or not, and runs one frame.</summary>
    public void Pointer(Vector2 canvasPoint, bool down)
    {
        World.Input.PointerPosition = Canvas.CanvasToScreen(canvasPoint);
        World.Input.PointerDown = down;
        World.Step(BusRig.Frame);
    }

    /// <summary>Holds keys down for that many seconds, then lets go of them (one more frame).</summary>
    public void HoldKeys(float seconds, params Key[] keys)
    {
        foreach (var k in keys) World.Input.SetKey(k, true);
        Bus.Run(seconds);
        foreach (var k in keys) World.Input.SetKey(k, false);
        World.Step(BusRig.Frame);
    }
}
