using Engine;
using Lua;

public sealed partial class AnimationManager
{
    /// <summary>
    /// The per-frame step: gathers the frame's game time and ticks once a sample interval has gathered, or once the
    /// engine's target frame rate of frames has passed while the time stood still. A second call in a frame does nothing.
    /// </summary>
    [ScriptVisible]
    public new void Update()
    {
        if (bClearAll)
        {
            Reset();
            return;
        }
        var frame = Time.FrameCount;
        if (playGroups.Count == 0 || lastFrameCount == frame || gatheredFrame == frame) return;
        gatheredFrame = frame;
        deltaTime += Time.DeltaTime;
        if (deltaTime < rate && frame - lastFrameCount < Application.TargetFrameRate) return;
        lastFrameCount = frame;
        Tick(deltaTime);
        DeletionPass();
        tickGroup = tickGroup + 1 >= playGroups.Count ? 0 : tickGroup + 1;
        deltaTime = 0f;
        deletedTag = 0;
        if (bClearAll) Reset();
    }

    // The engine's own callback: the component's Update is the scripts' step above, which cannot also be the override.
    protected override void LateUpdate() => Update();

    /// <summary>Samples the group whose turn it is and the following ones while the budget covers them whole.</summary>
    void Tick(float t)
    {
        var g = tickGroup;
        var sampled = 0;
        while (true)
        {
            var group = playGroups[g];
            for (var node = group.group.First; node != null; node = node.Next)
            {
                var entry = node.Value;
                if (entry.anim == null || !entry.anim.SceneObject.ActiveInHierarchy)
                {
                    QueueId(entry.instanceId);
                    continue;
                }
                var remaining = entry.Update(group.deltaTime + t);
                sampled++;
                if (AnimationInfo.BitCheck(deletedTag, entry.tag) || (remaining <= 0f && !AnimationInfo.BitCheck(entry.state, BIT_LOOP)))
                    QueueId(entry.instanceId);
            }
            mCurFrameProcessedGroupId.Add(g);
            group.deltaTime = 0f;
            if (playGroups.Count < 2 || mCurFrameProcessedGroupId.Count >= groupCount) break;
            var next = g + 1 >= playGroups.Count ? 0 : g + 1;
            var budget = maxTickCount - sampled;
            if (budget < 1 || budget < playGroups[next].group.Count) break;
            g = next;
        }
        // The groups left waiting catch up with this time at their turn.
        for (var i = 0; i < playGroups.Count; i++)
            if (!mCurFrameProcessedGroupId.Contains(i)) playGroups[i].deltaTime += t;
        mCurFrameProcessedGroupId.Clear();
        tickGroup = g;
    }

    /// <summary>Queued entries leave their group, except that an entry with a post clip switches to it, looping, once.</summary>
    void DeletionPass()
    {
        for (var queued = deletedIds.First; queued != null; queued = queued.Next)
        {
            var id = queued.Value;
            if (!playMap.ContainsKey(id)) continue;
            var node = FindEntry(id);
            if (node != null)
            {
                var entry = node.Value;
                // A post clip the animation does not have cannot hold the entry: it leaves as one without.
                if (AnimationInfo.BitCheck(entry.state, BIT_HASPOSTCLIP) && entry.anim != null
                    && DoPlay(entry.anim, entry.tag, entry.fallbackClipName, entry.animState!.Speed, false, true, false, ""))
                    continue;
                ReleaseEntry(node);
            }
            playMap.Remove(id);
        }
        ReleaseIds();
    }

    /// <summary>Back to nothing registered and nothing playing.</summary>
    void Reset()
    {
        deltaTime = 0f;
        deletedTag = 0;
        tickGroup = 0;
        groupCount = 0;
        foreach (var group in playGroups)
        {
            while (group.group.First is { } node) ReleaseEntry(node);
            spareGroups.Push(group);
        }
        playGroups.Clear();
        playMap.Clear();
        cacheMap.Clear();
        mCurFrameProcessedGroupId.Clear();
        ReleaseIds();
        bClearAll = false;
    }

    void ReleaseIds()
    {
        while (deletedIds.First is { } node) ReleaseId(node);
    }
}
