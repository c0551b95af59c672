using System.Globalization;
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using Lua;
using ScriptFramework;

namespace ResGroupSystem;

/// <summary>
/// How the scripts use resource contexts and groups, always by context name and group id. A member naming a
/// context or group that does not exist does nothing. Every loaded object is tracked by its group. A script function
/// handed over is released exactly once: with the group item that calls it, after a one-shot call, or at once when
/// nothing will ever call it.
/// </summary>
/// <remarks>Script functions are declared without "?" for the binding to see them as functions; a nil arrives as null.</remarks>
[ScriptVisible(Members = ScriptMembers.Listed)]
public static class ResGroupLuaInterface
{
    const float ScriptContextReleaseDelay = 5f;

    /// <summary>True when a context of that name exists afterwards, also one made before (which the registry logs).</summary>
    [ScriptVisible]
    public static bool CreateContext(string name, bool loadQueueFIFO) =>
        ResContextManager.Get().CreateContext(name, loadQueueFIFO, ScriptContextReleaseDelay) != null;

    [ScriptVisible]
    public static void DestroyContext(string name) => ResContextManager.Get().DestroyContext(name);

    /// <summary>A pooled group on the facade's normal queue; -1 without such a context.</summary>
    [ScriptVisible]
    public static int CreateResGroup(string contextName) =>
        ResContextManager.Get().GetContext(contextName)?.CreateResGroup(true, ResModuleInterface.QueueNormal).ResGroupId ?? -1;

    [ScriptVisible]
    public static void UnloadResGroup(string contextName, int resGroupId, bool isRemoveGroup) =>
        Group(contextName, resGroupId)?.Unload(isRemoveGroup);

    /// <summary>The name is used as given. True <paramref name="isSyncLoad"/> queues the item; false loads it inside the start.</summary>
    [ScriptVisible]
    public static void AddResToGroup(string contextName, int resGroupId, string resName, int resType, int loadPriority, LuaFunction func, bool isSyncLoad) =>
        Group(contextName, resGroupId, func)?.Add(resName, (eResLoadRequetType)resType, func == null ? null : new ResLuaCallback(func), isSyncLoad, loadPriority);

    /// <summary>Replaces the group's completion function, also with none, and starts it.</summary>
    [ScriptVisible]
    public static void StartLoadResGroup(string contextName, int resGroupId, LuaFunction funcOnGroupLoaded)
    {
        var group = Group(contextName, resGroupId, funcOnGroupLoaded);
        if (group == null) return;
        group.SetLoadedCallback(funcOnGroupLoaded);
        group.StartLoad();
    }

    /// <summary>
    /// The function hears each instance and its name; it belongs to the group item, which calls it again on the
    /// group's later loads, and goes with the item, whether or not a load ever succeeded.
    /// </summary>
    [ScriptVisible]
    public static void LoadPrefab(string contextName, int resGroupId, string resName, LuaFunction luafunLoadCall)
    {
        var group = Group(contextName, resGroupId, luafunLoadCall);
        if (group == null || luafunLoadCall == null) return;
        LoadResImp(group, eResLoadRequetType._GameObject, resName, new ResActionCallback((obj, name) =>
        {
            try { luafunLoadCall.Call(obj as SceneObject, name); }
            catch (Exception e) when (e is LuaException or ObjectDisposedException)
            {
                EngineLog.Error($"[ResGroupLuaInterface.LoadPrefab] resName={name} ex: {e.Message}");
            }
        }, owned: luafunLoadCall), true);
    }

    /// <summary>The object's image gets the sprite, else its raw image the texture; an object with neither is left alone.</summary>
    [ScriptVisible]
    public static void SetObjectImage(string contextName, int resGroupId, SceneObject obj, string iconNameWithEx, bool bMakePixelPerfect, int width, int heigh, string matNameWithEx, bool bAsyn)
    {
        if (obj == null) return;
        if (obj.GetComponent<Image>() is { } img) SetImage(contextName, resGroupId, img, iconNameWithEx, bMakePixelPerfect, width, heigh, matNameWithEx, bAsyn);
        else if (obj.GetComponent<RawImage>() is { } raw) SetTexture(contextName, resGroupId, raw, iconNameWithEx, bMakePixelPerfect, width, heigh, matNameWithEx, bAsyn);
    }

    /// <summary>Loads the material and the sprite into the group; each arrival shows the image in opaque white, sized, and active.</summary>
    [ScriptVisible]
    public static void SetImage(string contextName, int resGroupId, Image img, string iconNameWithEx, bool bMakePixelPerfect, int width, int heigh, string matNameWithEx, bool bAsyn)
    {
        var group = Group(contextName, resGroupId);
        if (img == null || group == null) return;
        var look = new LuaBehaviour.Arrival(bMakePixelPerfect, width, heigh, false);
        LoadPicture(group, eResLoadRequetType._Material, matNameWithEx, ".mat", img, asset => img.Material = asset as Material, look, bAsyn);
        LoadPicture(group, eResLoadRequetType._Sprite, iconNameWithEx, ".png", img, asset => img.Sprite = asset as Sprite, look, bAsyn);
    }

    /// <summary>As <see cref="SetImage"/> for a raw image with a texture; the size is also set before anything loads.</summary>
    [ScriptVisible]
    public static void SetTexture(string contextName, int resGroupId, RawImage img, string iconNameWithEx, bool bMakePixelPerfect, int width, int heigh, string matNameWithEx, bool bAsyn)
    {
        var group = Group(contextName, resGroupId);
        if (img == null || group == null) return;
        var look = new LuaBehaviour.Arrival(bMakePixelPerfect, width, heigh, false);
        LuaBehaviour.ApplySize(img, look);
        LoadPicture(group, eResLoadRequetType._Material, matNameWithEx, ".mat", img, asset => img.Material = asset as Material, look, bAsyn);
        LoadPicture(group, eResLoadRequetType._Texture, iconNameWithEx, ".png", img, asset => img.Texture = asset as Texture, look, bAsyn);
    }

