/// <summary>
/// Army states with fixed numbers; an unset field reads None.
/// </summary>
public enum eBigMapArmyStateType
{
    None = 0,
    March = 1,
}
