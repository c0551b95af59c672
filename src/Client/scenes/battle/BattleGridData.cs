/// <summary>
/// One cell of a battle grid: where it is, what it is for, and its three parameters. For every type but
/// <see cref="CellType.Useless"/> the first parameter is the side the cell belongs to.
/// </summary>
public sealed class BattleGridData
{
    public enum CellType
    {
        Useless = 0,
        ReinforceEntry = 1,
        Normal = 2,
        FightInitPos = 3,
        FightMiddlePos = 4,
        EntrancePos = 5,
    }

    public enum Camp
    {
        Ours = 1,
        Enemies = 2,
    }

    public enum AttackMode
    {
        Near = 1,
        Far = 2,
    }

    public enum SoldierType
    {
        Infantry = 1,
        Cavalry = 2,
        Archer = 3,
        Master = 4,
    }

    public const int ParamCount = 3;

    public int hexX;
    public int hexY;
    public CellType cellType = CellType.Normal;
    public int[]? exParams;

    public int[] Params => exParams ??= new int[ParamCount];

    /// <summary>Brings the parameters into the values the cell's type allows.</summary>
    public void UpdataParam()
    {
        var p = Params;
        switch (cellType)
        {
            case CellType.Useless:
                if (p[0] is not (0 or 1)) p[0] = 0;
                break;
            case CellType.ReinforceEntry:
                if (!IsSide(p[0])) p[0] = (int)Camp.Enemies;
                if (p[1] is not (1 or 2)) p[1] = 1;
                break;
            case CellType.Normal:
                if (!IsSide(p[0])) p[0] = (int)Camp.Ours;
                break;
            case CellType.FightInitPos:
            case CellType.EntrancePos:
                if (!IsSide(p[0])) p[0] = (int)Camp.Enemies;
                if (p[1] <= 0) p[1] = 1;
                if (p[2] <= 0) p[2] = 1;
                break;
        }
    }

    static bool IsSide(int p) => p is (int)Camp.Ours or (int)Camp.Enemies;

    public string GetParamsStringForXML()
    {
        var p = Params;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}|{1}|{2}", p[0], p[1], p[2]);
    }
}
