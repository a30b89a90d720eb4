using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.UI;

/// <summary>A world with one canvas and helpers to put widgets on it.</summary>
internal sealed class UiScene
{
    public UiScene(float width = 1280, float height = 720)
    {
        World = new World();
        World.Input.ScreenSize = new Vector2(width, height);
        CanvasObject = new GameObject(World, "Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Ui = World.GetOrAddSystem<UiSystem>();
    }

    public World World { get; }
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui { get; }

    public GameObject Panel(string name, GameObject? parent = null, bool image = true)
    {
        var go = new GameObject(World, name, parent ?? CanvasObject);
        RectTransform.Stretch(go);
        if (image) go.AddComponent<Image>();
        return go;
    }

    /// <summary>A button with an image at an absolute canvas rectangle (from the parent's top-left).</summary>
    public Button Button(string name, float x, float y, float w = 100, float h = 50, GameObject? parent = null, List<string>? clicks = null)
    {
        var go = new GameObject(World, name, parent ?? CanvasObject);
        RectTransform.Of(go).SetRect(x, y, w, h);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public void Frame() => World.Step(1f / 60);

    /// <summary>Puts the pointer at a canvas point, pressed or not, and runs a frame.</summary>
    public void Pointer(Vector2 canvasPoint, bool down)
    {
        World.Input.PointerPosition = Canvas.CanvasToScreen(canvasPoint);
        World.Input.PointerDown = down;
        Frame();
    }
}
