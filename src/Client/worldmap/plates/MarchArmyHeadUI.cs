/*
 * Shows an army's two texts at once with its icon, delaying a hidden plate until the icon request
 * is answered. Show attaches the plate and writes the texts, then either shows it directly, when
 * the icon is already on it, or leaves that to the sprite callback.
 */
using System.Numerics;
using Engine;

/// <summary>The head plate of a marching army: two texts and an icon; with a new icon it shows once the sprite is there.</summary>
public sealed class MarchArmyHeadUI : BigMapUIControl
{
    TextMesh? mText1, mText2;
    SpriteRenderer? mIcon;
    string mCurIconRes = "";

    public MarchArmyHeadUI(SceneObject res, TableDataCache.UIControlInfo info) : base(res, info) { }

    public override void Init()
    {
        mText1 = Find<TextMesh>("text1");
        mText2 = Find<TextMesh>("text2");
        mIcon = Find<SpriteRenderer>("icon");
        if (mText1 != null) mText1.Text = "";
        if (mText2 != null) mText2.Text = "";
        if (mIcon != null) mIcon.Sprite = null;
        mCurIconRes = "";
        mRes?.SetActive(false);
    }

    public override void Show(SceneObject parent, BigMapMarchUIParams uiParams)
    {
        if (mRes == null) return;
        var anchor = Attach(parent, "[MarchArmyHeadUI.Show] Not Find BindPos! parent={0}, bindPos={1}");
        if (anchor == null) return;
        // With no bindPos in the row the anchor is the parent itself, and the plate stands 1 above
        // it; a named descendant already marks the spot.
        mRes.Transform.LocalPosition = anchor == parent ? new Vector3(0, 1, 0) : Vector3.Zero;
        if (mText1 != null) mText1.Text = uiParams.text1 ?? "";
        if (mText2 != null) mText2.Text = uiParams.text2 ?? "";
        var icon = uiParams.iconRes ?? "";
        if (mCurIconRes.Length > 0 && mCurIconRes == icon)
        {
            mRes.SetActive(true);
            return;
        }
        var hides = mHideCount;
        BigMapUIManager.Get()?.LoadSprite(icon, (obj, name) =>
        {
            // Without this check a late sprite would switch on a plate that was already given
            // back.
            if (hides != mHideCount) return;
            if (obj is Sprite sprite && mIcon != null)
            {
                // The name is recorded only with a real sprite, so after a failed load the next
                // Show asks again.
                mIcon.Sprite = sprite;
                mCurIconRes = name;
            }
            mRes.SetActive(true);
        });
    }
}
