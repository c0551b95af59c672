/*
 * Stands in for an army's visible side, so tests can check what the controller asks for without
 * loading a model. Construction registers the view with the render system, and a test calls
 * FinishLoading when loading should end. Drawing requests become text lines in Calls, in the order
 * they arrive, with positions rounded to two decimals.
 */
using System.Numerics;
using Engine;
using MarchSystem;

namespace Client.Tests.March.Model;

/// <summary>An army view that writes down every call the controller makes and finishes loading when told.</summary>
public sealed class RecordingView : IArmyView
{
    readonly MarchRenderSystem system;
    bool loaded;
    public readonly List<string> Calls = new();
    public MarchArmyModelData? ModelData;

    /// <summary>Registered with the render system, which hands it to the next controller that asks.</summary>
    public RecordingView(MarchRenderSystem system)
    {
        this.system = system;
        system.RegisterArmyView(this);
    }

    public void FinishLoading()
    {
        // Set before the system is told, so IsLoaded already answers true to code that asks during
        // OnViewLoaded.
        loaded = true;
        system.OnViewLoaded(this);
    }

    /// <summary>
    /// Matches by prefix, so "SetSoliderPosition 1" also counts the lines of soldier 10; end the
    /// prefix with a space to count one id.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Keeps the latest data, null included, and adds no line to Calls.
    /// </summary>
    public void SetModelData(MarchArmyModelData? modelData) => ModelData = modelData;

    public bool IsLoaded() => loaded;

    public void Release()
    {
        Calls.Add("Release");
        loaded = false;
        system.OnViewReleased(this);
    }

    public void PlayAnimation(string animName, bool animLoop) => Calls.Add($"PlayAnimation {animName} {animLoop}");

    public void InitSolidier(int id, int modelId, Vector3 pos, Quaternion rot, bool visable, Vector3 scale) =>
        Calls.Add($"InitSolidier {id} model {modelId} at {pos.X:0.##},{pos.Z:0.##} {(visable ? "shown" : "hidden")}");

    public void SetSoliderPosition(int id, Vector3 pos) => Calls.Add($"SetSoliderPosition {id} {pos.X:0.##},{pos.Z:0.##}");

    public void SetSoliderRotation(int id, Quaternion rot) => Calls.Add($"SetSoliderRotation {id}");

    public void SetSoliderVisible(int id, bool isVisible, string? animName, bool animLoop) => Calls.Add($"SetSoliderVisible {id} {isVisible} {animName}");

    public void SetCustomerData(int objType, uint objId) => Calls.Add($"SetCustomerData {objType} {objId}");

    public SceneObject? GetRoot() => null;

    public void SetRootPos(Vector3 pos) => Calls.Add($"SetRootPos {pos.X:0.##},{pos.Z:0.##}");

    public void SetRenderPriority(int priority) => Calls.Add($"SetRenderPriority {priority}");

    public void ForceLoad() => Calls.Add("ForceLoad");
}
