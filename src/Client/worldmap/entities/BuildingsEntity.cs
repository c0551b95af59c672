/*
 * Keeps a placed building's state for the map: its position for the culling, its bound effects and
 * at most one of two plates. Each SetUIInfo overload builds one plate and drops the other, and
 * SetUIColor recolours the one that stands. Effect changes go through BigMapEffectList, which gets
 * mDataDirty by reference.
 */
using System.Numerics;
using Engine;

/// <summary>A building the scripts placed: a castle, a city or a resource point.</summary>
public sealed class BuildingsEntity : BigMapEntity
{
    public int mObjectType;
    public uint mObjectId;
    public int mModelId;
    public Vector3 mPos;
    public List<int>? mBindEffectList;
    public BigMapObjectUIParams? mUIParams1;
    public BigMapAllianceCityUIParams? mUIParams2;

    public override eBigMapEntityType GetEntityType() => eBigMapEntityType.Buildings;

    public override uint GetMask() => Mask_Buildings;

    public override bool IsInRect(Rect rect, bool moreAccurate) => rect.Contains2D(mPos);

    public override void SetUIInfo(int uiindex, string name, string lv, int colorIndex)
    {
        mUIParams1 = new BigMapObjectUIParams { uiIndex = uiindex, name = name?.Trim(), lv = lv, colorIndex = colorIndex };
        // Dropped because SetUIColor tries mUIParams1 first, so two plates together could send a
        // colour to the wrong one.
        mUIParams2 = null;
    }

    public override void SetUIInfo(int uiiindex, string name1, string name2, int colorIndex, float sliderValue, int ownCity)
    {
        mUIParams2 = new BigMapAllianceCityUIParams
        {
            uiIndex = uiiindex, name1 = name1?.Trim(), name2 = name2?.Trim(), colorIndex = colorIndex, sliderValue = sliderValue, ownCity = ownCity,
        };
        mUIParams1 = null;
    }

    /// <summary>
    /// Returns true only on a real change: with colour 2 on the plate, 3 is stored and gives true,
    /// a second 3 gives false, and so does having no plate.
    /// </summary>
    public override bool SetUIColor(int colorIndex)
    {
        if (mUIParams1 != null && mUIParams1.colorIndex != colorIndex)
        {
            mUIParams1.colorIndex = colorIndex;
            return true;
        }
        if (mUIParams2 != null && mUIParams2.colorIndex != colorIndex)
        {
            mUIParams2.colorIndex = colorIndex;
            return true;
        }
        return false;
    }

    public void AddEffect(int effectId) => BigMapEffectList.Add(ref mBindEffectList, effectId, ref mDataDirty);

    public void RemoveEffect(int effectId) => BigMapEffectList.Remove(mBindEffectList, effectId, ref mDataDirty);

    public void ClearEffect() => BigMapEffectList.Clear(ref mBindEffectList, ref mDataDirty);
}
