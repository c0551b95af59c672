using Engine;
using ZORizadizav;

public sealed partial class ResModuleInterface
{
    /// <summary>
    /// The general entry of the resource contexts. Sync: the load and its callback end before the call returns, and the
    /// caller owns the reference. Async: a loaded resource other than a template answers at once; anything else is queued.
    /// The id, or -1 for a bad argument or a synchronous load that did not start.
    /// </summary>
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
    public void AsyncLoadTextAction(string resNameWithExt, Action<TextAsset?>? callback)
    {
        if (!CanQueue(resNameWithExt, QueueHigh, "AsyncLoadTextAction")) return;
        var request = CreateResLoadReqeust<TextLoadRequest>(eResLoadRequetType._Text, resNameWithExt);
        request.mLoadEvent.AddListener(callback);
        Push(request, QueueHigh);
    }

    /// <summary>The text of a table: from the desktop table folder when one is set, else from the bundles.</summary>
    public void AsyncLoadText(string resNameWithExt, Action<string>? call)
    {
        if (IsDesktopPlayer && !string.IsNullOrEmpty(mTablePath))
        {
            LoadTextFromTablePath(resNameWithExt, call);
            return;
        }
        AsyncLoadTextAction(resNameWithExt, asset => call?.Invoke(asset?.Text ?? ""));
    }

    /// <summary>A template, as it is or as an inactive copy; -1 for an empty name. There is no loaded shortcut: the loader answers at once.</summary>
    public int AsyncLoadGameObject(string resNameWithExt, Action<SceneObject?, int, string?>? loadedCallback, Action<string?>? errorCall = null, bool IsInstantiate = false, int queueIndex = QueueNormal)
    {
        if (string.IsNullOrEmpty(resNameWithExt))
        {
            EngineLog.Error("AsyncLoadGameObject Invalid Params: resNameWithExt is null");
            return -1;
        }
        if (!IsQueueIndex(queueIndex, "AsyncLoadGameObject", resNameWithExt)) return -1;
        var request = CreateResLoadReqeust<GameObjectLoadRequest>(eResLoadRequetType._GameObject, resNameWithExt);
        request.mLoadedAction = loadedCallback;
        request.mErrorAction = errorCall;
        request.mIsInstantiate = IsInstantiate;
        Push(request, queueIndex);
        return request.mResGUID;
    }

    public int AsyncLoadMaterial(string resNameWithExt, Action<Material?>? callback, int queueIndex = QueueNormal) =>
        QueueEventRequest<MaterialLoadRequest, Material>("AsyncLoadMaterial", eResLoadRequetType._Material, resNameWithExt, callback, queueIndex);

    public int AsyncLoadSpriteAction(string resNameWithExt, Action<Sprite?>? callback, int queueIndex = QueueNormal) =>
        QueueEventRequest<SpriteLoadRequest, Sprite>("AsyncLoadSpriteAction", eResLoadRequetType._Sprite, resNameWithExt, callback, queueIndex);

    public int AsyncLoadTextureAction(string resNameWithExt, Action<Texture?>? callback, int queueIndex = QueueNormal) =>
        QueueEventRequest<TextureLoadRequest, Texture>("AsyncLoadTextureAction", eResLoadRequetType._Texture, resNameWithExt, callback, queueIndex);

    /// <summary>A loaded resource answers at once with one more reference; otherwise a request waits on the queue.</summary>
    int QueueEventRequest<TRequest, T>(string operation, eResLoadRequetType type, string resNameWithExt, Action<T?>? callback, int queueIndex)
        where TRequest : EventLoadRequest<T>, new() where T : EngineObject
    {
        if (!CanQueue(resNameWithExt, queueIndex, operation)) return -1;
        if (TakeLoaded(resNameWithExt, out var loader, out var id))
        {
            callback?.Invoke(loader.ResultObject as T);
            return id;
        }
        var request = CreateResLoadReqeust<TRequest>(type, resNameWithExt);
        request.mLoadEvent.AddListener(callback);
        Push(request, queueIndex);
        return request.mResGUID;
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

    /// <summary>The text of a table; the reference is given back by a later frame. The callback hears "" when there is none.</summary>
    public void SyncLoadText(string resNameWithExt, Action<string>? callback, Action<TextAsset?>? actionCallback = null) =>
        SyncLoad<TextAsset>(resNameWithExt, true, out _)?.AddCallback((_, result) =>
        {
            var asset = result as TextAsset;
            callback?.Invoke(asset?.Text ?? "");
            actionCallback?.Invoke(asset);
        });

    /// <summary>
    /// A font, held for as long as it is shown: the caller keeps the id and gives the reference back with
    /// <see cref="ReleaseRes"/> once the font is no longer used. -1 when the name is not in the index.
    /// </summary>
    public int SyncLoadFont(string resNameWithExt, Action<Font?>? action)
    {
        var loader = SyncLoad<Font>(resNameWithExt, false, out var id);
        if (loader == null) return -1;
        loader.AddCallback((_, result) => action?.Invoke(result as Font));
        return id;
    }

    /// <summary>The bytes of a text asset, or null; the reference is given back by a later frame.</summary>
    public void SyncLoadBytes(string resNameWithExt, Action<byte[]?>? callback) =>
        SyncLoad<TextAsset>(resNameWithExt, true, out _)?.AddCallback((isOk, result) => callback?.Invoke(isOk ? (result as TextAsset)?.Bytes : null));

    /// <summary>
    /// The template itself, or a new copy when <paramref name="returnGameObjectPrefab"/> is false (a pooled preload
    /// instance first, which takes no reference); the reference the load took is given back by a later frame.
    /// </summary>
    public void SyncLoadGameObject(string resNameWithExt, Action<SceneObject?>? callback, bool returnGameObjectPrefab = true)
    {
        if (!returnGameObjectPrefab && resNameWithExt != null && TryGetGameObjectFromPreloadPool(AllocResGUID(resNameWithExt)) is { } pooled)
        {
            callback?.Invoke(pooled);
            return;
        }
        SyncLoad<SceneObject>(resNameWithExt!, true, out _)?.AddCallback((isOk, result) =>
        {
            var template = isOk ? result as SceneObject : null;
            callback?.Invoke(template == null || returnGameObjectPrefab ? template : SceneObject.Instantiate(template));
        });
    }

    /// <summary>A template (copied when asked) to the callback on success only; the caller owns the reference. The id, also when nothing loaded.</summary>
    public int SyncLoadGameObject(string resNameWithExt, Action<SceneObject?, int, string?>? loadedCallback, bool IsInstantiate, int queueIndex = QueueNormal)
    {
        var loader = SyncLoad<SceneObject>(resNameWithExt, false, out var id);
        if (loader != null && loadedCallback != null)
            loader.AddCallback((isOk, result) =>
            {
                if (!isOk || result is not SceneObject template) return;
                loadedCallback(IsInstantiate ? SceneObject.Instantiate(template) : template, id, resNameWithExt);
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
