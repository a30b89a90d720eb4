namespace Busline.Platform;

/// <summary>Told when a press on this object has moved far enough to be a drag.</summary>
public interface IBeginDragHandler
{
    /// <summary>A drag began.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
