/*
 * Fills a plate with a name and a level in one colour and fits the background to the name. Init
 * runs from the base constructor and leaves the plate hidden; Show attaches it, writes the texts
 * and only then makes it visible.
 */
using System.Numerics;
using Engine;

/// <summary>The name plate of a building or transfer point: a name, an optional level and a background fitted to the name.</summary>
public sealed class BuildingNameUI : BigMapUIControl
{
    TextMesh? mTextName, mTextLv;
    SpriteRenderer? mTextBg;

    public BuildingNameUI(SceneObject res, TableDataCache.UIControlInfo info) : base(res, info) { }

    public override void Init()
    {
        mTextBg = Find<SpriteRenderer>("New Sprite");
        PrepareBackground(mTextBg);
        mTextName = Find<TextMesh>("LabelName");
        mTextLv = Find<TextMesh>("LabelLv");
        if (mTextName != null) mTextName.Text = "";
        if (mTextLv != null) mTextLv.Text = "";
        mRes?.SetActive(false);
    }

    public override void Show(SceneObject parent, BigMapObjectUIParams uiParams)
    {
        if (mRes == null || Attach(parent, "[PlayerCastleNameUI.Show] Not Find BindPos! parent={0}, bindPos={1}") == null) return;
        var t = mRes.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = BigMapConst.UIFixedRotation;
        var color = PlateColor(uiParams.colorIndex);
        SetText(mTextName, uiParams.name, color);
        SetText(mTextLv, uiParams.lv, color);
        // Must follow the name's SetText, since it measures the text now in the label. Two
        // characters of advance 20 at 100 pixels per unit give (4 + 24 + 24) / 100 + 0.8 = 1.32.
        AdapterTextBackgroundWidth(mTextName, mTextBg);
        mRes.SetActive(true);
    }
}
