using Engine;
using Lua;

/// <summary>
/// Samples the legacy animations of registered objects itself instead of letting the engine play them: playing entries
/// are packed into groups of at most <see cref="maxTickCount"/>, and each tick samples the group whose turn it is, and
/// further groups while the budget covers them whole, so every animation is sampled about <see cref="frameRate"/>
/// times a second and a frame's cost stays bounded. Ids are instance ids: an object's for a registered object, an
/// animation component's for each entry. Groups, maps and lists keep their nodes, so a steady frame allocates nothing.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class AnimationManager : IMonoMgr
{
    public const int MAX_TICK_COUNT = 20;
    public const int DEFAULT_GROUP_CAPACITY = 10;
    public const int DEFAULT_FRAME_RATE = 20;
    public const float DEFAULT_BLEND_TIME = 0.3f;
    public const int BIT_RANDOMSTART = 0;
    public const int BIT_LOOP = 1;
    public const int BIT_CROSSFADE = 2;
    public const int BIT_HASPOSTCLIP = 3;

    /// <summary>Counters the scripts keep for themselves; the manager never changes them.</summary>
    [ScriptVisible] public static int ManageGameObjectCount;
    [ScriptVisible] public static int AnimationGroupCount;
    [ScriptVisible] public static int AnimationInfoCount;

    internal bool bClearAll;
    internal float deltaTime;
    internal int lastFrameCount;
    internal int tickGroup;
    internal int groupCount;
    internal int maxTickCount = MAX_TICK_COUNT;
    internal int frameRate = DEFAULT_FRAME_RATE;
    internal float rate = 1f / DEFAULT_FRAME_RATE;
    internal int deletedTag;
    internal readonly LinkedList<int> deletedIds = new();
    internal readonly List<AnimationGroupInfo> playGroups = new(DEFAULT_GROUP_CAPACITY);
    internal readonly Dictionary<int, int> playMap = new();
    internal readonly Dictionary<int, GameObjectInfo> cacheMap = new();
    readonly HashSet<int> mCurFrameProcessedGroupId = new();

    // The frame whose time was last gathered: a second call in the same frame must not count it again.
    int gatheredFrame = -1;

    // Nodes and groups that left, kept for the next ones.
    readonly Stack<LinkedListNode<int>> spareIds = new();
    readonly Stack<LinkedListNode<AnimationInfo>> spareEntries = new();
    readonly Stack<AnimationGroupInfo> spareGroups = new();

    /// <summary>
    /// Registers the legacy animations of the object and its active children, switched to manual play and stopped, and
    /// answers the object's id. 0 for no object or a tag outside 1 to 32; the same id again for a registered object.
    /// </summary>
    [ScriptVisible]
    public int AddObject(SceneObject? obj, int tag)
    {
        if (obj == null || tag is < 1 or > 32) return 0;
        var id = obj.InstanceId;
        if (cacheMap.ContainsKey(id)) return id;
        // An instance just taken from a pool is inactive: its own animations and those of its active children count.
        var anims = new List<Engine.Animation>();
        obj.GetComponentsInSelfAndActiveChildren(anims);
        if (anims.Count == 0)
        {
            EngineLog.Warning("No animation: " + obj.Name);
            return id;
        }
        foreach (var anim in anims)
        {
            anim.PlayAutomatically = false;
            anim.Stop();
            if (deletedIds.FindLast(anim.InstanceId) is { } queued) ReleaseId(queued);
        }
        cacheMap[id] = new GameObjectInfo { anims = anims, tag = tag - 1 };
        return id;
    }

    /// <summary>Forgets the object; its entries leave at the next tick.</summary>
    [ScriptVisible]
    public void RemoveObjectById(int objectId)
    {
        if (!cacheMap.Remove(objectId, out var info)) return;
        QueueDeletion(info);
    }

    // By reference: a destroyed object still has the id it was registered with.
    [ScriptVisible]
    public void RemoveObject(SceneObject? obj)
    {
        if (obj is not null) RemoveObjectById(obj.InstanceId);
    }

    /// <summary>Ends the playing entries of the stored tag at the next tick and forgets its objects (the stored tag is the one given less one).</summary>
    [ScriptVisible]
    public void RemoveObjectByTag(int tag)
    {
        deletedTag = AnimationInfo.BitSet(deletedTag, (tag % 32 + 32) % 32, true);
        foreach (var (id, info) in cacheMap)
            if (info.tag == tag) cacheMap.Remove(id);
    }

    /// <summary>
    /// Plays the clip on every animation of the registered object: at the speed, from a random time or the start,
    /// looping or holding its last pose, cross-fading from what the entry played, then the post clip (none when empty).
    /// </summary>
    [ScriptVisible]
    public void Play(int objectId, string clipName, float speed, bool bRandomStart, bool bLoop, bool bCrossFade, string postClipName)
    {
        if (!cacheMap.TryGetValue(objectId, out var info)) return;
        var played = false;
        foreach (var anim in info.anims)
            played |= DoPlay(anim, info.tag, clipName, speed, bRandomStart, bLoop, bCrossFade, postClipName);
        groupCount = playGroups.Count;
        if (groupCount > 0) rate = 1f / frameRate / groupCount;
        if (!played) EngineLog.Error("No animation: " + clipName);
    }

    /// <summary>Ends the object's entries at the next tick (an entry with a post clip switches to it instead); it stays registered.</summary>
    [ScriptVisible]
    public void Stop(int objectId)
    {
        if (cacheMap.TryGetValue(objectId, out var info)) QueueDeletion(info);
    }

    /// <summary>The speed of the clip each playing animation of the object plays now, whatever the name says.</summary>
    [ScriptVisible]
    public void SetSpeed(int objectId, string clipName, float speed)
    {
        if (!cacheMap.TryGetValue(objectId, out var info)) return;
        foreach (var anim in info.anims)
            if (anim != null && FindEntry(anim.InstanceId) is { } node) node.Value.animState!.Speed = speed;
    }

    [ScriptVisible]
    public void SetFrameRate(int value)
    {
        if (value <= 0) return;
        frameRate = value;
        if (playGroups.Count > 0 && groupCount > 0) rate = 1f / frameRate / groupCount;
    }

    /// <summary>The tick budget, also the size of a new group; groups made before keep their members.</summary>
    [ScriptVisible]
    public void SetMaxTickCount(int value)
    {
        if (value > 0) maxTickCount = value;
    }

    /// <summary>Empties everything at the next frame, entries played in the meantime included.</summary>
    [ScriptVisible]
    public void Clear() => bClearAll = true;

    void QueueDeletion(GameObjectInfo info)
    {
        foreach (var anim in info.anims)
            if (anim != null) QueueId(anim.InstanceId);
    }

    /// <summary>Starts or switches the animation's entry; false when there is no animation or it has no such clip.</summary>
    bool DoPlay(Engine.Animation? anim, int tag, string clipName, float speed, bool bRandomStart, bool bLoop, bool bCrossFade, string postClipName)
    {
        if (anim == null || anim[clipName] is not { } clipState) return false;
        AnimationInfo entry;
        // A cross-fade into a clip on screen goes on from where that clip stands instead of rewinding it.
        var goesOn = false;
        if (playMap.ContainsKey(anim.InstanceId))
        {
            if (FindEntry(anim.InstanceId) is not { } node) return true;
            entry = node.Value;
            if (bCrossFade && clipState == entry.animState) goesOn = true;
            else if (bCrossFade)
            {
                // Fading back to the clip fading out, the fade starts from the weight it was last shown at.
                goesOn = clipState == entry.blendAnimState;
                entry.blendTime = goesOn ? DEFAULT_BLEND_TIME * (1f - clipState.Weight) : DEFAULT_BLEND_TIME;
                entry.blendAnimState = entry.animState;
            }
            entry.tag = tag;
            entry.animState = clipState;
        }
        else
        {
            var node = TakeEntry();
            entry = node.Value;
            entry.Set(anim, clipState, anim.InstanceId, tag);
            playMap[anim.InstanceId] = Join(node);
        }
        clipState.Speed = speed;
        if (!goesOn) clipState.Time = bRandomStart ? Random.Shared.NextSingle() * clipState.Length : 0f;
        clipState.WrapMode = bLoop ? AnimationWrapMode.Loop : AnimationWrapMode.ClampForever;
        var flags = AnimationInfo.BitSet(entry.state, BIT_RANDOMSTART, bRandomStart);
        flags = AnimationInfo.BitSet(flags, BIT_LOOP, bLoop);
        flags = AnimationInfo.BitSet(flags, BIT_CROSSFADE, bCrossFade);
        var hasPost = !string.IsNullOrEmpty(postClipName);
        entry.state = AnimationInfo.BitSet(flags, BIT_HASPOSTCLIP, hasPost);
        if (hasPost) entry.fallbackClipName = postClipName;
        entry.Update(0f);
        return true;
    }

    /// <summary>Puts the entry at the end of the first group with room, or of a new group; answers the group's index.</summary>
    int Join(LinkedListNode<AnimationInfo> node)
    {
        for (var i = 0; i < playGroups.Count; i++)
        {
            if (playGroups[i].group.Count >= maxTickCount) continue;
            playGroups[i].group.AddLast(node);
            return i;
        }
        var group = spareGroups.Count > 0 ? spareGroups.Pop() : new AnimationGroupInfo();
        group.deltaTime = 0f;
        group.group.AddLast(node);
        playGroups.Add(group);
        return playGroups.Count - 1;
    }

    LinkedListNode<AnimationInfo>? FindEntry(int animId)
    {
        if (!playMap.TryGetValue(animId, out var g)) return null;
        for (var node = playGroups[g].group.First; node != null; node = node.Next)
            if (node.Value.instanceId == animId) return node;
        return null;
    }

    LinkedListNode<AnimationInfo> TakeEntry() => spareEntries.Count > 0 ? spareEntries.Pop() : new LinkedListNode<AnimationInfo>(new AnimationInfo());

    void ReleaseEntry(LinkedListNode<AnimationInfo> node)
    {
        node.List?.Remove(node);
        node.Value.Release();
        spareEntries.Push(node);
    }

    void QueueId(int id)
    {
        var node = spareIds.Count > 0 ? spareIds.Pop() : new LinkedListNode<int>(id);
        node.Value = id;
        deletedIds.AddLast(node);
    }

    void ReleaseId(LinkedListNode<int> node)
    {
        deletedIds.Remove(node);
        spareIds.Push(node);
    }
}
