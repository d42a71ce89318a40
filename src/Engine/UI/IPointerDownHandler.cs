namespace Engine.UI;

/// <summary>Told when a press begins on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
