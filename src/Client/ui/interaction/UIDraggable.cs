using System.Numerics;
using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// An item that follows the pointer while dragged, lifted above the zones, while an empty placeholder keeps its place
/// in the zone's layout: the zone it is over, else the one it came from. When the drag ends it lands where the
/// placeholder stands, in the zone it was dropped on or back in the one it came from.
/// </summary>
public sealed class UIDraggable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Transform? parentToReturnTo;
    public Transform? placeHolderParent;
    public SceneObject? placeHolder;

    Camera? mUICamera;
    DragWrapData? mDragWrapData;

    public void SetDragWrapData(DragWrapData? data) => mDragWrapData = data;

    public DragWrapData? GetDragWrapData() => mDragWrapData;

    public void SetUICamera(Camera? camera) => mUICamera = camera;

    CanvasGroup Group => GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        var parent = Transform.Parent;
        placeHolder = new SceneObject("PlaceHolder");
        var rt = RectTransform.Ensure(placeHolder);
        rt.SetParent(parent, false);
        rt.LocalPosition = Vector3.Zero;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = Vector3.One;
        var gap = placeHolder.AddComponent<LayoutElement>();
        if (GetComponent<LayoutElement>() is { } own)
        {
            gap.PreferredWidth = own.PreferredWidth;
            gap.PreferredHeight = own.PreferredHeight;
        }
        gap.FlexibleWidth = 0;
        gap.FlexibleHeight = 0;
        rt.SetSiblingIndex(Transform.GetSiblingIndex());
        parentToReturnTo = placeHolderParent = parent;
        // Above the zone's layout, drawn over it; the zones below must see the pointer.
        Transform.SetParent(parent?.Parent, true);
        Group.BlocksRaycasts = false;
        placeHolderParent?.GetComponent<UIDropZone>()?.OnBeginDragEvent(this);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (mUICamera == null || placeHolder == null || placeHolderParent == null) return;
        if (Transform is RectTransform rt && rt.ScreenPointToWorldPoint(eventData.Position, mUICamera, out var world)) Transform.Position = world;
        var gap = placeHolder.Transform;
        if (gap.Parent != placeHolderParent) gap.SetParent(placeHolderParent, false);
        // The first child to the right of the item and below it takes the gap's place; none puts the gap last.
        var count = placeHolderParent.ChildCount;
        var index = count;
        var at = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var child = placeHolderParent.GetChild(i).Position;
            if (!(at.X < child.X && at.Y > child.Y)) continue;
            index = gap.GetSiblingIndex() < i ? i - 1 : i;
            break;
        }
        gap.SetSiblingIndex(index);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // A drag cut short when the item was switched off has ended already.
        if (placeHolder == null) return;
        Transform.SetParent(parentToReturnTo, true);
        Transform.SetSiblingIndex(placeHolder.Transform.GetSiblingIndex());
        EndLift();
        placeHolderParent?.GetComponent<UIDropZone>()?.OnEndDragEvent(this);
    }

    /// <summary>The placeholder goes and the item catches the pointer again.</summary>
    void EndLift()
    {
        if (placeHolder != null && !placeHolder.IsDestroyed) EngineObject.Destroy(placeHolder);
        placeHolder = null;
        if (GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = true;
    }

    // Switched off or destroyed during its drag, the item gets no end of it: its gap must not stay in the zone.
    protected override void OnDisable()
    {
        if (placeHolder != null) EndLift();
    }

    protected override void OnDestroy()
    {
        if (placeHolder != null) EndLift();
    }
}
