using System.Collections;
using Velto.Engine;

namespace Velto.App.Core;

/// <summary>
/// Waits for a session manager to read its file, for a screen that found none when it started: the
/// scene may make its own this frame; failing that one is made a frame later. The owner calls
/// <see cref="Stop"/> when it is destroyed.
/// </summary>
public sealed class SessionManagerWait
{
    private Action? _loaded;

    public void Begin(Component owner, Action<SessionManager> loaded)
    {
        Stop();
        _loaded = () =>
        {
            Stop();
            loaded(SessionManager.FindOrCreate());
        };
        SessionManager.OnAfterLoadData += _loaded;
        owner.StartRoutine(MakeSessionManagerIfNone());
    }

    public void Stop()
    {
        if (_loaded is null) return;
        SessionManager.OnAfterLoadData -= _loaded;
        _loaded = null;
    }

    private static IEnumerator MakeSessionManagerIfNone()
    {
        yield return null;
        SessionManager.FindOrCreate();
    }
}
