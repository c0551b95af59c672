namespace Engine.UI;

/// <summary>The drag was released, after any drop.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
