/// <summary>The plate over a marching army.</summary>
public sealed class BigMapMarchUIParams
{
    public int uiIndex;
    public string? text1;
    public string? text2;
    public string? iconRes;
}
