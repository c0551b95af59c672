using System.Collections;

namespace Engine;

/// <summary>A resumable per-frame routine hosted on a component; it stops when the component goes or its object is deactivated.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> frames = new();
    object? waitingOn;
    internal int ResumedFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        frames.Push(body);
    }

    public Component Owner { get; }

    internal object? WaitingOn => waitingOn;

    public bool IsRunning { get; private set; } = true;

    public bool IsDone => !IsRunning;

    /// <summary>Ends the routine; its bodies are disposed, so their finally blocks release what they hold.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // A routine that stops itself is disposed once its step has returned.
        if (!stepping) Release();
    }

    bool stepping;

    /// <summary>Innermost body first, as their finally blocks would run on a normal exit.</summary>
    void Release()
    {
        while (frames.Count > 0)
        {
            var body = frames.Pop();
            try { (body as IDisposable)?.Dispose(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    /// <summary>True when the routine should step now.</summary>
    internal bool Ready(int frame)
    {
        if (!IsRunning || ResumedFrame == frame) return false;
        return waitingOn switch
        {
            null => true,
            IWait w => !w.KeepWaiting,
            AsyncOperation op => op.IsDone,
            Routine r => r.IsDone,
            _ => true,
        };
    }

    /// <summary>Runs the body to its next yield; nested enumerators run as sub-routines.</summary>
    internal void Step(int frame)
    {
        stepping = true;
        try { Advance(frame); }
        finally
        {
            stepping = false;
            if (!IsRunning) Release();
        }
    }

    void Advance(int frame)
    {
        ResumedFrame = frame;
        waitingOn = null;
        while (IsRunning && frames.Count > 0)
        {
            var top = frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                IsRunning = false;
                return;
            }
            if (!more)
            {
                frames.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                frames.Push(nested);
                continue;
            }
            if (yielded is IWait wait) wait.Begin();
            waitingOn = yielded;
            return;
        }
        IsRunning = false;
    }
}
