using Engine;
using Lua;
using ZORizadizav;

public sealed partial class ResModuleInterface
{
    /// <summary>
    /// The general entry of the resource contexts. Sync: the load and its callback end before the call returns, and the
    /// caller owns the reference. Async: a loaded resource other than a template answers at once; anything else is queued.
    /// The id, or -1 for a bad argument or a synchronous load that did not start.
    /// </summary>
    [ScriptVisible]
    public int CommonLoad(string resName, eResLoadRequetType resType, Action<EngineObject?, int, string?>? action, eResLoadMode mode, int queueIndex = QueueNormal)
    {
        if (!CanQueue(resName, queueIndex, "CommonLoad")) return -1;
        if (mode == eResLoadMode.Sync)
        {
            var id = AllocResGUID(resName);
            LoaderDelgate done = (isOk, result) => action?.Invoke(isOk ? result as EngineObject : null, id, resName);
            return CallLoader(resName, id, resType, done, eResLoadMode.Sync) ? id : -1;
        }
        if (resType is not (eResLoadRequetType._GameObject or eResLoadRequetType._Scene) && TakeLoaded(resName, out var loader, out var loadedId))
        {
            action?.Invoke(loader.ResultObject as EngineObject, loadedId, resName);
            return loadedId;
        }
        var request = CreateResLoadReqeust<CommonResRequest>(eResLoadRequetType._Common, resName);
        request.realResType = resType;
        request.loadedAction = action;
        Push(request, queueIndex);
        return request.mResGUID;
    }

    /// <summary>A panel template on the high queue; a loaded one answers at once.</summary>
    [ScriptVisible]
    public void AsyncLoadUI(string resNameWithExt, Action<SceneObject?, string?, int, object[]?>? callback, string? uiname, object[]? onshowParams)
    {
        if (!CanQueue(resNameWithExt, QueueHigh, "AsyncLoadUI")) return;
        if (TakeLoaded(resNameWithExt, out var loader, out var id))
        {
            callback?.Invoke(loader.ResultObject as SceneObject, uiname, id, onshowParams);
            return;
        }
        var request = CreateResLoadReqeust<UILoadRequest>(eResLoadRequetType._UI, resNameWithExt);
        request.mCallback = callback;
        request.mUIName = uiname;
        request.mOnShowParams = onshowParams;
        Push(request, QueueHigh);
    }

    /// <summary>A text on the high queue, always through the queue; its reference is given back once delivered.</summary>
    [ScriptVisible]
    public void AsyncLoadTextAction(string resNameWithExt, Action<TextAsset?>? callback) => QueueText("AsyncLoadTextAction", resNameWithExt, callback, null);

    /// <summary>The text of a table: from the desktop table folder when one is set, else from the bundles.</summary>
    public void AsyncLoadText(string resNameWithExt, Action<string>? call)
    {
        if (UsesTablePath) LoadTextFromTablePath(resNameWithExt, call);
        else AsyncLoadTextAction(resNameWithExt, asset => call?.Invoke(asset?.Text ?? ""));
    }

    /// <summary>The script form: the function hears the text once and is released then, or when the text cannot be had.</summary>
    [ScriptVisible]
    public void AsyncLoadText(string resNameWithExt, LuaFunction? call)
    {
        if (UsesTablePath) ThenRelease(call, () => LoadTextFromTablePath(resNameWithExt, call == null ? null : call.Call));
        else QueueText("AsyncLoadText", resNameWithExt, null, call);
    }

    bool UsesTablePath => IsDesktopPlayer && !string.IsNullOrEmpty(mTablePath);

    void QueueText(string operation, string resNameWithExt, Action<TextAsset?>? callback, LuaFunction? script)
    {
        if (!CanQueue(resNameWithExt, QueueHigh, operation))
        {
            script?.Dispose();
            return;
        }
        var request = CreateResLoadReqeust<TextLoadRequest>(eResLoadRequetType._Text, resNameWithExt);
        request.mLoadEvent.AddListener(callback);
        request.mCallback = script;
        Push(request, QueueHigh);
    }

