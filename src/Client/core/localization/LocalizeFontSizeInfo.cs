/// <summary>One language's font sizes; column j is the same text role in every language.</summary>
public sealed class LocalizeFontSizeInfo
{
    public int lang;
    public int[] fontSizeList = [];
}
