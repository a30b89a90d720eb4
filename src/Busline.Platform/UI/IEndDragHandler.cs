namespace Busline.Platform;

/// <summary>Told when a drag that began on this object ends with the release.</summary>
public interface IEndDragHandler
{
    /// <summary>The drag ended.</summary>
    void OnEndDrag(PointerEventData eventData);
}