    /// <summary>A named picture loads into the group and, on arrival, goes on the graphic that still exists, shown as panels show theirs.</summary>
    static void LoadPicture(ResGroup group, eResLoadRequetType kind, string name, string extension, Graphic img, Action<EngineObject?> set,
        LuaBehaviour.Arrival look, bool bAsyn)
    {
        if (string.IsNullOrEmpty(name)) return;
        LoadResImp(group, kind, ResNames.WithDefaultExtension(name, extension), new ResActionCallback((asset, _) =>
        {
            if (!img) return;
            set(asset);
            LuaBehaviour.Arrived(img, look);
        }), bAsyn);
    }

    /// <summary>
    /// Loads the effect at once and plays it under the object; when its particles have played out it goes back to
    /// the group, destroyed, and the function runs once. An object gone before then takes the effect with it, and the
    /// function is released uncalled, as it is when the effect never plays.
    /// </summary>
    [ScriptVisible]
    public static void PlayOnceEffect(string contextName, int resGroupId, string effectResName, SceneObject bindPos, float scaleX, float scaleY, float scaleZ, LuaFunction callFun)
    {
        var group = Group(contextName, resGroupId, callFun);
        if (group == null) return;
        var name = ResNames.WithDefaultExtension(effectResName, ".prefab");
        LuaFunction? pending = callFun;
        LoadResImp(group, eResLoadRequetType._GameObject, name, new ResActionCallback((obj, _) =>
        {
            if (obj is not SceneObject instance || !bindPos)
            {
                ScriptHandles.Release(ref pending);
                return;
            }
            OnceEffectAutoRemove.PlayUnder(instance, bindPos, name, Vector3.Zero, false, new Vector3(scaleX, scaleY, scaleZ),
                resGroupId.ToString(CultureInfo.InvariantCulture), (_, ended) =>
                {
                    if (bindPos) group.UnloadGameObject(ended, true);
                    CallOnce(ref pending, name);
                }, () => ScriptHandles.Release(ref pending));
        }, _ => ScriptHandles.Release(ref pending)), false);
    }

    static void CallOnce(ref LuaFunction? function, string resName)
    {
        var call = function;
        function = null;
        if (call == null) return;
        try { call.Call(); }
        catch (Exception e) when (e is LuaException or ObjectDisposedException)
        {
            EngineLog.Error($"[ResGroupLuaInterface.PlayOnceEffect] resName={resName} ex: {e.Message}");
        }
        finally { call.Dispose(); }
    }

    /// <summary>Restarts the effect already under the object, else loads it and puts it there.</summary>
    [ScriptVisible]
    public static void PlayEffect(string contextName, int resGroupId, string effectResName, SceneObject bindPos, float scaleX, float scaleY, float scaleZ)
    {
        var group = Group(contextName, resGroupId);
        if (group == null || bindPos == null) return;
        var name = ResNames.WithDefaultExtension(effectResName, ".prefab");
        var playing = Child(bindPos, name);
        if (playing != null)
        {
            playing.SetActive(false);
            playing.SetActive(true);
            return;
        }
        LoadResImp(group, eResLoadRequetType._GameObject, name, new ResActionCallback((obj, _) =>
        {
            if (obj is not SceneObject instance || !bindPos) return;
            instance.SetActive(false);
            instance.Name = name;
            instance.Layer = bindPos.Layer;
            var t = instance.Transform;
            t.SetParent(bindPos.Transform, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = new Vector3(scaleX, scaleY, scaleZ);
            instance.SetActive(true);
        }), true);
    }

    /// <summary>The effect under the object goes back to its group, destroyed.</summary>
    [ScriptVisible]
    public static void RemoveEffect(string contextName, int resGroupId, string effectResName, SceneObject bindPos)
    {
        var group = Group(contextName, resGroupId);
        if (group == null || bindPos == null) return;
        var child = Child(bindPos, ResNames.WithDefaultExtension(effectResName, ".prefab"));
        if (child != null) group.UnloadGameObject(child, true);
    }

    [ScriptVisible]
    public static void DestroyGameObjct(string contextName, int resGroupId, SceneObject objInstance, bool bForceDestroy) =>
        Group(contextName, resGroupId)?.UnloadGameObject(objInstance, bForceDestroy);

    static void LoadResImp(ResGroup group, eResLoadRequetType resType, string resName, ResActionCallback call, bool bAsyn) =>
        UIResManager.Get().LoadResImp<EngineObject>(group, resType, resName, call, bAsyn);

    static ResGroup? Group(string contextName, int resGroupId) => ResContextManager.Get().GetContext(contextName)?.GetResGroup(resGroupId);

    /// <summary>The same; a function handed over with a call that finds no group is released, as nothing will call it.</summary>
    static ResGroup? Group(string contextName, int resGroupId, LuaFunction? handed)
    {
        var group = Group(contextName, resGroupId);
        if (group == null) handed?.Dispose();
        return group;
    }

    static SceneObject? Child(SceneObject parent, string name)
    {
        foreach (var child in parent.Transform.Children)
            if (child.SceneObject.Name == name) return child.SceneObject;
        return null;
    }
}
