namespace Busline.Platform;

/// <summary>Receives the release of a press that this object took.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer was released after going down on the object.</summary>
    void OnPointerUp(PointerEventData eventData);
}
