namespace Engine.UI;

/// <summary>Once a frame while the object is selected.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(EventSystem eventSystem);
}
