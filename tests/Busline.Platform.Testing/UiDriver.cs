using System.Numerics;

namespace Busline.Platform;

/// <summary>
/// Drives the UI the way a player does, for tests: it writes the pointer and keys into the world's input and steps
/// frames, so clicks go through hit testing and event routing like real ones. Each method fails with an
/// <see cref="InvalidOperationException"/> naming the problem when the target is missing, inactive, off the window
/// or covered by another widget. A target that does not catch the pointer itself (a label) may be clicked through
/// the widget it belongs to.
/// </summary>
public static class UiDriver
{
    /// <summary>The default frame length in real seconds.</summary>
    public const float DefaultFrame = 1f / 60;

    /// <summary>Clicks the object at the path: moves the pointer to the centre of its rectangle, presses for one
    /// frame and releases in the next.</summary>
    public static void Click(World world, string path, float frameLength = DefaultFrame)
    {
        var screen = ScreenPointOf(world, path);
        EnsureReleased(world, frameLength);
        var input = world.Input;
        input.PointerPosition = screen;
        input.PointerDown = true;
        world.Step(frameLength);
        input.PointerDown = false;
        world.Step(frameLength);
    }

    /// <summary>Presses the pointer on the centre of the object at the path and keeps it down for
    /// <paramref name="frames"/> frames (at least 1), for widgets that act while held (pedals); <see cref="Release"/>
    /// lets go.</summary>
    public static void Press(World world, string path, int frames = 1, float frameLength = DefaultFrame)
    {
        var screen = ScreenPointOf(world, path);
        EnsureReleased(world, frameLength);
        world.Input.PointerPosition = screen;
        world.Input.PointerDown = true;
        for (int i = 0; i < Math.Max(1, frames); i++) world.Step(frameLength);
    }

    /// <summary>Releases the pointer where it is and runs one frame.</summary>
    public static void Release(World world, float frameLength = DefaultFrame)
    {
        world.Input.PointerDown = false;
        world.Step(frameLength);
    }

    /// <summary>Presses at <paramref name="fromCanvas"/> (canvas units of the object's canvas), which must lie on the
    /// object at the path, moves in a straight line to <paramref name="toCanvas"/> over <paramref name="frames"/>
    /// frames (at least 1) and releases there in one more frame.</summary>
    public static void Drag(World world, string path, Vector2 fromCanvas, Vector2 toCanvas, int frames = 10, float frameLength = DefaultFrame)
    {
        var obj = Resolve(world, path);
        var canvas = CanvasOf(obj, path);
        var from = canvas.CanvasToScreen(fromCanvas);
        EnsureOnTop(world, obj, path, from);
        EnsureReleased(world, frameLength);
        var input = world.Input;
        input.PointerPosition = from;
        input.PointerDown = true;
        world.Step(frameLength);
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            input.PointerPosition = canvas.CanvasToScreen(Vector2.Lerp(fromCanvas, toCanvas, i / (float)frames));
            world.Step(frameLength);
        }
        input.PointerDown = false;
        world.Step(frameLength);
    }

    /// <summary>Types the text as characters of one frame (into the focused input field, if any).</summary>
    public static void Type(World world, string text, float frameLength = DefaultFrame)
    {
        foreach (var c in text) world.Input.Type(c);
        world.Step(frameLength);
    }

    /// <summary>Holds a key for one frame and releases it in the next.</summary>
    public static void PressKey(World world, Key key, float frameLength = DefaultFrame)
    {
        world.Input.SetKey(key, true);
        world.Step(frameLength);
        world.Input.SetKey(key, false);
        world.Step(frameLength);
    }

    /// <summary>The window position of the centre of the object at the path, checked to be where a click on that
    /// point reaches the object (or one of its children).</summary>
    public static Vector2 ScreenPointOf(World world, string path)
    {
        var obj = Resolve(world, path);
        var canvas = CanvasOf(obj, path);
        var screen = canvas.CanvasToScreen(RectTransform.RectOf(obj).Center);
        EnsureOnTop(world, obj, path, screen);
        return screen;
    }

    private static GameObject Resolve(World world, string path)
    {
        var obj = world.Find(path) ?? throw new InvalidOperationException($"UI object '{path}' does not exist");
        if (obj.ActiveInHierarchy) return obj;
        var inactive = obj;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) inactive = t.GameObject;
        throw new InvalidOperationException(inactive == obj
            ? $"UI object '{path}' is inactive"
            : $"UI object '{path}' is inactive because '{inactive.Path}' is inactive");
    }

    private static Canvas CanvasOf(GameObject obj, string path) =>
        Canvas.Of(obj) ?? throw new InvalidOperationException($"UI object '{path}' is not under a canvas");

    private static void EnsureOnTop(World world, GameObject obj, string path, Vector2 screen)
    {
        var size = world.Input.ScreenSize;
        if (screen.X < 0 || screen.Y < 0 || screen.X > size.X || screen.Y > size.Y)
            throw new InvalidOperationException($"UI object '{path}' is outside the window ({screen.X:0.#}, {screen.Y:0.#} in a {size.X:0}x{size.Y:0} window)");
        var hit = world.GetOrAddSystem<UiSystem>().Raycast(screen)?.GameObject;
        if (hit == null)
            throw new InvalidOperationException($"UI object '{path}' does not catch the pointer (no raycast-target graphic at its centre)");
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject == obj) return;
        // A label or icon that does not catch the pointer is clicked through the widget it belongs to.
        var owner = ClickHandlerOf(obj);
        if (owner != null && owner == ClickHandlerOf(hit) && IsAncestor(hit, obj)) return;
        throw new InvalidOperationException($"UI object '{path}' is covered by '{hit.Path}'");
    }

    private static GameObject? ClickHandlerOf(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is IPointerClickHandler && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    private static bool IsAncestor(GameObject ancestor, GameObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    private static void EnsureReleased(World world, float frameLength)
    {
        if (!world.Input.PointerDown) return;
        world.Input.PointerDown = false;
        world.Step(frameLength);
    }
}
