using System.Numerics;
using Engine;
using Engine.UI;
using GameFramework;
using Lua;
using ScriptFramework;

/// <summary>
/// Makes the home city's characters talk: every so often (on unscaled time, so a paused game keeps the rhythm) the
/// listed character nearest the screen's centre says the next line in a bubble pinned over it on the HUD, and the
/// bubble goes again a few seconds later. The lines, the bubble template and the rhythm are shared by every
/// instance; each instance owns its one bubble.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class HomeNPCChatControl : Component
{
    const string TemplateName = "NpcTips";
    const string TextPath = "Panel/LableInfo";

    public enum eState { Disable = 0, Slient = 1, Chat = 2 }

    static List<string>? _StringArray;
    /// <summary>The bubble template; the HUD layer's child "NpcTips" when none is set.</summary>
    [ScriptVisible] public static SceneObject? NPCTipsUITemplate;
    /// <summary>Seconds of silence between two bubbles.</summary>
    [ScriptVisible] public static float ChatIntervalTime = 15f;
    /// <summary>Seconds a bubble stays.</summary>
    [ScriptVisible] public static float ChatResidenceTime = 4f;
    /// <summary>World offset from the character at which its bubble is pinned.</summary>
    [ScriptVisible] public static Vector3 UIOffset;

    List<SceneObject>? chatNPCs;
    SceneObject? mNPCTipsUI;
    Text? mChatText;
    UIBindSceneObjectScale? pin;
    eState mState = eState.Disable;
    float mStateTimer;
    int mStringIndex = -1;

    /// <summary>The characters that may speak; scripts may set the whole list.</summary>
    [ScriptVisible]
    public SceneObject[]? mChatNPCList
    {
        get => chatNPCs?.ToArray();
        set => chatNPCs = value == null ? null : [.. value];
    }

    /// <summary>The lines every instance says from now on, in order.</summary>
    [ScriptVisible]
    public static void InitNPCChatString(string[]? strings) => _StringArray = strings == null ? null : [.. strings];

    /// <summary>The shared settings as a fresh process has them.</summary>
    internal static void Reset()
    {
        _StringArray = null;
        NPCTipsUITemplate = null;
        ChatIntervalTime = 15f;
        ChatResidenceTime = 4f;
        UIOffset = Vector3.Zero;
    }

    [ScriptVisible]
    public void AddGameObject(SceneObject? npc)
    {
        if (npc == null) return;
        chatNPCs ??= new List<SceneObject>();
        if (!chatNPCs.Contains(npc)) chatNPCs.Add(npc);
    }

    /// <summary>Makes this instance's bubble from the template under the HUD layer; without one, or without its text, the rhythm never starts.</summary>
    protected override void Start()
    {
        if (!GameManager.IsGameRunning()) return;
        var hud = Core.Instance.PanelMgr?.GUILayerHUD;
        var template = NPCTipsUITemplate != null ? NPCTipsUITemplate : hud?.Find(TemplateName)?.SceneObject;
        if (template == null || hud == null)
        {
            EngineLog.Error("[HomeNPCChatControl.Start] NPCTips not set!");
            return;
        }
        template.SetActive(false);
        var bubble = SceneObject.Instantiate(template, hud);
        bubble.Transform.LocalScale = Vector3.One;
        bubble.Transform.LocalRotation = Quaternion.Identity;
        bubble.Transform.LocalPosition = Vector3.Zero;
        mNPCTipsUI = bubble;
        pin = bubble.GetComponent<UIBindSceneObjectScale>() ?? bubble.AddComponent<UIBindSceneObjectScale>();
        var node = bubble.Transform.Find(TextPath);
        if (node == null)
        {
            EngineLog.Error("[HomeNPCChatControl.Start] Not Found UI Node:" + TextPath);
            return;
        }
        mChatText = node.SceneObject.GetComponent<Text>();
        if (mChatText == null) return;
        mChatText.Value = "";
        mState = eState.Slient;
    }

    protected override void OnDestroy()
    {
        if (mNPCTipsUI != null) Destroy(mNPCTipsUI);
        mNPCTipsUI = null;
        mChatText = null;
        pin = null;
        mState = eState.Disable;
    }

    protected override void Update()
    {
        switch (mState)
        {
            case eState.Chat:
                mStateTimer += Time.UnscaledDeltaTime;
                if (mStateTimer <= ChatResidenceTime) return;
                HideChat();
                (mState, mStateTimer) = (eState.Slient, 0f);
                break;
            case eState.Slient:
                mStateTimer += Time.UnscaledDeltaTime;
                if (mStateTimer <= ChatIntervalTime) return;
                // The rhythm goes on whether or not anyone spoke.
                ShowChat();
                (mState, mStateTimer) = (eState.Chat, 0f);
                break;
        }
    }

    /// <summary>The next line over the listed character nearest the screen's centre (the earlier one on a tie).</summary>
    void ShowChat()
    {
        var lines = _StringArray;
        if (lines is not { Count: > 0 } || chatNPCs is not { Count: > 0 }) return;
        // The first line is never the last one of the list, unless there is only one.
        mStringIndex = mStringIndex < 0 ? Random.Shared.Next(0, Math.Max(lines.Count - 1, 0)) : (mStringIndex + 1) % lines.Count;
        if (Camera.Main is not { } camera) return;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        SceneObject? speaker = null;
        var nearest = float.MaxValue;
        foreach (var npc in chatNPCs)
        {
            if (npc == null || !npc.ActiveInHierarchy) continue;
            var screen = camera.WorldToScreenPointEx(npc.Transform.Position);
            var d = Vector2.DistanceSquared(new Vector2(screen.X, screen.Y), centre);
            if (d >= nearest) continue;
            (nearest, speaker) = (d, npc);
        }
        if (speaker == null) return;
        mChatText!.Value = lines[mStringIndex];
        pin!.BindGameObject(speaker, false, UIOffset.X, UIOffset.Y, UIOffset.Z);
        mNPCTipsUI!.SetActive(true);
        // Bubbles over characters nearer the camera cover those over farther ones.
        pin.SetAutoSibling(true);
    }

    void HideChat()
    {
        if (mChatText != null) mChatText.Value = "";
        if (mNPCTipsUI != null) mNPCTipsUI.SetActive(false);
    }
}
