using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using Lua;

/// <summary>
/// One floating damage number over a scene target: it pops in, rises with a bounce, fades out and frees itself.
/// Texts over the same target at once start 0.1 s apart on game time and rise higher, up to the third step. The
/// template puts the number on the root (its tweens also bring the root's scale back from a released text's zero)
/// and the icon below it.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UIHUDText : Component
{
    [ScriptVisible] public Text? dmgNumTxt;
    [ScriptVisible] public Image? dmgEffectImg;
    public Component? follower;
    public RectTransform? rectTrans;
    // What a show holds stays with the text itself: a copy starts free, with no sprite and no target.
    [NonSerialized] public int resId = -1;
    [NonSerialized] public bool isFree = true;
    public Color Blue = new(0.28235295f, 0.8039216f, 1f, 1f);
    public Color Red = new(1f, 0.29411766f, 0.1882353f, 1f);
    public Color Yellow = new(1f, 0.9882353f, 0.3372549f, 1f);
    public string Crit = "common_icon_baoji.png";
    public string Restrained = "common_icon_kezhi.png";
    public string Block = "common_icon_gedang.png";
    public string Resist = "common_icon_dikang.png";
    public string ArmorBreak = "common_icon_pojia.png";
    public string Penetrated = "common_icon_chuantou.png";
    [NonSerialized] public int mBindObjectUID;
    [NonSerialized] public bool waitStarting;
    [NonSerialized] public bool m_isCrit;
    public float mMoveYOffset = 40f;
    public float mDefaultMoveTime = 0.8f;

    /// <summary>How many texts show over each target now, by the target's instance id.</summary>
    static readonly Dictionary<int, int> sBindObjectTextCount = new();

    TweenAlpha? mFade, mIconFade;
    TweenScale? mPop;
    TweenPosition? mRise;
    bool mIconFaded;
    // Sprites asked for by an earlier show arrive too late to count.
    int mIconRequest;
    Action? mOnRiseEnd, mOnFadeOutEnd;

    [ScriptVisible]
    public bool IsFree { get => isFree; set => isFree = value; }

    [ScriptVisible]
    public float MoveYOffset { get => mMoveYOffset; set => mMoveYOffset = value; }

    [ScriptVisible]
    public float DefaultMoveTime { get => mDefaultMoveTime; set => mDefaultMoveTime = value; }

    /// <summary>How many texts show over the target now (0 for none).</summary>
    public static int TextCountOver(SceneObject target) => sBindObjectTextCount.GetValueOrDefault(target.InstanceId);

    [ScriptVisible]
    public static void ClearAllTextCount() => sBindObjectTextCount.Clear();

    protected override void Awake()
    {
        rectTrans ??= Transform as RectTransform;
        // A pooled copy made inactive wakes only when its first show brings it out.
        if (isFree) Release();
    }

    /// <summary>Shows the text over the target, coloured for a critical hit, an enemy or the player's side, with the icon of its last true flag.</summary>
    [ScriptVisible]
    public void Show(string text, SceneObject? bindObj, bool isEnemy, bool isCrit, bool isRestrained, bool isBlock, bool isResist, bool isArmorBreak,
        bool isPenetrated)
    {
        if (bindObj == null)
        {
            EngineLog.Error($"[UIHUDText.Show] no target to show '{text}' over; {Name} stays free");
            return;
        }
        isFree = false;
        if (dmgNumTxt != null)
        {
            dmgNumTxt.Value = text ?? "";
            dmgNumTxt.Color = isCrit ? Yellow : isEnemy ? Red : Blue;
        }
        m_isCrit = isCrit;
        SetPos(bindObj);
        mBindObjectUID = bindObj.InstanceId;
        var n = sBindObjectTextCount[mBindObjectUID] = sBindObjectTextCount.GetValueOrDefault(mBindObjectUID) + 1;
        SetImage(isCrit, isRestrained, isBlock, isResist, isArmorBreak, isPenetrated);
        waitStarting = true;
        switch (n)
        {
            case 1: StartMoving(1); break;
            case 2: Invoke(nameof(StartMoving2), 0.1f); break;
            case 3: Invoke(nameof(StartMoving3), 0.2f); break;
            default: Invoke(nameof(StartMoving3), 0.3f); break;
        }
    }

    /// <summary>Over the target as the main camera sees it; a target behind the camera or off the screen leaves the text where it was.</summary>
    public void SetPos(SceneObject? bindObj)
    {
        rectTrans ??= Transform as RectTransform;
        if (bindObj == null || rectTrans == null || Util.GetMainCamera() is not { } main) return;
        var v = main.WorldToViewportPoint(bindObj.Transform.Position);
        if ((!main.Orthographic && v.Z <= 0) || v.X <= 0 || v.X >= 1 || v.Y <= 0 || v.Y >= 1) return;
        // An overlay canvas has no camera: its world is the screen.
        var world = Core.Instance.PanelMgr?.GetUICamera() is { } ui
            ? ui.ViewportToWorldPoint(v)
            : new Vector3(v.X * Screen.Width, v.Y * Screen.Height, 0);
        var local = rectTrans.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        rectTrans.AnchoredPosition = new Vector2(local.X, local.Y);
    }

    /// <summary>The icon of the last true flag, loaded on the normal queue; the sprite held before is given back first.</summary>
    public void SetImage(bool isCrit, bool isRestrained, bool isBlock, bool isResist, bool isArmorBreak, bool isPenetrated)
    {
        string? name = null;
        if (isCrit) name = Crit;
        if (isRestrained) name = Restrained;
        if (isBlock) name = Block;
        if (isResist) name = Resist;
        if (isArmorBreak) name = ArmorBreak;
        if (isPenetrated) name = Penetrated;
        ReleaseIcon();
        if (name != null && Core.Instance.ResMgr is { } res)
        {
            var request = mIconRequest;
            resId = res.AsyncLoadSpriteAction(name, sprite =>
            {
                if (request == mIconRequest && sprite != null && dmgEffectImg != null) dmgEffectImg.Sprite = sprite;
            }, ResModuleInterface.QueueNormal);
        }
        if (dmgEffectImg != null) dmgEffectImg.Color = dmgEffectImg.Color with { A = name != null ? 1f : 0f };
    }

    void ReleaseIcon()
    {
        mIconRequest++;
        if (resId > 0) Core.Instance.ResMgr?.ReleaseRes(resId);
        resId = -1;
    }

    public void StartMoving1() => StartMoving(1);
    public void StartMoving2() => StartMoving(2);
    public void StartMoving3() => StartMoving(3);

    /// <summary>Pops in and rises textNum steps over the default time less 0.1 s a step, with a bounce; then fades out and frees itself.</summary>
    public void StartMoving(int textNum)
    {
        if (!waitStarting) return;
        SceneObject.SetActive(true);
        mIconFaded = dmgEffectImg != null && dmgEffectImg.Color.A == 1f;
        if (mIconFaded)
        {
            mIconFade = TweenAlpha.Begin(dmgEffectImg!.SceneObject, 0.2f, 1f);
            mIconFade.from = 0f;
        }
        if (dmgNumTxt == null) return;
        var number = dmgNumTxt.SceneObject;
        mFade = TweenAlpha.Begin(number, 0.2f, 1f);
        mFade.from = 0f;
        mPop = TweenScale.Begin(number, 0.2f, Vector3.One);
        mPop.from = Vector3.Zero;
        var start = number.Transform is RectTransform rect ? new Vector3(rect.AnchoredPosition, rect.LocalPosition.Z) : number.Transform.LocalPosition;
        mRise = TweenPosition.Begin(number, mDefaultMoveTime - 0.1f * textNum, start + new Vector3(0, textNum * mMoveYOffset, 0));
        mRise.easeType = UITweener.Method.BounceIn;
        mRise.SetOnFinishedOneShot(mOnRiseEnd ??= OnRiseEnd);
    }

    void OnRiseEnd()
    {
        if (mFade == null) return;
        mFade.SetOnFinishedOneShot(mOnFadeOutEnd ??= OnFadeOutEnd);
        mFade.PlayReverse();
        if (mIconFaded) mIconFade?.PlayReverse();
    }

    void OnFadeOutEnd()
    {
        mPop?.PlayReverse();
        mPop?.ResetToBeginning();
        mFade?.ResetToBeginning();
        mRise?.ResetToBeginning();
        if (mIconFaded) mIconFade?.ResetToBeginning();
        Release();
    }

    /// <summary>Free again: empty, transparent, scaled to nothing and put away; its target counts one text fewer.</summary>
    public void Release()
    {
        waitStarting = false;
        isFree = true;
        if (dmgNumTxt != null)
        {
            dmgNumTxt.Value = "";
            dmgNumTxt.Color = new Color(1f, 1f, 1f, 0f);
        }
        if (dmgEffectImg != null) dmgEffectImg.Color = new Color(1f, 1f, 1f, 0f);
        if (rectTrans != null) rectTrans.LocalScale = Vector3.Zero;
        SceneObject.SetActive(false);
        Uncount();
    }

    void Uncount()
    {
        if (mBindObjectUID == 0) return;
        if (sBindObjectTextCount.TryGetValue(mBindObjectUID, out var count))
        {
            if (count <= 1) sBindObjectTextCount.Remove(mBindObjectUID);
            else sBindObjectTextCount[mBindObjectUID] = count - 1;
        }
        mBindObjectUID = 0;
    }

    /// <summary>Ends the text in any state: no rise is left to start, the icon is given back and its target counts one text fewer.</summary>
    [ScriptVisible]
    public void Destroy()
    {
        LetGo();
        EngineObject.Destroy(SceneObject);
    }

    void LetGo()
    {
        CancelInvoke();
        ReleaseIcon();
        Uncount();
    }

    // Also when the text goes with its pool or panel, so neither its sprite nor its target's count is left behind.
    protected override void OnDestroyed() => LetGo();
}
