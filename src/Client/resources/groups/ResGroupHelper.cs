using Engine;

namespace ResGroupSystem;

/// <summary>Loads one template through a context's group and hands the instance to a callback.</summary>
public sealed class ResGroupHelper : Singletion<ResGroupHelper>
{
    /// <summary>A name the group has already loaded answers before this returns; a new one when the group's load finishes.</summary>
    public void SimpleLoadGameObject(ResContext context, string resName, int groupId, Action<EngineObject, string> action, bool isAsync)
    {
        var group = context.GetResGroup(groupId);
        if (group == null)
        {
            EngineLog.Error($"[ResGroupHelper.SimpleLoadGameObject] Get Res Group return null! context={context.ContextName},groupId={groupId}");
            return;
        }
        var index = group.Exist(resName);
        if (index >= 0 && group.IsLoaded())
        {
            if (group.GetResByIndex(index) is { } obj) action(obj, resName);
            return;
        }
        group.AddGameObject(resName, new ResActionCallback(action), isAsync, ResLoadQueue.PRIORITY_NORMAL);
        group.StartLoad();
    }

    /// <summary>Shorthand forms without a group that load nothing and never call back; the form with a group loads.</summary>
    public void SimpleLoadGameObject(string contextName, string resName, Action<EngineObject, string>? callback) { }

    /// <inheritdoc cref="SimpleLoadGameObject(string, string, Action{EngineObject, string})"/>
    public void SimpleLoadGameObject(ResContext context, string resName, Action<EngineObject, string>? callback) { }

    /// <inheritdoc cref="SimpleLoadGameObject(string, string, Action{EngineObject, string})"/>
    public void SimpleLoadGameObject(string contextName, string resName, int groupId, Action<EngineObject, string>? callback) { }
}
