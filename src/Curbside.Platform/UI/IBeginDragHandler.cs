namespace Curbside.Platform.UI;

/// <summary>A press on the object started to move.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
