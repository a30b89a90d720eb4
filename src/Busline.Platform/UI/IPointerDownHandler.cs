namespace Busline.Platform;

/// <summary>Receives the press of the pointer on this object or one of its children (the nearest object with a handler gets it).</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down over the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
