namespace Engine.UI;

/// <summary>The submit key was pressed while the object is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit(EventSystem eventSystem);
}
