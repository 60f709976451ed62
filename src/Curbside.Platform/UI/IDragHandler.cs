namespace Curbside.Platform.UI;

/// <summary>The pointer moved while pressed on the object (called once a frame with movement).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
