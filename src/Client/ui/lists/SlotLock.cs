using System.Collections;

/// <summary>
/// A fixed number of numbered slots that caps how many of a list's building routines run at once; a count, not a
/// thread lock. With no slots it sets no limit: one slot always looks free and every request gets slot 0.
/// </summary>
public sealed class SlotLock
{
    BitArray mLockArray;
    int mLeaveFreeCount;
    readonly int mInitCount;

    public SlotLock(int lockCount)
    {
        mInitCount = Math.Max(lockCount, 0);
        mLockArray = new BitArray(mInitCount);
        mLeaveFreeCount = mInitCount;
    }

    public int FreeCount => mInitCount == 0 ? 1 : mLeaveFreeCount;

    /// <summary>Takes the lowest free slot and returns its number; -1 when all are taken.</summary>
    public int LockIndex()
    {
        if (mInitCount == 0) return 0;
        var index = GetFreeIndex();
        if (index < 0) return -1;
        mLockArray[index] = true;
        mLeaveFreeCount--;
        return index;
    }

    public int GetFreeIndex()
    {
        for (var i = 0; i < mInitCount; i++)
            if (!mLockArray[i]) return i;
        return -1;
    }

    public void FreeIndex(int index)
    {
        if (index < 0 || index >= mInitCount || !mLockArray[index]) return;
        mLockArray[index] = false;
        mLeaveFreeCount++;
    }

    public void Reset()
    {
        mLockArray = new BitArray(mInitCount);
        mLeaveFreeCount = mInitCount;
    }
}
