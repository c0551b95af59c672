/// <summary>
/// Selects whether CommonUtil.CompareVersion passes at-least, strictly-greater or equal version
/// codes.
/// </summary>
public enum CompareVersionMethod
{
    BigOrEqual = 0,
    Big = 1,
    Equal = 2,
}
