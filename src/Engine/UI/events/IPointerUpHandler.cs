namespace Engine.UI;

/// <summary>The press this object took was released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
