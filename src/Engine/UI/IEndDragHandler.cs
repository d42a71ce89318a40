namespace Engine.UI;

/// <summary>Told when its drag ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
