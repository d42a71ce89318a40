namespace Engine.UI;

/// <summary>Told when a press begins and ends on it without turning into a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
