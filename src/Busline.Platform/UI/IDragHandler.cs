namespace Busline.Platform;

/// <summary>Receives the movement of a drag that began on this object; also what makes an object a drag target.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during the drag; the delta is in canvas units.</summary>
    void OnDrag(PointerEventData eventData);
}
