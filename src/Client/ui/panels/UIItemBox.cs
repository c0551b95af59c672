/*
 * Fills a cell in two independent steps: SetItem writes the id and texts, while SetBg and SetIcon
 * place sprites the caller already holds. Each picture remembers the resource name it was last
 * given, so a caller can ask the matching check first and skip a sprite already in place. The
 * pointer handlers read the id when they fire, so listeners stay valid when SetItem gives the cell
 * another item.
 */
using Engine;
using Engine.UI;

/// <summary>
/// An item cell: id, name, count, an optional tip, a background and an icon shown by resource name, and click, press
/// and release events that carry the id. Parts the template leaves out are skipped.
/// </summary>
public class UIItemBox : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public Image? uiBg;
    public Image? uiItemIcon;
    public Text? uiName;
    public Text? uiCount;
    public Text? uiTipsLable;
    public SceneObject? uiTipsObj;
    public int uiItemID;
    public ItemCallEvent clickEvent = new();
    public ItemDownEvent downEvent = new();
    public ItemUpEvent upEvent = new();
    /// <summary>
    /// Empty means no name is remembered, which makes the check ask for an update.
    /// </summary>
    public string _cachedBgResName = "";
    public string _cachedIconResName = "";

    public void SetItem(int itemID, string? strName, string? strCount, string? tips)
    {
        uiItemID = itemID;
        if (uiName != null) uiName.Value = strName ?? "";
        if (uiCount != null) uiCount.Value = strCount ?? "";
        if (uiTipsObj == null) return;
        // The tip needs both a label and a text; otherwise its object is hidden and the label
        // keeps its old text.
        var showTip = uiTipsLable != null && !string.IsNullOrEmpty(tips);
        if (showTip) uiTipsLable!.Value = tips!;
        if (uiTipsObj.ActiveSelf != showTip) uiTipsObj.SetActive(showTip);
    }

    public int GetItemID() => uiItemID;

    /// <summary>True unless the image already shows the sprite of that name.</summary>
    public bool CheckBgNeedUpdate(string resName) => NeedsUpdate(_cachedBgResName, resName, uiBg);

    public bool CheckIconNeedUpdate(string resName) => NeedsUpdate(_cachedIconResName, resName, uiItemIcon);

    /// <summary>
    /// A remembered name is not enough: after Show with a null sprite and "a", asking for "a" still
    /// gives true.
    /// </summary>
    static bool NeedsUpdate(string cached, string resName, Image? image) =>
        string.IsNullOrEmpty(cached) || cached != resName || image == null || image.Sprite == null;

    public void SetBg(Sprite? bg, string resName) => Show(uiBg, bg, ref _cachedBgResName, resName);

    public void SetIcon(Sprite? icon, string resName) => Show(uiItemIcon, icon, ref _cachedIconResName, resName);

    public void ClearBg() => Clear(uiBg, ref _cachedBgResName);

    public void ClearIcon() => Clear(uiItemIcon, ref _cachedIconResName);

    static void Show(Image? image, Sprite? sprite, ref string cached, string resName)
    {
        // Leaves the name unrecorded, as nothing was shown.
        if (image == null) return;
        image.Sprite = sprite;
        // Undoes the transparent colour that Clear leaves.
        image.Color = Color.White;
        if (!image.SceneObject.ActiveSelf) image.SceneObject.SetActive(true);
        cached = resName ?? "";
    }

    static void Clear(Image? image, ref string cached)
    {
        cached = "";
        if (image == null) return;
        image.Sprite = null;
        // The object stays active, so zero alpha is what hides the emptied image.
        image.Color = new Color(0f, 0f, 0f, 0f);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => clickEvent.Invoke(uiItemID);

    public virtual void OnPointerDown(PointerEventData eventData) => downEvent.Invoke(uiItemID);

    public virtual void OnPointerUp(PointerEventData eventData) => upEvent.Invoke(uiItemID);
}
