using System.Numerics;
using Engine;
using ZORizadizav;

/// <summary>
/// The outline of one hex cell on the item's own object, drawn with one of three outline materials the class shares:
/// the attackers' entry area, the defenders' entry area, or neither.
/// </summary>
public sealed class HexGridItem : Component
{
    public const string NormalMaterialName = "HexGridNormal.mat";
    public const string AttackEnterAreaMaterialName = "HexGridAttackEnter.mat";
    public const string DefendEnterAreaMaterialName = "HexGridDefendEnter.mat";

    public int hexX, hexY;
    public int type;
    public bool isAttackEnterArea;
    public bool isDefendEnterArea;
    [NonSerialized] public LineRenderer? lr;
    public bool releaseFlag;

    public static Material? mMatNormal, mMatAttackEnterArea, mMatDefendEnterArea;

    protected override void Awake() => InitMat();

    /// <summary>Loads whichever of the three shared outline materials the class does not hold yet from the content.</summary>
    public void InitMat()
    {
        mMatNormal ??= Load(NormalMaterialName);
        mMatAttackEnterArea ??= Load(AttackEnterAreaMaterialName);
        mMatDefendEnterArea ??= Load(DefendEnterAreaMaterialName);
    }

    static Material? Load(string name)
    {
        Material? loaded = null;
        // Held by the class for the whole run, so the reference is never given back.
        Core.Instance.ResMgr?.CommonLoad(name, eResLoadRequetType._Material, (o, _, _) => loaded = o as Material, eResLoadMode.Sync);
        return loaded;
    }

    public void DrawGrid()
    {
        if (lr == null)
        {
            lr = HexOutline.Add(SceneObject, 0.05f);
            lr.SharedMaterial = mMatNormal;
        }
        HexOutline.Draw(lr, Transform.Position);
    }

    public void ResetData(int newHexX, int newHexY, Vector3 newWorldPos)
    {
        hexX = newHexX;
        hexY = newHexY;
        SceneObject.Name = string.Format("Hex({0},{1})", newHexX, newHexY);
        Transform.Position = newWorldPos;
        isAttackEnterArea = false;
        isDefendEnterArea = false;
        DrawGrid();
        UpdateColor();
    }

    public void UpdateColor()
    {
        if (lr == null) return;
        lr.SharedMaterial = isAttackEnterArea ? mMatAttackEnterArea : isDefendEnterArea ? mMatDefendEnterArea : mMatNormal;
    }

    public void Show(bool bShow) => SceneObject.SetActive(bShow);
}
