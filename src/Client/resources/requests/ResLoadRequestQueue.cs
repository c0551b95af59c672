/// <summary>
/// One priority level of the facade: the requests waiting per resource id. All requests for one id wait in one
/// list and are started together, so a burst of requests for one name costs one entry.
/// </summary>
public sealed class ResLoadRequestQueue
{
    /// <summary>Per id, its waiting requests; a list stays here once made and is reused by later pushes.</summary>
    readonly Dictionary<int, List<ResLoadRequest>> _resQueue = new();

    /// <summary>Ids that have waiting requests.</summary>
    readonly HashSet<int> _resWorkSet = new();

    // First come, first served: a set alone hands freed slots to newcomers, which could starve an old id.
    readonly Queue<int> mOrder = new();

    public void Push(ResLoadRequest request)
    {
        var id = request.mResGUID;
        if (!_resQueue.TryGetValue(id, out var list)) _resQueue[id] = list = new List<ResLoadRequest>();
        list.Add(request);
        if (_resWorkSet.Add(id)) mOrder.Enqueue(id);
    }

    /// <summary>The waiting list of the id served next, or null when nothing waits. The caller empties it once handled.</summary>
    public List<ResLoadRequest>? Pop()
    {
        while (mOrder.Count > 0)
        {
            var id = mOrder.Dequeue();
            if (!_resWorkSet.Remove(id)) continue;
            if (id > 0 && _resQueue.TryGetValue(id, out var list)) return list;
        }
        return null;
    }

    /// <summary>Forgets an id whose list was handled; requests pushed for it while it was being handled were handled with it.</summary>
    internal void Done(int id) => _resWorkSet.Remove(id);

    public void Clear()
    {
        foreach (var list in _resQueue.Values) list.Clear();
        _resWorkSet.Clear();
        mOrder.Clear();
    }
}
