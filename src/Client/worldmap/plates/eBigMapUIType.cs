/// <summary>The kind column of a plate row: which plate class a plate template is driven by.</summary>
public enum eBigMapUIType
{
    eBuildingNameUI = 0,
    eNPCNameUI = 1,
    eMarchArmyHeadUI = 2,
    eAllianceCityUI = 3,
}
