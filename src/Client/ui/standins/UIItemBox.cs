/*
 * Holds one cell's data and its two images. A caller asks the matching check whether a sprite must
 * be fetched, then hands the sprite over with its resource name; both image slots share the same
 * check and display helpers.
 */
using Engine;
using Engine.UI;

/// <summary>
/// Stand-in for the widget framework's item cell: an id, name, count and tip texts, a background and an icon sprite
/// cached by resource name, and click, release and press events that carry the id.
/// </summary>
public sealed class UIItemBox : Component, IPointerClickHandler, IPointerUpHandler, IPointerDownHandler
{
    public Image? uiBg;
    public Image? uiItemIcon;
    public ItemCallEvent clickEvent = new();
    public ItemUpEvent upEvent = new();
    public ItemDownEvent downEvent = new();

    string bgName = "", iconName = "";

    public int ItemID { get; private set; }
    public string ItemName { get; private set; } = "";
    public string Count { get; private set; } = "";
    public string Tips { get; private set; } = "";

    /// <summary>
    /// Stores data only: null texts become empty, and neither the images nor their cached names
    /// change.
    /// </summary>
    public void SetItem(int itemID, string strName, string strCount, string tips)
    {
        ItemID = itemID;
        ItemName = strName ?? "";
        Count = strCount ?? "";
        Tips = tips ?? "";
    }

    public bool CheckBgNeedUpdate(string resName) => NeedsUpdate(bgName, resName, uiBg);

    public bool CheckIconNeedUpdate(string resName) => NeedsUpdate(iconName, resName, uiItemIcon);

    /// <summary>
    /// True also when the name matches but no sprite is showing, so a set that passed a null sprite
    /// is asked for again.
    /// </summary>
    static bool NeedsUpdate(string cached, string resName, Image? image) => cached.Length == 0 || cached != resName || image?.Sprite == null;

    public void ClearBg() => Show(uiBg, null, ref bgName, "");

    public void ClearIcon() => Show(uiItemIcon, null, ref iconName, "");

    public void SetBg(Sprite? sprite, string resName) => Show(uiBg, sprite, ref bgName, resName);

    public void SetIcon(Sprite? sprite, string resName) => Show(uiItemIcon, sprite, ref iconName, resName);

    static void Show(Image? image, Sprite? sprite, ref string cached, string resName)
    {
        // Recorded even without an image; clearing passes an empty name, which makes the next
        // check true.
        cached = resName ?? "";
        if (image == null) return;
        image.Sprite = sprite;
        // An image without a sprite is disabled until one is set.
        image.Enabled = sprite != null;
    }

    public void OnPointerClick(PointerEventData eventData) => clickEvent.Invoke(ItemID);

    public void OnPointerUp(PointerEventData eventData) => upEvent.Invoke(ItemID);

    public void OnPointerDown(PointerEventData eventData) => downEvent.Invoke(ItemID);
}