    /// <summary>
    /// The script form of a template load: the function hears (template or inactive copy, callbackParam, id) and is
    /// released when the request ends, also when the load fails and it hears nothing. -1 for an empty name.
    /// </summary>
    [ScriptVisible]
    public int AsyncLoadGameObject(string resNameWithExt, LuaFunction? call, bool IsInstantiate, int callbackParam, int queueIndex = QueueNormal)
    {
        var request = TakeGameObjectRequest(resNameWithExt, IsInstantiate, queueIndex);
        if (request == null)
        {
            call?.Dispose();
            return -1;
        }
        request.mCallback = call;
        request.mCallbackParam = callbackParam;
        Push(request, queueIndex);
        return request.mResGUID;
    }

    /// <summary>A template, as it is or as an inactive copy; -1 for an empty name. There is no loaded shortcut: the loader answers at once.</summary>
    [ScriptVisible]
    public int AsyncLoadGameObject(string resNameWithExt, Action<SceneObject?, int, string?>? loadedCallback, Action<string?>? errorCall = null, bool IsInstantiate = false, int queueIndex = QueueNormal)
    {
        var request = TakeGameObjectRequest(resNameWithExt, IsInstantiate, queueIndex);
        if (request == null) return -1;
        request.mLoadedAction = loadedCallback;
        request.mErrorAction = errorCall;
        Push(request, queueIndex);
        return request.mResGUID;
    }

    GameObjectLoadRequest? TakeGameObjectRequest(string resNameWithExt, bool instantiate, int queueIndex)
    {
        if (string.IsNullOrEmpty(resNameWithExt))
        {
            EngineLog.Error("AsyncLoadGameObject Invalid Params: resNameWithExt is null");
            return null;
        }
        if (!IsQueueIndex(queueIndex, "AsyncLoadGameObject", resNameWithExt)) return null;
        var request = CreateResLoadReqeust<GameObjectLoadRequest>(eResLoadRequetType._GameObject, resNameWithExt);
        request.mIsInstantiate = instantiate;
        return request;
    }

    public int AsyncLoadMaterial(string resNameWithExt, Action<Material?>? callback, int queueIndex = QueueNormal) =>
        QueueEventRequest<MaterialLoadRequest, Material>("AsyncLoadMaterial", eResLoadRequetType._Material, resNameWithExt, callback, null, queueIndex);

    /// <summary>The script form: the function hears the material, at once when it is loaded, and is released after.</summary>
    [ScriptVisible]
    public int AsyncLoadMaterial(string resNameWithExt, LuaFunction? callback, int queueIndex = QueueNormal) =>
        QueueEventRequest<MaterialLoadRequest, Material>("AsyncLoadMaterial", eResLoadRequetType._Material, resNameWithExt, null, callback, queueIndex);

    [ScriptVisible]
    public int AsyncLoadSpriteAction(string resNameWithExt, Action<Sprite?>? callback, int queueIndex = QueueNormal) =>
        QueueEventRequest<SpriteLoadRequest, Sprite>("AsyncLoadSpriteAction", eResLoadRequetType._Sprite, resNameWithExt, callback, null, queueIndex);

    /// <summary>The script form on the normal queue: the function hears the sprite once and is released after.</summary>
    [ScriptVisible]
    public int AsyncLoadSprite(string resNameWithExt, LuaFunction? callback) =>
        QueueEventRequest<SpriteLoadRequest, Sprite>("AsyncLoadSprite", eResLoadRequetType._Sprite, resNameWithExt, null, callback, QueueNormal);

    [ScriptVisible]
    public int AsyncLoadTextureAction(string resNameWithExt, Action<Texture?>? callback, int queueIndex = QueueNormal) =>
        QueueEventRequest<TextureLoadRequest, Texture>("AsyncLoadTextureAction", eResLoadRequetType._Texture, resNameWithExt, callback, null, queueIndex);

    /// <summary>The script form on the normal queue: the function hears the texture once and is released after.</summary>
    [ScriptVisible]
    public int AsyncLoadTexture(string resNameWithExt, LuaFunction? callback) =>
        QueueEventRequest<TextureLoadRequest, Texture>("AsyncLoadTexture", eResLoadRequetType._Texture, resNameWithExt, null, callback, QueueNormal);

