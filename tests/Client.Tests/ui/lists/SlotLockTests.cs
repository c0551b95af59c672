/*
 * Checks which slot index is handed out, when a slot counts as free again, and how a count of zero
 * behaves.
 */
namespace Client.Tests.UI;

public sealed class SlotLockTests
{
    [Fact]
    public void Two_slots_are_taken_lowest_first_and_freed_once()
    {
        var slots = new SlotLock(2);
        Assert.Equal([0, 1, -1], new[] { slots.LockIndex(), slots.LockIndex(), slots.LockIndex() });
        Assert.Equal(0, slots.FreeCount);

        // The repeated free and the indexes -1 and 5 change nothing, so FreeCount is 1.
        slots.FreeIndex(0);
        slots.FreeIndex(0);
        slots.FreeIndex(-1);
        slots.FreeIndex(5);
        Assert.Equal(1, slots.FreeCount);
        Assert.Equal(0, slots.GetFreeIndex());
        Assert.Equal(0, slots.LockIndex());

        slots.Reset();
        Assert.Equal((2, 0), (slots.FreeCount, slots.GetFreeIndex()));
    }

    [Fact]
    public void No_slots_set_no_limit()
    {
        // With zero slots, LockIndex never answers -1.
        var slots = new SlotLock(0);
        Assert.Equal([0, 0, 0], new[] { slots.LockIndex(), slots.LockIndex(), slots.LockIndex() });
        slots.FreeIndex(0);
        Assert.Equal(1, slots.FreeCount);
    }
}
