using CvUIFrameWork;
using Engine;
using Lua;

namespace ScriptFramework;

public sealed partial class PanelManager
{
    /// <summary>Closes the panel into the cache; destruction always waits for the cache check, whatever the flag.</summary>
    [ScriptVisible]
    public void ClosePanel(string name, bool bRemoveImmediate = false) => RemoveUI(name);

    /// <summary>Closes every shown panel and forgets the full-screen restore lists and the shown order.</summary>
    [ScriptVisible]
    public void CloseAllPanel() => RemoveUIDirectly();

    void RemoveUI(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Error("PanelManager RemoveUI Error: szName is NULL");
            return;
        }
        var item = GetUIItem(name);
        if (item == null || item.state is UIItemState.eLoadOkDel or UIItemState.eLoadingDel) return;
        Close(item, closed =>
        {
            if (closed.IsFullScreen) RestoreHidden(closed);
            else
                foreach (var info in mAutoRecoverList) info.mRecoverList.Remove(closed);
        });
    }

    /// <summary>
    /// A panel still loading is marked to be dropped when it arrives; a loaded one is taken off the screen, then what
    /// its closing brings back comes back, then it hears "OnHide" and waits in the cache.
    /// </summary>
    void Close(UIItem item, Action<UIItem> afterHiding)
    {
        if (item.state == UIItemState.eLoading)
        {
            item.state = UIItemState.eLoadingDel;
            return;
        }
        item.state = UIItemState.eLoadOkDel;
        item.ShowState = UIShowState.DestroyCache;
        UnActiveUIObj(item, true);
        afterHiding(item);
        HidePanel(item);
    }

    /// <summary>What a closing full-screen panel hid comes back, or passes to the full-screen panel shown after it.</summary>
    void RestoreHidden(UIItem item)
    {
        var own = -1;
        for (var i = 0; i < mAutoRecoverList.Count; i++)
        {
            if (mAutoRecoverList[i].mName == item.key) own = i;
            else mAutoRecoverList[i].mRecoverList.Remove(item);
        }
        if (own < 0)
        {
            EnableMainCamear(true);
            return;
        }
        var hidden = mAutoRecoverList[own].mRecoverList;
        if (own < mAutoRecoverList.Count - 1)
        {
            var next = mAutoRecoverList[own + 1].mRecoverList;
            foreach (var panel in hidden)
                if (!next.Contains(panel)) next.Add(panel);
        }
        else
        {
            var anotherFullScreen = false;
            foreach (var panel in hidden)
            {
                ActiveUIObj(panel, true);
                anotherFullScreen |= panel.IsFullScreen;
            }
            if (!anotherFullScreen) EnableMainCamear(true);
        }
        mAutoRecoverList.RemoveAt(own);
    }

    /// <summary>The closed panel's "OnHide" and notices, then it waits in the cache from now.</summary>
    void HidePanel(UIItem item)
    {
        if (item.obj)
        {
            item.obj!.GetComponent<LuaBehaviour>()?.OnHide();
            AfterOnHide(item.key, item.obj);
            mPanelHidedEvent.Invoke(item.key, item.obj!);
        }
        item.StartDelTime = Time.UnscaledTime;
        if (!mRecycleList.Contains(item.key)) mRecycleList.Add(item.key);
        mShowArray.Remove(item.key);
    }

    void RemoveUIDirectly()
    {
        try
        {
            // A copy: an "OnHide" may open or close panels.
            foreach (var item in mUIDic.Values.ToList())
            {
                if (!item.obj || item.ShowState != UIShowState.Show) continue;
                Close(item, _ => EnableMainCamear(true));
            }
            mAutoRecoverList.Clear();
            mShowArray.Clear();
        }
        catch (Exception e)
        {
            EngineLog.Error("PanelManager:CloseAllPanel Exception :" + e.Message);
        }
    }

    /// <summary>At most once a second of unscaled time: closed panels past their cache time are destroyed with their groups.</summary>
    void CheckDestroy()
    {
        var now = Time.UnscaledTime;
        if (now - lastCheckDestroyTime < 1f) return;
        lastCheckDestroyTime = now;
        removeList.Clear();
        foreach (var name in mRecycleList)
        {
            var item = GetUIItem(name);
            if (item == null)
            {
                removeList.Add(name);
                continue;
            }
            if (item.DestroyTime < 0 || (item.DestroyTime > 0 && now - item.StartDelTime <= item.DestroyTime)) continue;
            DestroyPanel(item);
            removeList.Add(name);
        }
        foreach (var name in removeList) mRecycleList.Remove(name);
    }

    void DestroyPanel(UIItem item)
    {
        var group = GetGroupName(item.key);
        if (item.obj) UIResManager.Get().DestroyGameObjct(group, item.obj!, true);
        UIResManager.Get().DestroyGroup(group, true);
        mUIDic.Remove(item.key);
        for (var i = mAutoRecoverList.Count - 1; i >= 0; i--)
        {
            if (mAutoRecoverList[i].mName == item.key) mAutoRecoverList.RemoveAt(i);
            else mAutoRecoverList[i].mRecoverList.Remove(item);
        }
        mPanelDestroyEvent.Invoke(item.key);
    }
}