    /// <summary>
    /// A loaded resource answers at once with one more reference; otherwise a request waits on the queue. A script
    /// function goes with the request, which releases it; one told at once, or refused, is released here.
    /// </summary>
    int QueueEventRequest<TRequest, T>(string operation, eResLoadRequetType type, string resNameWithExt, Action<T?>? callback, LuaFunction? script, int queueIndex)
        where TRequest : EventLoadRequest<T>, new() where T : EngineObject
    {
        if (!CanQueue(resNameWithExt, queueIndex, operation))
        {
            script?.Dispose();
            return -1;
        }
        if (TakeLoaded(resNameWithExt, out var loader, out var id))
        {
            var loaded = loader.ResultObject as T;
            try
            {
                callback?.Invoke(loaded);
                script?.Call(loaded);
            }
            finally { script?.Dispose(); }
            return id;
        }
        var request = CreateResLoadReqeust<TRequest>(type, resNameWithExt);
        request.mLoadEvent.AddListener(callback);
        request.mCallback = script;
        Push(request, queueIndex);
        return request.mResGUID;
    }

    /// <summary>Runs what tells a one-shot script function, then releases the function, also when telling it failed.</summary>
    static void ThenRelease(LuaFunction? held, Action tell)
    {
        try { tell(); }
        finally { held?.Dispose(); }
    }

    /// <summary>Adds the completion to a synchronous load's loader and releases the script function after it ran; at once without a loader.</summary>
    static void WhenLoaded(ResLoaderBase? loader, LuaFunction? held, LoaderDelgate completion)
    {
        if (loader == null) held?.Dispose();
        else if (held == null) loader.AddCallback(completion);
        else loader.AddCallback((isOk, result) => ThenRelease(held, () => completion(isOk, result)));
    }

    /// <summary>When the name's loader succeeded, takes one more reference on it for the caller.</summary>
    bool TakeLoaded(string resNameWithExt, out ResLoaderBase loader, out int resGUID)
    {
        if (!CheckResLoaded(resNameWithExt, out var found, out resGUID))
        {
            loader = null!;
            return false;
        }
        loader = found!;
        loader.RefCount++;
        return true;
    }

    bool CanQueue(string resName, int queueIndex, string operation)
    {
        if (string.IsNullOrEmpty(resName))
        {
            EngineLog.Error($"[ResModuleInterface.{operation}] resNameWithExt is null");
            return false;
        }
        return IsQueueIndex(queueIndex, operation, resName);
    }

    /// <summary>
    /// The text of a table; the reference is given back by a later frame. The script function hears "" when there is
    /// none, and is released after its call (at once when the name is not in the index).
    /// </summary>
    [ScriptVisible]
    public void SyncLoadText(string resNameWithExt, LuaFunction? callback, Action<TextAsset?>? actionCallback = null) =>
        WhenLoaded(SyncLoad<TextAsset>(resNameWithExt, true, out _), callback, (_, result) =>
        {
            var asset = result as TextAsset;
            callback?.Call(asset?.Text ?? "");
            actionCallback?.Invoke(asset);
        });

    /// <summary>
    /// A font, held for as long as it is shown: the caller, native or script, keeps the id and gives the reference back
    /// with <see cref="ReleaseRes"/> once the font is no longer used. -1 when the name is not in the index.
    /// The script function is released after its call.
    /// </summary>
    [ScriptVisible]
    public int SyncLoadFont(string resNameWithExt, Action<Font?>? action, LuaFunction? luaCallback = null)
    {
        var loader = SyncLoad<Font>(resNameWithExt, false, out var id);
        WhenLoaded(loader, luaCallback, (_, result) =>
        {
            var font = result as Font;
            action?.Invoke(font);
            luaCallback?.Call(font);
        });
        return loader == null ? -1 : id;
    }

    /// <summary>The bytes of a text asset, or null; the reference is given back by a later frame.</summary>
    [ScriptVisible]
    public void SyncLoadBytes(string resNameWithExt, Action<byte[]?>? callback) =>
        SyncLoad<TextAsset>(resNameWithExt, true, out _)?.AddCallback((isOk, result) => callback?.Invoke(isOk ? (result as TextAsset)?.Bytes : null));

