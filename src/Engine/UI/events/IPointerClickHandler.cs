namespace Engine.UI;

/// <summary>A press and release over the same click handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
