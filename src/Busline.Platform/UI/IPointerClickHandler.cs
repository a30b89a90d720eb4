namespace Busline.Platform;

/// <summary>Receives clicks: a press and a release over the same object.</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}
