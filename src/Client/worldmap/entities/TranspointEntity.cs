/*
 * Keeps a transfer point's resource name, position and plate; the culling tests the position as a
 * point, and SetUIInfo must run before SetUIColor can have effect.
 */
using System.Numerics;
using Engine;

/// <summary>A transfer point, known by the scripts' client id.</summary>
public sealed class TranspointEntity : BigMapEntity
{
    public string? mResName;
    public Vector3 mWorldPos;
    public BigMapObjectUIParams? mUIParams;

    public override eBigMapEntityType GetEntityType() => eBigMapEntityType.TransPoint;

    public override uint GetMask() => Mask_TransPoint;

    public override bool IsInRect(Rect rect, bool moreAccurate) => rect.Contains2D(mWorldPos);

    /// <summary>The name is kept as given, blanks included.</summary>
    public override void SetUIInfo(int uiindex, string name, string lv, int colorIndex) =>
        mUIParams = new BigMapObjectUIParams { uiIndex = uiindex, name = name, lv = lv, colorIndex = colorIndex };

    /// <summary>
    /// False means nothing changed, either because no plate is set or because it already has this
    /// colour.
    /// </summary>
    public override bool SetUIColor(int colorIndex)
    {
        if (mUIParams == null || mUIParams.colorIndex == colorIndex) return false;
        mUIParams.colorIndex = colorIndex;
        return true;
    }
}
