namespace GameFramework;

/// <summary>
/// The bounded first-in first-out queue between the threads that log and the writer thread. A line that finds it
/// full waits for room up to a short limit and is then dropped and counted, so a flood costs lines, not memory.
/// The writer takes lines out in whole batches.
/// </summary>
internal sealed class LogQueue
{
    readonly LogEntry[] ring;
    readonly TimeSpan fullWait;
    readonly Action onFull;
    readonly object gate = new();
    int head, count, waiting;
    long dropped;

    /// <param name="fullWait">How long a line waits for room in a full queue before it is dropped.</param>
    /// <param name="onFull">Called, outside the lock, when a line finds the queue full: the writer should come at once.</param>
    internal LogQueue(int capacity, TimeSpan fullWait, Action onFull)
    {
        ring = new LogEntry[Math.Max(1, capacity)];
        this.fullWait = fullWait;
        this.onFull = onFull;
    }

    internal int Capacity => ring.Length;

    internal bool IsEmpty
    {
        get { lock (gate) return count == 0; }
    }

    /// <summary>Queues the line, waiting for room when it is full and waiting is allowed; false when it was dropped.</summary>
    internal bool Add(in LogEntry entry, bool mayWait)
    {
        lock (gate)
        {
            if (count < ring.Length)
            {
                Put(entry);
                return true;
            }
        }
        onFull();
        lock (gate)
        {
            if (mayWait && count == ring.Length)
            {
                var until = Environment.TickCount64 + (long)fullWait.TotalMilliseconds;
                waiting++;
                try
                {
                    for (var left = fullWait.TotalMilliseconds; count == ring.Length && left > 0; left = until - Environment.TickCount64)
                        Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
                }
                finally { waiting--; }
            }
            if (count == ring.Length)
            {
                dropped++;
                return false;
            }
            Put(entry);
            return true;
        }
    }

    void Put(in LogEntry entry)
    {
        ring[(head + count) % ring.Length] = entry;
        count++;
    }

    /// <summary>Moves up to batch.Length lines, oldest first, into the batch; wakes the lines waiting for room.</summary>
    internal int Take(LogEntry[] batch)
    {
        lock (gate)
        {
            var n = Math.Min(count, batch.Length);
            var first = Math.Min(n, ring.Length - head);
            Array.Copy(ring, head, batch, 0, first);
            Array.Copy(ring, 0, batch, first, n - first);
            // The ring lets go of the texts at once; the batch holds them until it is written.
            Array.Clear(ring, head, first);
            Array.Clear(ring, 0, n - first);
            head = (head + n) % ring.Length;
            count -= n;
            if (n > 0 && waiting > 0) Monitor.PulseAll(gate);
            return n;
        }
    }

    /// <summary>The lines dropped since the last call.</summary>
    internal long TakeDropped()
    {
        lock (gate)
        {
            var d = dropped;
            dropped = 0;
            return d;
        }
    }

    internal void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            head = count = 0;
            if (waiting > 0) Monitor.PulseAll(gate);
        }
    }
}
