/*
 * Keeps a placed NPC's state: a position the culling tests as a point, its plate and its bound
 * effects. The effect methods hand the list and mDataDirty to BigMapEffectList, while SetUIInfo
 * only swaps the plate.
 */
using System.Numerics;
using Engine;

/// <summary>A monster or character group the scripts placed; it never moves once placed.</summary>
public sealed class NPCEntity : BigMapEntity
{
    public int mObjectType;
    public uint mObjectId;
    public int mModelId;
    public Vector3 mPos;

    /// <summary>Yaw in degrees.</summary>
    public float mDir;

    public List<int>? mBindEffectList;
    public BigMapObjectUIParams? mUIParams;

    public override eBigMapEntityType GetEntityType() => eBigMapEntityType.NPC;

    public override uint GetMask() => Mask_NPC;

    public override bool IsInRect(Rect rect, bool moreAccurate) => rect.Contains2D(mPos);

    /// <summary>
    /// Builds a new plate on each call, so a reference taken earlier goes stale. The name loses its
    /// outer blanks, and a null name stays null.
    /// </summary>
    public override void SetUIInfo(int uiindex, string name, string lv, int colorIndex) =>
        mUIParams = new BigMapObjectUIParams { uiIndex = uiindex, name = name?.Trim(), lv = lv, colorIndex = colorIndex };

    public void AddEffect(int effectId) => BigMapEffectList.Add(ref mBindEffectList, effectId, ref mDataDirty);

    public void RemoveEffect(int effectId) => BigMapEffectList.Remove(mBindEffectList, effectId, ref mDataDirty);

    public void ClearEffect() => BigMapEffectList.Clear(ref mBindEffectList, ref mDataDirty);
}
