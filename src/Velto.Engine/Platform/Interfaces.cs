using System.Numerics;

namespace Velto.Engine;

/// <summary>The host's clock: monotonic seconds and the device's date and time.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since some fixed point.</summary>
    double seconds { get; }
    /// <summary>The device's date and time in UTC.</summary>
    DateTime utcNow { get; }
}

/// <summary>The drawing surface: its size in pixels and what the user does with it.</summary>
public interface IWindow
{
    int width { get; }
    int height { get; }
    /// <summary>True while the user asks to close the window.</summary>
    bool closeRequested { get; }
    /// <summary>True while the window has the keyboard focus.</summary>
    bool focused { get; }
    /// <summary>True while the window is minimised (the app counts as paused).</summary>
    bool minimized { get; }
}

/// <summary>A window that can change its own size, as a desktop window turned like a phone when a screen fixes its orientation.</summary>
public interface IResizableWindow
{
    void Resize(int width, int height);
}

/// <summary>Keys the engine reacts to (text comes through characters, not keys).</summary>
public enum Key
{
    None, Enter, KeypadEnter, Backspace, Delete, Tab, Escape, Left, Right, Up, Down, Home, End,
    PageUp, PageDown, Space, A, C, V, X, Z, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public readonly record struct KeyPress(Key key, bool ctrl = false, bool shift = false, bool alt = false);

/// <summary>Input gathered by the host for one frame. Screen coordinates: pixels, origin top-left, y down.</summary>
public sealed class InputFrame
{
    public Vector2 mousePosition;
    /// <summary>Buttons held this frame (0 left, 1 right, 2 middle).</summary>
    public readonly bool[] buttons = new bool[3];
    public float wheel;
    public readonly List<KeyPress> keys = new();
    public readonly System.Text.StringBuilder chars = new();
    public bool ctrlHeld, shiftHeld;

    public void Clear()
    {
        wheel = 0;
        keys.Clear();
        chars.Clear();
    }
}

/// <summary>The host's input devices: fills one frame of input.</summary>
public interface IInputDevice
{
    void Poll(InputFrame into);
}

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A picture uploaded to the drawing device.</summary>
public sealed class Texture
{
    public int id { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>The backend's own handle.</summary>
    public object? native { get; }
    public string name { get; set; } = "";
    public bool valid => width > 0 && height > 0;

    public Texture(int id, int width, int height, object? native = null)
    {
        this.id = id; this.width = width; this.height = height; this.native = native;
    }
}

/// <summary>Turns picture bytes or pixels into textures.</summary>
public interface ITextureFactory
{
    /// <summary>PNG or JPEG bytes; an unreadable picture gives an invalid texture (0 × 0), never an exception.</summary>
    Texture FromImageBytes(ReadOnlySpan<byte> bytes);
    /// <summary>RGBA pixels, row by row from the top.</summary>
    Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba);
    /// <summary>Replaces the pixels of a texture made by <see cref="FromPixels"/> with as many RGBA pixels (a video's next picture).</summary>
    void Update(Texture texture, ReadOnlySpan<byte> rgba);
    void Release(Texture texture);
}

public enum FontWeight { Regular, Bold }

/// <summary>Measures text the way the backend will draw it.</summary>
public interface IFontMetrics
{
    /// <summary>Width and height in pixels of one line of text at a pixel size.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float size, FontWeight weight = FontWeight.Regular);
    float LineHeight(float size);
}

/// <summary>Draws one frame's draw list.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}

/// <summary>A renderer that can save a frame it draws as a picture.</summary>
public interface IScreenshotRenderer : IRenderer
{
    /// <summary>Saves the next frame drawn as a PNG at an absolute path.</summary>
    void RequestScreenshot(string absolutePath);
    /// <summary>Raised after a requested screenshot was written (true) or could not be (false), with the path.</summary>
    event Action<string, bool>? screenshotTaken;
}

/// <summary>Opens addresses in the system's browser or settings pages.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false (and does not throw) when the address cannot be opened.</summary>
    bool Open(string url);
}

/// <summary>The device's position service.</summary>
public interface ILocationProvider
{
    /// <summary>Whether the user allows the app to use the position.</summary>
    bool permissionGranted { get; }
    /// <summary>Whether the device's position service is switched on.</summary>
    bool serviceEnabled { get; }
    /// <summary>Asks the user for permission (the answer shows in <see cref="permissionGranted"/> later).</summary>
    void RequestPermission();
    /// <summary>Starts the service; the position becomes available after a while.</summary>
    void Start();
    void Stop();
    LocationStatus status { get; }
    LocationFix lastFix { get; }
    /// <summary>Advances the provider's own clock (called once per frame with the frame's time).</summary>
    void Tick(double time);
}

public enum LocationStatus { Stopped, Initializing, Running, Failed }

public readonly record struct LocationFix(double latitude, double longitude, double altitude, float horizontalAccuracy, double timestamp);
