using System.Collections;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Core;

/// <summary>
/// A running iterator owned by a component. It resumes at most once per frame, after its wait is
/// over, and ends for good when stopped, when it finishes, or when its owner's object is
/// deactivated or destroyed.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    private readonly Stack<IEnumerator> stack = new();
    private object? wait;
    private double resumeAt;
    private long lastStepFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The iterator running now (the innermost nested one); null once done.</summary>
    internal IEnumerator? Body => stack.TryPeek(out var top) ? top : null;

    /// <summary>Finished or stopped.</summary>
    public bool IsDone { get; private set; }

    float IAsyncOperation.Progress => IsDone ? 1f : 0f;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        wait = null;
        Owner.Routines?.Remove(this);
    }

    /// <summary>Resumes when the wait is over. Returns false once the routine is done.</summary>
    internal bool Tick(GameTime time)
    {
        if (IsDone) return false;
        if (lastStepFrame == time.FrameCount) return true;
        try
        {
            if (!WaitOver(time)) return true;
        }
        catch (Exception e)
        {
            // A wait condition is game code too: its failure ends the routine, not the frame.
            Log.Error($"Routine of {Owner} failed in its wait: {FailureText.Of(e)}");
            Stop();
            return false;
        }
        Step(time);
        return !IsDone;
    }

    private bool WaitOver(GameTime time) => wait switch
    {
        null => true,
        WaitSeconds => time.Now >= resumeAt,
        WaitUntil u => u.Condition(),
        IAsyncOperation op => op.IsDone,
        _ => true,
    };

    /// <summary>Runs the iterator to its next wait.</summary>
    internal void Step(GameTime time)
    {
        lastStepFrame = time.FrameCount;
        wait = null;
        while (stack.Count > 0 && !IsDone)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner} failed: {FailureText.Of(e)}");
                Stop();
                return;
            }
            if (IsDone) return;
            if (!more)
            {
                stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            wait = yielded;
            if (yielded is WaitSeconds ws)
                resumeAt = time.Now + ws.Seconds;
            return;
        }
        if (stack.Count == 0)
            Stop();
    }
}
