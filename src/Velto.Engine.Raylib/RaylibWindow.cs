using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Engine.Raylib;

/// <summary>
/// The desktop window: resizable, vsync and a 60 frames-per-second cap. Only one can be open
/// per process (raylib has one window), and it must be opened and used on the main thread.
/// </summary>
public sealed class RaylibWindow : IWindow, IResizableWindow, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string DefaultTitle = "VeltoTV";

    private bool _open;

    public int width => _open ? GetScreenWidth() : 0;
    public int height => _open ? GetScreenHeight() : 0;
    public bool closeRequested => _open && WindowShouldClose();
    public bool isOpen => _open;
    public bool focused => _open && IsWindowFocused();
    public bool minimized => _open && IsWindowMinimized();

    /// <summary>
    /// Opens the window. Call <see cref="DisplayCheck.Available"/> first: without an X display
    /// raylib ends the process.
    /// </summary>
    public static RaylibWindow Open(int width = DefaultWidth, int height = DefaultHeight, string title = DefaultTitle, int targetFps = 60)
    {
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
        InitWindow(Math.Max(1, width), Math.Max(1, height), title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be created");
        SetWindowMinSize(320, 320);
        SetTargetFPS(targetFps);
        // Escape belongs to the app (closing popups), not to closing the window.
        SetExitKey(RL.KeyboardKey.Null);
        return new RaylibWindow { _open = true };
    }

    public void Resize(int width, int height)
    {
        if (_open) SetWindowSize(Math.Max(1, width), Math.Max(1, height));
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        CloseWindow();
    }
}
