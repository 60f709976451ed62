namespace Curbside.Platform.UI;

/// <summary>A press began and ended on the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
