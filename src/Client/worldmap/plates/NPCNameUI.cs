/*
 * Shows an NPC's name and level in three ways: attached to a parent, standing at a world point, or
 * following a target. The three forms of Show differ only in placement and share ShowTexts, which
 * also ends any earlier following. The follow form therefore sets its target last.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The name plate of an NPC: name, level and a fitted background. On the map it follows its NPC at a fixed world
/// offset and facing, so the plate does not turn when the NPC does.
/// </summary>
public sealed class NPCNameUI : BigMapUIControl
{
    TextMesh? mTextName, mTextLv;
    SpriteRenderer? mTextBg;
    FollowTarget? mFollowTarget;

    public NPCNameUI(SceneObject res, TableDataCache.UIControlInfo info) : base(res, info) { }

    public override void Init()
    {
        if (mRes == null)
        {
            EngineLog.Error("[NPCNameUI.Init] mRes is null!");
            return;
        }
        mTextBg = Find<SpriteRenderer>("New Sprite");
        PrepareBackground(mTextBg);
        mTextName = Find<TextMesh>("LabelName");
        mTextLv = Find<TextMesh>("LabelLv");
        if (mTextName != null) mTextName.Text = "";
        if (mTextLv != null) mTextLv.Text = "";
        // Null when the template has no such component; the follow form then adds one, which stays
        // with the plate through reuse.
        mFollowTarget = mRes.GetComponent<FollowTarget>();
        mRes.SetActive(false);
    }

    public override void Show(SceneObject parent, BigMapObjectUIParams uiParams)
    {
        if (parent == null || uiParams == null || mRes == null) return;
        if (Attach(parent, "[NPCNameUI.Show] Not Find BindPos! parent={0}, bindPos={1}") == null) return;
        mRes.Transform.LocalPosition = Vector3.Zero;
        ShowTexts(uiParams);
    }

    public override void Show(Vector3 worldPos, BigMapObjectUIParams uiParams)
    {
        if (uiParams == null || mRes == null) return;
        // Sets a world position without attaching, so the plate keeps the parent it has.
        mRes.Transform.Position = worldPos;
        ShowTexts(uiParams);
    }

    public override void Show(SceneObject parent, Quaternion fixedRotation, Vector3 fixedOffset, BigMapObjectUIParams uiParams)
    {
        // Has to come before the target is set, because ShowTexts clears the follow component and
        // would undo it.
        Show(parent, uiParams);
        if (parent == null || mRes == null) return;
        mFollowTarget ??= mRes.AddComponent<FollowTarget>();
        mFollowTarget.FollowTargetFixedWorldDistance(parent.Transform, fixedOffset, fixedRotation);
    }

    void ShowTexts(BigMapObjectUIParams uiParams)
    {
        var color = PlateColor(uiParams.colorIndex);
        SetText(mTextName, uiParams.name, color);
        SetText(mTextLv, uiParams.lv, color);
        // A reused plate may still follow its previous NPC, which would pull it away from the
        // place just set.
        mFollowTarget?.Clear();
        AdapterTextBackgroundWidth(mTextName, mTextBg);
        mRes!.SetActive(true);
    }
}
