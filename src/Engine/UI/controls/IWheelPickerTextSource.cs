namespace Engine.UI;

/// <summary>Gives a wheel picker the text of each of its items: the wheel's column and the item's index.</summary>
public interface IWheelPickerTextSource
{
    string GetText(int columnIndex, int index);
}
