/// <summary>The effect ids bound to a building or NPC; each change that alters the list sets the entity's Effect bit.</summary>
internal static class BigMapEffectList
{
    public static void Add(ref List<int>? list, int effectId, ref uint dirty)
    {
        list ??= new List<int>();
        if (list.Contains(effectId)) return;
        list.Add(effectId);
        dirty |= BigMapEntity.DataDirtyMask_Effect;
    }

    public static void Remove(List<int>? list, int effectId, ref uint dirty)
    {
        if (list != null && list.Remove(effectId)) dirty |= BigMapEntity.DataDirtyMask_Effect;
    }

    /// <summary>Only a non-empty list is emptied and dropped.</summary>
    public static void Clear(ref List<int>? list, ref uint dirty)
    {
        if (list is not { Count: > 0 }) return;
        list = null;
        dirty |= BigMapEntity.DataDirtyMask_Effect;
    }
}
