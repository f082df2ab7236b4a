using System.Numerics;

namespace Velto.Engine;

/// <summary>This frame's input as read by the host, with edges (pressed/released) worked out.</summary>
public sealed class InputState
{
    internal readonly InputFrame frame = new();
    private readonly bool[] _previous = new bool[3];

    public Vector2 mousePosition => frame.mousePosition;
    public float mouseWheel => frame.wheel;
    public IReadOnlyList<KeyPress> keysPressed => frame.keys;
    public string charsTyped { get; private set; } = "";
    public bool ctrl => frame.ctrlHeld;
    public bool shift => frame.shiftHeld;

    public bool GetMouseButton(int b) => frame.buttons[b];
    public bool GetMouseButtonDown(int b) => frame.buttons[b] && !_previous[b];
    public bool GetMouseButtonUp(int b) => !frame.buttons[b] && _previous[b];

    public bool GetKeyDown(Key key)
    {
        foreach (var k in frame.keys) if (k.key == key) return true;
        return false;
    }

    internal void Read(IInputDevice device)
    {
        Array.Copy(frame.buttons, _previous, 3);
        frame.Clear();
        device.Poll(frame);
        charsTyped = frame.chars.ToString();
    }
}

/// <summary>Class-wide view of the running host's input.</summary>
public static class Input
{
    public static Vector2 mousePosition => EngineHost.current.input.mousePosition;
    public static bool GetMouseButton(int b) => EngineHost.current.input.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => EngineHost.current.input.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => EngineHost.current.input.GetMouseButtonUp(b);
    public static bool GetKeyDown(Key key) => EngineHost.current.input.GetKeyDown(key);
}

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>Which way the screen may turn: either (automatic rotation), or fixed to one orientation.</summary>
public enum ScreenOrientationLock { Auto, Landscape, Portrait }

/// <summary>Class-wide view of the running host's screen.</summary>
public static class Screen
{
    private static readonly HostLocal<ScreenOrientationLock> Lock = new();

    /// <summary>
    /// A fixed orientation stays in force until set again. Where the window can change its size
    /// (the desktop's), a window of the other orientation is turned before the next frame.
    /// </summary>
    public static ScreenOrientationLock orientationLock { get => Lock.value; set => Lock.value = value; }

    /// <summary>The lock of a given host (the frame loop reads it outside the host's scope).</summary>
    internal static ScreenOrientationLock LockOf(EngineHost host) => Lock.In(host);

    public static int width => EngineHost.current.window.width;
    public static int height => EngineHost.current.window.height;
    /// <summary>A square screen counts as landscape.</summary>
    public static ScreenOrientation orientation => width >= height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
}
