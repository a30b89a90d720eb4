using System.Numerics;

namespace Busline.Platform;

/// <summary>One pointer gesture as the UI handlers see it. Positions are in canvas units of the canvas the
/// gesture began on (origin top-left, y down).</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous drag event (zero for other events).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The pointer now, in window pixels.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>The object whose graphic was under the pointer when the event was made (null over nothing).</summary>
    public GameObject? Hit { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>True once the pointer has moved far enough for a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The canvas the positions refer to.</summary>
    public Canvas? Canvas { get; internal set; }
}