    public void SyncLoadGameObject(string resNameWithExt, Action<SceneObject?>? callback, bool returnGameObjectPrefab = true) =>
        SyncLoadGameObject(resNameWithExt, callback, null, returnGameObjectPrefab);

    /// <summary>
    /// The template itself, or a new copy when <paramref name="returnGameObjectPrefab"/> is false (a pooled preload
    /// instance first, which takes no reference); the reference the load took is given back by a later frame.
    /// The script function hears the same object after the callback and is released after its call.
    /// </summary>
    [ScriptVisible]
    public void SyncLoadGameObject(string resNameWithExt, Action<SceneObject?>? callback, LuaFunction? luaFunc, bool returnGameObjectPrefab = true)
    {
        void Tell(SceneObject? o)
        {
            callback?.Invoke(o);
            luaFunc?.Call(o);
        }
        if (!returnGameObjectPrefab && resNameWithExt != null && TryGetGameObjectFromPreloadPool(AllocResGUID(resNameWithExt)) is { } pooled)
        {
            ThenRelease(luaFunc, () => Tell(pooled));
            return;
        }
        WhenLoaded(SyncLoad<SceneObject>(resNameWithExt!, true, out _), luaFunc, (isOk, result) =>
        {
            var template = isOk ? result as SceneObject : null;
            Tell(template == null || returnGameObjectPrefab ? template : SceneObject.Instantiate(template));
        });
    }

    /// <summary>
    /// The script form: on success the function hears (template or copy, callParam, id); it is released once the load
    /// has ended. The caller owns the reference. The id, also when nothing loaded.
    /// </summary>
    [ScriptVisible]
    public int SyncLoadGameObject(string resNameWithExt, LuaFunction? call, int callParam, bool IsInstantiate, int queueIndex = QueueNormal) =>
        SyncLoadTemplate(resNameWithExt, IsInstantiate, call == null ? null : (o, id) => call.Call(o, callParam, id), call);

    /// <summary>A template (copied when asked) to the callback on success only; the caller owns the reference. The id, also when nothing loaded.</summary>
    [ScriptVisible]
    public int SyncLoadGameObject(string resNameWithExt, Action<SceneObject?, int, string?>? loadedCallback, bool IsInstantiate, int queueIndex = QueueNormal) =>
        SyncLoadTemplate(resNameWithExt, IsInstantiate, loadedCallback == null ? null : (o, id) => loadedCallback(o, id, resNameWithExt), null);

    int SyncLoadTemplate(string resNameWithExt, bool instantiate, Action<SceneObject, int>? onLoaded, LuaFunction? held)
    {
        var loader = SyncLoad<SceneObject>(resNameWithExt, false, out var id);
        WhenLoaded(onLoaded == null ? null : loader, held, (isOk, result) =>
        {
            if (isOk && result is SceneObject template) onLoaded!(instantiate ? SceneObject.Instantiate(template) : template, id);
        });
        return id;
    }

    /// <summary>
    /// A loaded template as it is, or an inactive copy: the template is set inactive first, so the copy starts
    /// inactive and later copies do too. Null when the object is not a template.
    /// </summary>
    internal static SceneObject? TemplateOrCopy(object? loaded, bool instantiate)
    {
        if (loaded is not SceneObject template) return null;
        if (!instantiate) return template;
        template.SetActive(false);
        return SceneObject.Instantiate(template);
    }

    /// <summary>Loads now and keeps the loader under the name's id; with autoRelease a later frame gives the reference back.</summary>
    ResLoaderBase? SyncLoad<T>(string resNameWithExt, bool autoRelease, out int resGUID) where T : EngineObject
    {
        resGUID = -1;
        if (string.IsNullOrEmpty(resNameWithExt))
        {
            EngineLog.Error("[ResModuleInterface.SyncLoad] resNameWithExt is null");
            return null;
        }
        resGUID = AllocResGUID(resNameWithExt);
        var loader = mModule.Load<T>(resNameWithExt, eResLoadMode.Sync);
        if (loader == null) return null;
        mResLoadMap[resGUID] = loader;
        if (autoRelease) AddAutoRelease(resGUID);
        return loader;
    }
}
