using System.Collections;

namespace Velto.Engine;

/// <summary>Something a routine can wait for: a request in flight, a scene load.</summary>
public interface IPendingOperation
{
    bool isDone { get; }
}

/// <summary>
/// A waiting routine: an iterator stepped by the host. It may yield null (next frame),
/// <see cref="Wait"/> values, another iterator or routine (waits for it) or a pending operation.
/// </summary>
public sealed class Routine : IPendingOperation
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private double _resumeAt;
    private long _yieldFrame;
    private bool _stopped;

    internal Component? owner;
    /// <summary>Where the routine sits in its owner's list while it runs.</summary>
    internal int ownerIndex = -1;

    internal Routine(Component? owner, IEnumerator body)
    {
        this.owner = owner;
        _stack.Push(body);
    }

    public bool isDone => _stopped || _stack.Count == 0;
    public bool isRunning => !isDone;
    internal bool waitsForEndOfFrame => _waitingOn is WaitEndOfFrame;
    /// <summary>Waits on an operation (a request, another routine) that has finished: its next step takes the result.</summary>
    internal bool resumesOnFinishedOperation => !isDone && _waitingOn is IPendingOperation { isDone: true };

    /// <summary>Ends the routine; it is never stepped again.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _stack.Clear();
        Release();
    }

    // A finished routine lets go of what it waited on (a request with its reply bytes) and leaves
    // its component's list, so a long-lived component does not pile up finished routines.
    private void Release()
    {
        _waitingOn = null;
        owner?.Forget(this);
        owner = null;
    }

    internal bool Ready(EngineHost host)
    {
        if (isDone) return false;
        switch (_waitingOn)
        {
            case null: return host.time.frameCount > _yieldFrame;
            case WaitSeconds: return host.time.time >= _resumeAt;
            case WaitRealSeconds: return host.time.realtimeSinceStartup >= _resumeAt;
            case WaitFrames wf: return host.time.frameCount >= _yieldFrame + wf.frames;
            case WaitUntil wu: return wu.condition();
            case WaitWhile ww: return !ww.condition();
            case WaitEndOfFrame: return false;
            case IPendingOperation op: return op.isDone;
            default: return true;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(EngineHost host)
    {
        while (_stack.Count > 0 && !_stopped)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                host.log.Error($"{owner?.GetType().Name ?? "Routine"} :: routine failed on '{owner?.name}': {e}");
                Stop();
                return;
            }
            if (_stopped) return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) Release();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    _resumeAt = host.time.time + ws.seconds;
                    break;
                case WaitRealSeconds wr:
                    _resumeAt = host.time.realtimeSinceStartup + wr.seconds;
                    break;
                case WaitUntil wu when wu.condition():
                    continue;
                case WaitWhile ww when !ww.condition():
                    continue;
                case IPendingOperation op when op.isDone:
                    continue;
            }
            _waitingOn = y;
            _yieldFrame = host.time.frameCount;
            return;
        }
    }

    internal void ResumeAfterEndOfFrame(EngineHost host)
    {
        if (_waitingOn is not WaitEndOfFrame) return;
        _waitingOn = null;
        _yieldFrame = -1;
        Step(host);
    }
}

/// <summary>The things a routine can yield.</summary>
public static class Wait
{
    public static object? nextFrame => null;
    public static WaitSeconds Seconds(double seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(double seconds) => new(seconds);
    public static WaitFrames Frames(int frames) => new(frames);
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

public sealed record WaitSeconds(double seconds);
public sealed record WaitRealSeconds(double seconds);
public sealed record WaitFrames(int frames);
public sealed class WaitEndOfFrame;
public sealed record WaitUntil(Func<bool> condition);
public sealed record WaitWhile(Func<bool> condition);
