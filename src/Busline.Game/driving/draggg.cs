using Busline.Platform;

namespace Busline.Game.Driving;

#pragma warning disable CS8981 // the class keeps the game's established lower-case name

/// <summary>Drag surface of the driving screen: a drag on it swings the vehicle controller's active follow
/// camera. It needs a raycast-target graphic on its object to catch the pointer.</summary>
public class draggg : Component, IDragHandler, IEndDragHandler
{
    /// <summary>Hands the drag, unchanged, to the active follow camera.</summary>
    public void OnDrag(PointerEventData eventData) => FollowCamera.Active?.OnDrag(eventData);

    /// <summary>The end of a drag needs nothing: the camera returns behind the bus by itself.</summary>
    public void OnEndDrag(PointerEventData eventData) { }
}
