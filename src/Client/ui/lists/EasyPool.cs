using Engine;

namespace GameFramework;

/// <summary>
/// Inactive copies of one template, named like the pool and kept under its root. The first copy stays at the bottom
/// of the stack for good: the pool grows before it could be taken, and new copies are cloned from the top, so every
/// copy has the template's state from when the pool was made and the template itself is never needed again.
/// </summary>
public sealed class EasyPool
{
    readonly Stack<EasyPoolObject> availableObjStack = new();

    public readonly SceneObject? rootObj;
    public float lastUsedTime;
    public readonly EasyPoolInflationType inflationType;
    public readonly string poolName = "";

    /// <summary>Copies handed out and not given back; a copy given back twice makes it fall below what is out there.</summary>
    public int objectsInUse;

    public EasyPool(string poolName, SceneObject? template, SceneObject? rootPoolObj, int initialCount, EasyPoolInflationType type)
    {
        lastUsedTime = Time.GameTime;
        if (template == null) return;
        inflationType = type;
        this.poolName = poolName;
        rootObj = new SceneObject(poolName + "Pool");
        // Copies are made and kept under an inactive root, so nothing on them wakes before its user places it.
        rootObj.SetActive(false);
        if (rootPoolObj != null) rootObj.Transform.SetParent(rootPoolObj.Transform, false);
        var bottom = SceneObject.Instantiate(template, rootObj.Transform);
        var marker = bottom.GetComponent<EasyPoolObject>() ?? bottom.AddComponent<EasyPoolObject>();
        marker.poolName = poolName;
        AddObjectToPool(marker);
        populatePool(Math.Max(initialCount, 1));
    }

    public int AvailableCount => availableObjStack.Count;

    public void AddObjectToPool(EasyPoolObject po)
    {
        var o = po.SceneObject;
        o.SetActive(false);
        o.Name = poolName;
        availableObjStack.Push(po);
        po.isPooled = true;
        o.Transform.SetParent(rootObj!.Transform, false);
    }

    public void populatePool(int count)
    {
        for (var i = 0; i < count && availableObjStack.Count > 0; i++)
        {
            var clone = SceneObject.Instantiate(availableObjStack.Peek().SceneObject, rootObj!.Transform);
            AddObjectToPool(clone.GetComponent<EasyPoolObject>()!);
        }
    }

    /// <summary>The next copy (activated when asked), or null when the pool cannot grow.</summary>
    public SceneObject? NextAvailableObject(bool autoActive)
    {
        lastUsedTime = Time.GameTime;
        if (availableObjStack.Count < 2 && !Grow()) return null;
        var po = availableObjStack.Pop();
        objectsInUse++;
        po.isPooled = false;
        if (autoActive) po.SceneObject.SetActive(true);
        return po.SceneObject;
    }

    /// <summary>Adds copies by the growth type; false when nothing could be added, so nothing may be taken.</summary>
    bool Grow()
    {
        var before = availableObjStack.Count;
        switch (inflationType)
        {
            case EasyPoolInflationType.INCREMENT:
                populatePool(1);
                break;
            case EasyPoolInflationType.DOUBLE:
                var n = before + Math.Max(objectsInUse, 0);
                if (n >= 1) populatePool(n);
                break;
        }
        return availableObjStack.Count > before;
    }

    public void ReturnObjectToPool(EasyPoolObject po)
    {
        if (po.poolName != poolName)
        {
            EngineLog.Error(string.Format("Trying to add object to incorrect pool {0} {1}", po.poolName, poolName));
            return;
        }
        objectsInUse--;
        if (!po.isPooled) AddObjectToPool(po);
    }

    /// <summary>Destroys the copies lying in the pool at once; those handed out stay with whoever holds them.</summary>
    public void DestroyPool()
    {
        if (rootObj != null && !rootObj.IsDestroyed) EngineObject.DestroyImmediate(rootObj);
        availableObjStack.Clear();
    }
}
