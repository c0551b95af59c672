/// <summary>The plate of an alliance city: two names, a colour, a progress bar and whose city it is.</summary>
public sealed class BigMapAllianceCityUIParams
{
    public int uiIndex;
    public string? name1;
    public string? name2;
    public int colorIndex;
    public float sliderValue;
    public int ownCity;
}
