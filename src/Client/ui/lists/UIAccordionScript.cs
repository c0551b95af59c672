/*
 * Routes calls two ways between the scripts and one accordion. Awake picks the accordion and hooks
 * the three handlers. Script calls then go down to it, and its callbacks come back up through the
 * handlers to whichever Lua function is held at that moment. The fill functions should be set
 * before Show, because headers and rows are bound as they are built and a missing function just
 * leaves them unfilled. OnDestroy unhooks the handlers and releases the functions.
 */
using CvUIFrameWork;
using Engine;
using Lua;

/// <summary>
/// What the scripts drive an accordion through: it forwards the data operations and calls the scripts' functions to
/// fill headers and rows and to hear which row was chosen. Each function is let go when it is replaced and when the
/// facade goes. In test mode the template fills itself and reports to the log.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UIAccordionScript : Component
{
    [ScriptVisible] public UIAccordion? uiAccordion;
    [ScriptVisible] public bool uiIsTest;
    [ScriptVisible] public int uiTestCount = 4;
    [ScriptVisible] public int uiItemCount = 3;

    LuaFunction? mLuaCallClickDetail, mLuaCallWrapItem, mLuaCallWrapDetail;
    UIAccordion? bound;

    /// <summary>
    /// Null until Awake has bound one and again once it is destroyed, so the forwarding methods
    /// then do nothing. A later change to uiAccordion is not followed.
    /// </summary>
    UIAccordion? Accordion => bound != null && !bound.IsDestroyed ? bound : null;

    protected override void Awake()
    {
        if (uiAccordion == null) uiAccordion = GetComponent<UIAccordion>();
        if (uiAccordion == null)
        {
            EngineLog.Error("UIAccordionScript Need UIAccordion templete");
            return;
        }
        bound = uiAccordion;
        // A single delegate, so this assignment displaces any earlier row builder, while the two
        // events below only gain a listener.
        bound.onBuildDetail = OnWrapDetail;
        bound.onBuildItem.AddListener(OnWrapItem);
        bound.onClickDetails.AddListener(OnClickDetail);
    }

    protected override void Start()
    {
        if (!uiIsTest || Accordion is not { } accordion) return;
        // With the defaults this makes Item0 to Item2, each with four details holding data 0 to 3.
        for (var i = 0; i < uiItemCount; i++) accordion.SetDataCount("Item" + i, uiTestCount);
        foreach (var item in accordion.mStaticItem)
            if (item?.uiStaticItem != null) accordion.SetDataCount(item.uiItemName, uiTestCount);
        accordion.Show();
    }

    protected override void OnDestroy()
    {
        if (Accordion is { } accordion)
        {
            // Delegates are equal when target and method match, so a row builder that something
            // else has since installed stays in place.
            if (accordion.onBuildDetail == (UIAccordion.BuildDetailCallback)OnWrapDetail) accordion.onBuildDetail = null;
            accordion.onBuildItem.RemoveListener(OnWrapItem);
            accordion.onClickDetails.RemoveListener(OnClickDetail);
        }
        ScriptHandles.Release(ref mLuaCallClickDetail);
        ScriptHandles.Release(ref mLuaCallWrapItem);
        ScriptHandles.Release(ref mLuaCallWrapDetail);
    }

    /// <summary>
    /// The index is the position in the item's data, not on screen: with four details and no
    /// reverse order, index 3 is the top row.
    /// </summary>
    void OnWrapDetail(string itemName, SceneObject detailObj, uint data, int index, string callFlag)
    {
        if (mLuaCallWrapDetail is { IsAlive: true } f) f.CallWith(new LuaArguments<string, SceneObject, uint, int, string>(itemName, detailObj, data, index, callFlag));
        else if (uiIsTest) EngineLog.Log(" Details ->>> " + itemName + " > " + detailObj.Name + " > " + index);
    }

    void OnWrapItem(string itemName, SceneObject itemObj, string callFlag)
    {
        if (mLuaCallWrapItem is { IsAlive: true } f) f.Call(itemName, itemObj, callFlag);
        else if (uiIsTest) EngineLog.Log(" Item ->>> " + itemName + " > " + itemObj.Name + " > ");
    }

    /// <summary>
    /// Runs without a user's click too: opening an item chooses its top row, which is reported
    /// unless the accordion's uiIsDefaultSelectDetailEvent is off.
    /// </summary>
    void OnClickDetail(string itemName, uint data, int index)
    {
        if (mLuaCallClickDetail is { IsAlive: true } f) f.Call(itemName, data, index);
        else if (uiIsTest) EngineLog.Log(" OnClickDetails!! ->>> " + itemName + " > " + index + " > ");
    }

    /// <summary>Called with (item name, data, position) when a row is chosen.</summary>
    [ScriptVisible]
    public void SetLuaClick(LuaFunction? func) => ScriptHandles.Replace(ref mLuaCallClickDetail, func);

    /// <summary>Called with (item name, header object, flag) to fill a header.</summary>
    [ScriptVisible]
    public void SetLuaWrapItem(LuaFunction? func) => ScriptHandles.Replace(ref mLuaCallWrapItem, func);

    /// <summary>Called with (item name, row object, data, position, flag) to fill a row.</summary>
    [ScriptVisible]
    public void SetLuaWrapDetail(LuaFunction? func) => ScriptHandles.Replace(ref mLuaCallWrapDetail, func);

    [ScriptVisible] public void SetDataCount(string itemName, int count) => Accordion?.SetDataCount(itemName, count);
    [ScriptVisible] public void AddItem(string itemName) => Accordion?.AddItem(itemName);
    /// <summary>
    /// The key counts only when Show sorts, highest first: keys 5 then 9 put the second entry at
    /// position 0.
    /// </summary>
    [ScriptVisible] public void AddData(string itemName, uint data, long sortKey = 0) => Accordion?.AddData(itemName, data, sortKey);
    [ScriptVisible] public void Show() => Accordion?.Show();
    /// <summary>
    /// Also ends the shown state, so later additions build no objects until Show is called again.
    /// </summary>
    [ScriptVisible] public void ClearData() => Accordion?.ClearData();
    [ScriptVisible] public void RemoveItem(string itemName) => Accordion?.RemoveItem(itemName);
    [ScriptVisible] public void RemoveData(string itemName, uint data) => Accordion?.RemoveData(itemName, data);
    [ScriptVisible] public void UpdateItem(string itemName, string updateFlag) => Accordion?.UpdateItem(itemName, updateFlag);
    [ScriptVisible] public void UpdateItemData(string itemName, int index, uint newData, string updateFlag) => Accordion?.UpdateItemData(itemName, index, newData, updateFlag);
    /// <summary>
    /// Only stored here; the next Show applies it, hiding the header when exactly one item exists.
    /// </summary>
    [ScriptVisible] public void SetIsHideOneItem(bool bHide) => Accordion?.SetIsHideOneItem(bHide);
    [ScriptVisible] public void SetIsReverserOrder(string itemName, bool bReverseOrder) => Accordion?.SetIsReverserOrder(itemName, bReverseOrder);

    [ScriptVisible]
    public void SetIsAutoFold(bool bFold)
    {
        // The property sets both the fold flag and the headers' re-click mode; the accordion's
        // SetIsAutoFold method would change only the mode.
        if (Accordion is { } accordion) accordion.IsAutoFold = bFold;
    }
}
