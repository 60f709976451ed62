namespace Curbside.Platform.UI;

/// <summary>A press began on the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
