using System.Numerics;
using Engine;

namespace ScriptFramework;

public sealed partial class PanelManager
{
    // Panels a full-screen panel never hides.
    static readonly string[] NeverHidden = ["UITips", "UIPowerAdd"];

    /// <summary>Puts the panel on top of its layer with its insets and background and activates it; a restored panel hears "OnReActive".</summary>
    void ActiveUIObj(UIItem item, bool bJustActive)
    {
        if (!item.obj) return;
        var obj = item.obj!;
        if (item.HideMode == UIHideMode.MoveParent) PlaceUnder(obj, GetGUITransRoot(item.LogicLayer));
        ApplyInsets(item);
        if (item.BgObj) ShowBackground(item, obj, bJustActive);
        obj.Transform.SetAsLastSibling();
        showUIObjectImplement(obj, true);
        if (bJustActive) obj.GetComponent<LuaBehaviour>()?.OnReActive();
        item.ShowState = UIShowState.Show;
    }

    /// <summary>Hides the panel and, when it showed its background last, the background too.</summary>
    void UnActiveUIObj(UIItem item, bool bRemove)
    {
        if (item.BgName.Length > 0 && mBgPointDic.TryGetValue(item.BgName, out var owner) && owner == item.key)
        {
            var bg = mUIRoot ? mUIRoot!.GetBg(item.BgName) : null;
            if (bg != null && bg.ActiveSelf)
            {
                bg.SetActive(false);
                // A blur that disabling keeps is given back when its panel closes.
                if (bRemove && bg.GetComponent<UIBlurImage>() is { isDisableRelease: false } blur) blur.ReleaseBlur();
            }
        }
        if (!item.obj) return;
        if (item.HideMode == UIHideMode.MoveParent && !bRemove) PlaceUnder(item.obj!, GetGUITransRoot(UIlogicLayer.LayerHide));
        else showUIObjectImplement(item.obj!, false);
        item.ShowState = UIShowState.Hide;
    }

    /// <summary>Hides every other shown panel under a full-screen one and remembers them for its closing.</summary>
    void CheckFullScreen(UIItem item)
    {
        if (!item.IsFullScreen) return;
        var info = mAutoRecoverList.Find(i => i.mName == item.key);
        if (info == null) mAutoRecoverList.Add(info = new UIRecoverInfo { mName = item.key });
        info.mRecoverList = new List<UIItem>();
        foreach (var other in mUIDic.Values)
        {
            if (other == item || !other.obj || other.ShowState != UIShowState.Show || Array.IndexOf(NeverHidden, other.key) >= 0) continue;
            UnActiveUIObj(other, false);
            info.mRecoverList.Add(other);
        }
    }

    /// <summary>
    /// Device insets (x top, y bottom, z left, w right) for an auto-adapting panel, the upper-right ones turned inward for a
    /// panel stretched to the top-right corner; otherwise it fills its anchors.
    /// </summary>
    static void ApplyInsets(UIItem item)
    {
        if (item.obj!.Transform is not Engine.UI.RectTransform rect) return;
        var insets = DeviceUtil.GetDeviceScreenOffset();
        if (!item.IsAutoAdapt || insets == Vector4.Zero)
        {
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
            return;
        }
        var sign = rect.AnchorMax == Vector2.One ? -1f : 1f;
        rect.OffsetMin = new Vector2(insets.Z, insets.Y);
        rect.OffsetMax = sign * new Vector2(insets.W, insets.X);
    }

    /// <summary>
    /// The shared background goes directly under the panel, owned by it from now; a hidden one comes back with a fresh
    /// blur when its blur does not refresh itself, unless the panel is only restored.
    /// </summary>
    void ShowBackground(UIItem item, SceneObject obj, bool bJustActive)
    {
        var bg = item.BgObj!;
        var parent = obj.Transform.Parent;
        if (bg.Transform.Parent != parent) bg.Transform.SetParent(parent, false);
        bg.Transform.SetAsLastSibling();
        mBgPointDic[item.BgName] = item.key;
        if (bg.ActiveSelf) return;
        bg.SetActive(true);
        if (!bJustActive && bg.GetComponent<UIBlurImage>() is { isActiveFresh: false } blur) blur.CreateBlur();
    }

    static void PlaceUnder(SceneObject obj, Transform? node)
    {
        obj.Transform.SetParent(node, true);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = Vector3.Zero;
    }

    static void showUIObjectImplement(SceneObject obj, bool show)
    {
        if (obj.ActiveSelf != show) obj.SetActive(show);
    }
}
