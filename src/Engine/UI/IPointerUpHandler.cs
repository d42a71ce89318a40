namespace Engine.UI;

/// <summary>Told when the press that began on it ends.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
