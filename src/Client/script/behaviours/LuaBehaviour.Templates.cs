using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using Lua;
using ResGroupSystem;

namespace ScriptFramework;

public sealed partial class LuaBehaviour
{
    /// <summary>Loads an instance of the template into the panel's group and calls <paramref name="endCall"/>(instance, param) once.</summary>
    [ScriptVisible]
    public void LoadPrefab(string prefabName, bool isAsyncLoad, object? param, LuaFunction? endCall)
    {
        if (endCall == null)
        {
            EngineLog.Error("LuaBhv:LoadPrefab Must Have CallBack.");
            return;
        }
        UIResManager.Get().LoadRes<SceneObject>(PanelName, eResLoadRequetType._GameObject, ResNames.WithDefaultExtension(prefabName, ".prefab"),
            new ResActionCallback((res, _) =>
            {
                using (endCall) CallOnce(endCall, res as SceneObject, param);
            }), isAsyncLoad);
    }

    /// <summary>A looping effect under <paramref name="bindPos"/>; one already there is restarted instead of loaded again.</summary>
    [ScriptVisible]
    public void PlayEffect(string effectResName, SceneObject? bindPos)
    {
        if (bindPos == null) return;
        var name = ResNames.WithDefaultExtension(effectResName, ".prefab");
        if (bindPos.Transform.Find(name) is { } existing)
        {
            existing.SceneObject.SetActive(false);
            existing.SceneObject.SetActive(true);
            return;
        }
        UIResManager.Get().LoadRes<SceneObject>(PanelName, eResLoadRequetType._GameObject, name, new ResActionCallback((res, _) =>
        {
            if (res is not SceneObject effect || !bindPos) return;
            effect.SetActive(false);
            effect.Name = name;
            effect.Layer = bindPos.Layer;
            effect.Transform.SetParent(bindPos.Transform, false);
            effect.Transform.LocalPosition = Vector3.Zero;
            effect.Transform.LocalScale = Vector3.One;
            if (effect.Transform is RectTransform rect)
            {
                rect.OffsetMin = Vector2.Zero;
                rect.OffsetMax = Vector2.Zero;
            }
            effect.SetActive(true);
        }), true);
    }

    // The end functions of one-shot effects not ended yet; what the panel still holds when it goes is let go uncalled.
    readonly List<LuaFunction> mOnceEffectCalls = new();

    /// <summary>
    /// An effect under <paramref name="bindPos"/> at the offsets (its anchored position for a UI effect) that, once its
    /// particles have played, goes back to the panel's group and calls <paramref name="endCall"/> once. Under an inactive
    /// anchor nothing plays and the function goes uncalled.
    /// </summary>
    [ScriptVisible]
    public void PlayOnceEffect(string effectResName, SceneObject? bindPos, float xOffset, float yOffset, float zOffset, LuaFunction? endCall)
    {
        if (bindPos == null || !bindPos.ActiveInHierarchy)
        {
            endCall?.Dispose();
            return;
        }
        if (endCall != null) mOnceEffectCalls.Add(endCall);
        var name = ResNames.WithDefaultExtension(effectResName, ".prefab");
        UIResManager.Get().LoadRes<SceneObject>(PanelName, eResLoadRequetType._GameObject, name, new ResActionCallback((res, _) =>
        {
            if (res is not SceneObject effect || !bindPos)
            {
                EndOnceEffect(endCall, call: false);
                return;
            }
            OnceEffectAutoRemove.PlayUnder(effect, bindPos, name, new Vector3(xOffset, yOffset, zOffset), true, Vector3.One, PanelName,
                (group, ended) =>
                {
                    if (bindPos) UIResManager.Get().DestroyGameObjct(group, ended, true);
                    EndOnceEffect(endCall, call: true);
                });
        }), true);
    }

    void EndOnceEffect(LuaFunction? endCall, bool call)
    {
        // By reference: two handles of one function compare equal.
        var at = endCall == null ? -1 : mOnceEffectCalls.FindIndex(f => ReferenceEquals(f, endCall));
        if (at < 0) return;
        mOnceEffectCalls.RemoveAt(at);
        try
        {
            if (call && endCall!.IsAlive) endCall.Call();
        }
        catch (Exception e) when (e is LuaException or ObjectDisposedException)
        {
            EngineLog.Error($"[LuaBehaviour.PlayOnceEffect] {PanelName} end function failed: {e.Message}");
        }
        finally { endCall!.Dispose(); }
    }

    void ReleaseOnceEffectCalls()
    {
        foreach (var f in mOnceEffectCalls) f.Dispose();
        mOnceEffectCalls.Clear();
    }

    [ScriptVisible]
    public void RemoveEffect(string effectResName, SceneObject? bindPos)
    {
        if (bindPos?.Transform.Find(ResNames.WithDefaultExtension(effectResName, ".prefab")) is { } effect)
            UIResManager.Get().DestroyGameObjct(PanelName, effect.SceneObject, true);
    }

    /// <summary>Destroys every child of <paramref name="parent"/>, last first; the panel group's own go back to it.</summary>
    [ScriptVisible]
    public void RemoveAllChild(SceneObject? parent, bool forceDestroy)
    {
        if (parent == null) return;
        var ui = UIResManager.Get();
        for (var i = parent.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.Transform.GetChild(i).SceneObject;
            if (ui.IsMyRes(PanelName, child)) ui.DestroyGameObjct(PanelName, child, forceDestroy);
            else
            {
                child.Transform.SetParent(null);
                Destroy(child);
            }
        }
    }

    // A failing one-shot callback is logged here: it runs inside a resource callback, which has no caller to tell.
    void CallOnce(LuaFunction call, SceneObject? instance, object? param)
    {
        try
        {
            if (call.IsAlive) call.Call(instance, param);
        }
        catch (Exception e)
        {
            EngineLog.Error($"[LuaBehaviour.LoadPrefab] {PanelName} callback failed: {e.Message}");
        }
    }
}
