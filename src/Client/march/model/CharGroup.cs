using System.Numerics;
using Engine;
using GameFramework;

namespace MarchSystem;

/// <summary>
/// One marching army's simulation: soldier records laid out by a formation, a two-state machine that decides where
/// the formation stands each tick, and listeners that hear what changed. It knows nothing of scene objects; its
/// views follow it only through its events.
/// </summary>
public sealed class CharGroup
{
    public readonly List<Char> charList = new();
    public readonly CharGroupSM sm;
    List<CharGroupListener>? listeners;
    CharGroupFormation? formation;
    MarchArmyModelData? modelData;
    public bool isView;

    /// <summary>Checksum of the composition the formation was laid out for; 0 for none.</summary>
    public uint formationCrc;

    public bool updatedAfterInitFlag;
    public bool needNotifyViewFlag;

    /// <summary>
    /// The rows the formation was laid out for, copied: the checksum alone lets two compositions with one sum share
    /// a layout, and owners refill one composition object in place.
    /// </summary>
    readonly List<(int modelId, int count, Vector3 scale)> laidOutRows = new();

    public CharGroup() => sm = new CharGroupSM(this);

    public CharGroupFormation? Formation => formation;

    public MarchArmyModelData? ModelData => modelData;

    public Vector3 MainPos => formation?.GetMainPos() ?? ConstDefine.InvalidPosition;

    public Vector3 VicePos => formation?.GetVicePos() ?? ConstDefine.InvalidPosition;

    /// <summary>Lays the group out for a composition; an unchanged composition keeps the layout and the soldiers' poses.</summary>
    public void Init(MarchArmyModelData data, eCharGroupFormationType formationType)
    {
        modelData = data;
        updatedAfterInitFlag = false;
        if (formationType == eCharGroupFormationType.Queue && (formation == null || formation.GetFormationType() != formationType))
            formation = new CharGroupFormation_Queue(this);
        if (formation == null) return;
        var crc = data.GetCRC();
        if (crc == formationCrc && SameRows(data)) return;
        formation.Init(data);
        formationCrc = crc;
        laidOutRows.Clear();
        foreach (var row in data.Rows) laidOutRows.Add((row.tabModelInfo.modelId, row.modelCount, row.modelScale));
    }

    bool SameRows(MarchArmyModelData data)
    {
        var rows = data.Rows;
        if (rows.Count != laidOutRows.Count) return false;
        for (var i = 0; i < rows.Count; i++)
            if (laidOutRows[i] != (rows[i].tabModelInfo.modelId, rows[i].modelCount, rows[i].modelScale)) return false;
        return true;
    }

    /// <summary>Queues a state for the next update; a group without a layout or soldiers is refused.</summary>
    public void ChangeState(int state, StateInitData? initData)
    {
        if (formation == null || charList.Count == 0)
        {
            EngineLog.Error("[CharGroup.ChangeState] not init!");
            return;
        }
        sm.EnterState(state, initData);
    }

    public void Update(float dt)
    {
        sm.Update(dt);
        updatedAfterInitFlag = true;
        if (!needNotifyViewFlag) return;
        needNotifyViewFlag = false;
        formation?.HandleViewInit();
    }

    public int GetState() => sm.curState;

    /// <summary>A view that wants updates gets a full picture now, or after the first update since the layout.</summary>
    public void SetViewState(bool view)
    {
        isView = view;
        if (!view) return;
        if (updatedAfterInitFlag)
        {
            needNotifyViewFlag = false;
            formation?.HandleViewInit();
        }
        else needNotifyViewFlag = true;
    }

    /// <summary>
    /// Empties the group before its owner pools it: soldiers back to the pool, listeners told and dropped, no state
    /// and nothing queued, so the next owner never enters this one's state.
    /// </summary>
    public void Release()
    {
        var pool = MarchSystemDataPool.Get();
        foreach (var c in charList) pool.Release(c);
        charList.Clear();
        formation?.DropRanks();
        SendEvent(eCharGroupEventType.Released, null);
        listeners?.Clear();
        sm.Stop();
        sm.nextState = CharGroupSM.CharGroupStateType_Invalid;
        sm.nextStateInitData = null;
        modelData = null;
        laidOutRows.Clear();
        isView = false;
        formationCrc = 0;
        updatedAfterInitFlag = false;
        needNotifyViewFlag = false;
    }

    /// <summary>The record at the index, or a pooled one appended; callers ask for 0, 1, 2, ... in order.</summary>
    public Char AllocChar(int index)
    {
        if (index < charList.Count) return charList[index];
        var c = MarchSystemDataPool.Get().AllocChar();
        charList.Add(c);
        return c;
    }

    public void SendEvent(eCharGroupEventType evtType, CharGroupEventParams? param)
    {
        if (listeners == null) return;
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            listener.OnEvent(evtType, param);
            // A listener that left during its call (a controller released at the march's end) takes no one's turn.
            if (i < listeners.Count && listeners[i] != listener) i--;
        }
    }

    public void Execute(CharGroupCmd cmd) => cmd.Execute(this);

    public void AddListener(CharGroupListener listener)
    {
        listeners ??= new List<CharGroupListener>();
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(CharGroupListener listener) => listeners?.Remove(listener);
}
