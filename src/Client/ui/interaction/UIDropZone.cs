using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// A named zone items are dragged into: it tells the dragged item which zone it is over and where it lands, and raises
/// its enter, out, drop, begin-drag and end-drag events with its name and the item. No zone refuses an item.
/// </summary>
public sealed class UIDropZone : Component, IPointerEnterHandler, IPointerExitHandler, IDropHandler
{
    public string uiZoneName = "";

    public readonly UIEvent<string, UIDraggable?> mDropCallBack = new();
    public readonly UIEvent<string, UIDraggable?> mOutZoneCallBack = new();
    public readonly UIEvent<string, UIDraggable?> mEnterZoneCallBack = new();
    public readonly UIEvent<string, UIDraggable?> mBeginDragCallBack = new();
    public readonly UIEvent<string, UIDraggable?> mEndDragCallBack = new();

    public void SetOnDropCallBack(Action<string, UIDraggable?> call) => mDropCallBack.AddListener(call);

    public void SetEnterZoneCallBack(Action<string, UIDraggable?> call) => mEnterZoneCallBack.AddListener(call);

    public void SetOutZoneCallBack(Action<string, UIDraggable?> call) => mOutZoneCallBack.AddListener(call);

    public void SetBeginDragCallBack(Action<string, UIDraggable?> call) => mBeginDragCallBack.AddListener(call);

    public void SetEndDragCallBack(Action<string, UIDraggable?> call) => mEndDragCallBack.AddListener(call);

    public void OnBeginDragEvent(UIDraggable drag) => mBeginDragCallBack.Invoke(uiZoneName, drag);

    public void OnEndDragEvent(UIDraggable drag) => mEndDragCallBack.Invoke(uiZoneName, drag);

    static UIDraggable? Dragged(PointerEventData eventData) => eventData.PointerDrag?.GetComponent<UIDraggable>();

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (Dragged(eventData) is not { } drag) return;
        drag.placeHolderParent = Transform;
        mEnterZoneCallBack.Invoke(uiZoneName, drag);
    }

    /// <summary>Leaving a zone the item was not placed in tells nothing.</summary>
    public void OnPointerExit(PointerEventData eventData)
    {
        if (Dragged(eventData) is not { } drag || drag.placeHolderParent != Transform) return;
        drag.placeHolderParent = drag.parentToReturnTo;
        mOutZoneCallBack.Invoke(uiZoneName, drag);
    }

    /// <summary>The item joins this zone when its drag ends; something dragged that is no item is reported as none.</summary>
    public void OnDrop(PointerEventData eventData)
    {
        var drag = Dragged(eventData);
        if (drag != null) drag.parentToReturnTo = Transform;
        mDropCallBack.Invoke(uiZoneName, drag);
    }
}
