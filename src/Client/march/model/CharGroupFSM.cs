namespace MarchSystem;

/// <summary>One state of a march group's machine.</summary>
public interface CharGroupFSM
{
    void OnEnterState(CharGroup group, StateInitData? initData);

    /// <summary>True when the state has finished.</summary>
    bool OnUpdate(CharGroup group, float dt);

    void OnExitState(CharGroup group);

    /// <summary>The state was queued again while current: new data, no re-entry.</summary>
    void OnRefreshData(CharGroup group, StateInitData? initData);
}
