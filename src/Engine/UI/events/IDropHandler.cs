namespace Engine.UI;

/// <summary>A drag was released over the object.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
