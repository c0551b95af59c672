using Engine;
using Lua;

namespace CvUIFrameWork;

/// <summary>
/// The drag-and-drop controller of a panel: named drop zones, the items added to each (built from one template under
/// their zone by <see cref="Show"/>), and per zone the callbacks told when an item is built, enters, leaves or is
/// dropped. The lists keep the zone each item was added to; the scripts follow moves through the drop callback.
/// </summary>
public sealed class UIDrag : Component
{
    // (zone where it happened, the item's id, its object, its value).
    public delegate void WrapCallBack(string zoneName, uint flagData, SceneObject? dragObj, object? param);
    public delegate void DropCallBack(string zoneName, uint flagData, SceneObject? dragObj, object? param);
    public delegate void EnterCallBack(string zoneName, uint flagData, SceneObject? dragObj, object? param);
    public delegate void OutCallBack(string zoneName, uint flagData, SceneObject? dragObj, object? param);

    public sealed class ZoneData
    {
        public readonly List<DragWrapData> mWrapList = new();
        public UIDropZone? mZone;
        public WrapCallBack? mWrapCall;
        public DropCallBack? mDropCall;
        public EnterCallBack? mEnterCall;
        public OutCallBack? mOutCall;
    }

    public List<UIDropZone?> uiDropZoneList = new();
    public UIDraggable? uiDragTemplete;

    readonly OrderedDictionary<string, ZoneData> mZoneDataList = new(StringComparer.Ordinal);
    Camera? mUICamera;

    /// <summary>Zones join once, here: one of a name already known reports under that name, its data kept by the first.</summary>
    protected override void Awake()
    {
        foreach (var zone in uiDropZoneList)
        {
            if (zone == null || zone.IsDestroyed) continue;
            zone.SetOnDropCallBack((name, drag) =>
            {
                if (Find(name, drag, out var z, out var r)) z.mDropCall?.Invoke(name, r.mFlagData, r.mWrapObj, r.mParam);
            });
            zone.SetEnterZoneCallBack((name, drag) =>
            {
                if (Find(name, drag, out var z, out var r)) z.mEnterCall?.Invoke(name, r.mFlagData, r.mWrapObj, r.mParam);
            });
            zone.SetOutZoneCallBack((name, drag) =>
            {
                if (Find(name, drag, out var z, out var r)) z.mOutCall?.Invoke(name, r.mFlagData, r.mWrapObj, r.mParam);
            });
            if (zone.uiZoneName.Length > 0 && !mZoneDataList.ContainsKey(zone.uiZoneName)) mZoneDataList.Add(zone.uiZoneName, new ZoneData { mZone = zone });
        }
    }

    // Values the scripts handed over live as long as their items.
    protected override void OnDestroy()
    {
        foreach (var zone in mZoneDataList.Values)
            foreach (var record in zone.mWrapList)
                (record.mParam as LuaHandle)?.Dispose();
    }

    /// <summary>The zone of the name and the item's record; items without one and unknown zones reach no callback.</summary>
    bool Find(string zoneName, UIDraggable? drag, out ZoneData zone, out DragWrapData record)
    {
        zone = null!;
        record = drag?.GetDragWrapData()!;
        return record != null && mZoneDataList.TryGetValue(zoneName, out zone!);
    }

    public void SetCamera(Camera? camera) => mUICamera = camera;

    public void SetWrapCall(string? zoneName, WrapCallBack? call) => ForZones(zoneName, z => z.mWrapCall = call);

    public void SetDropCall(string? zoneName, DropCallBack? call) => ForZones(zoneName, z => z.mDropCall = call);

    public void SetEnterCall(string? zoneName, EnterCallBack? call) => ForZones(zoneName, z => z.mEnterCall = call);

    public void SetOutCall(string? zoneName, OutCallBack? call) => ForZones(zoneName, z => z.mOutCall = call);

    /// <summary>Every zone known now for an empty name, else the zone of that name, if any.</summary>
    void ForZones(string? zoneName, Action<ZoneData> set)
    {
        if (string.IsNullOrEmpty(zoneName))
        {
            foreach (var zone in mZoneDataList.Values) set(zone);
        }
        else if (mZoneDataList.TryGetValue(zoneName, out var zone)) set(zone);
    }

    /// <summary>Adds an item, not yet built, to the zone; false when no zone has the name.</summary>
    public bool AddData(string strZone, uint flagData, object? param)
    {
        if (!mZoneDataList.TryGetValue(strZone, out var zone)) return false;
        zone.mWrapList.Add(new DragWrapData { mFlagData = flagData, mParam = param });
        return true;
    }

    /// <summary>Builds the items that have no object yet, in zone and addition order, under their zone.</summary>
    public void Show()
    {
        if (mUICamera == null)
        {
            EngineLog.Error("在Show之前，请先设置相机");
            return;
        }
        if (uiDragTemplete == null)
        {
            EngineLog.Error("[UIDrag.Show] no item template; nothing is built");
            return;
        }
        foreach (var (name, zone) in mZoneDataList)
        {
            if (GetZoneGameObject(name) is not { } zoneObject) continue;
            foreach (var record in zone.mWrapList)
            {
                if (record.mWrapObj != null) continue;
                var o = SceneObject.Instantiate(uiDragTemplete.SceneObject, zoneObject.Transform);
                o.Transform.LocalScale = System.Numerics.Vector3.One;
                o.Name = record.mFlagData.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var drag = o.GetComponent<UIDraggable>() ?? o.AddComponent<UIDraggable>();
                drag.SetDragWrapData(record);
                drag.SetUICamera(mUICamera);
                record.mWrapObj = o;
                zone.mWrapCall?.Invoke(name, record.mFlagData, o, record.mParam);
                o.SetActive(true);
            }
        }
    }

    /// <summary>The object of the first zone of that name; none for an empty name.</summary>
    public SceneObject? GetZoneGameObject(string? zoneName)
    {
        if (string.IsNullOrEmpty(zoneName)) return null;
        foreach (var zone in uiDropZoneList)
            if (zone != null && !zone.IsDestroyed && zone.uiZoneName == zoneName) return zone.SceneObject;
        return null;
    }
}
