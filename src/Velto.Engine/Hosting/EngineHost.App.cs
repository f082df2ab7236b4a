namespace Velto.Engine;

// The app-wide state that the frame loop drives: quit request, focus, pause, and the
// preference store of this app instance.
public sealed partial class EngineHost
{
    private Preferences? _prefs;
    private bool _quitNotified;

    /// <summary>The preference store, loaded from the data folder on first use.</summary>
    public Preferences prefs => _prefs ??= new Preferences(files, log, clock);

    /// <summary>Set by <see cref="Application.Quit"/>; the frame loop ends the run after this frame.</summary>
    public bool quitRequested { get; private set; }

    public bool isFocused { get; private set; } = true;
    public bool isPaused { get; private set; }

    /// <summary>Raised with the new state when the window gains or loses focus.</summary>
    public event Action<bool>? focusChanged;
    /// <summary>Raised with the new state when the app is paused (minimised) or resumed.</summary>
    public event Action<bool>? pauseChanged;
    /// <summary>Raised once when the run ends.</summary>
    public event Action? quitting;

    public void RequestQuit() => quitRequested = true;

    /// <summary>The frame loop reports the window's focus here; listeners hear only real changes.</summary>
    internal void SetFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        Raise(focusChanged, focused, "focus");
    }

    internal void SetPaused(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        Raise(pauseChanged, paused, "pause");
    }

    /// <summary>The run ends (<see cref="FrameLoop.End"/>): tells the listeners (once) and writes what is unsaved.</summary>
    internal void NotifyQuitting()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        using (Enter())
        {
            foreach (var d in quitting?.GetInvocationList() ?? [])
            {
                try { ((Action)d)(); }
                catch (Exception e) { log.Error($"Application :: quit listener failed: {e}"); }
            }
        }
        _prefs?.Save();
    }

    private void Raise(Action<bool>? handlers, bool value, string what)
    {
        if (handlers is null) return;
        using var _ = Enter();
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(value); }
            catch (Exception e) { log.Error($"Application :: {what} listener failed: {e}"); }
        }
    }
}
