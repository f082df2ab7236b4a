/*
 * Wraps a headless engine host for the UI tests. Input helpers write to the host's input state and
 * then run a frame, because widgets react only when a frame is processed. Work on UI objects goes
 * through Do.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.Engine.Tests.UiTests;

/// <summary>A headless host with one overlay canvas and pointer helpers.</summary>
internal sealed class UiTestHost : IDisposable
{
    public readonly HeadlessHost h;
    public Canvas canvas = null!;

    public UiTestHost(int width = 1280, int height = 720, Action<HostServices>? configure = null)
    {
        h = new HeadlessHost(configure);
        // The window gets its size before the canvas is created, so the first layout already uses
        // it.
        h.window.width = width;
        h.window.height = height;
        h.Do(() => canvas = UI.Canvas());
    }

    public EngineHost host => h.host;
    public Transform root => canvas.transform;

    public T Do<T>(Func<T> f) => h.Do(f);
    public void Do(Action a) => h.Do(a);
    public void Frame(int n = 1) => h.RunFrames(n);

    public void MoveTo(Vector2 screen) { h.input.mousePosition = screen; Frame(); }

    public void Click(Vector2 screen)
    {
        MoveTo(screen);
        // Press and release need a frame each, or the press would be overwritten unseen.
        h.input.buttons[0] = true; Frame();
        h.input.buttons[0] = false; Frame();
    }

    public void Click(Component c) => Click(Center(c));

    /// <summary>
    /// Fails on a component without a RectTransform.
    /// </summary>
    public Vector2 Center(Component c) => Do(() => ((RectTransform)c.transform).GetScreenRect().center);

    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        MoveTo(from);
        h.input.buttons[0] = true; Frame();
        // The last step has a fraction of exactly 1 and ends on the target.
        for (var i = 1; i <= steps; i++) { h.input.mousePosition = Vector2.Lerp(from, to, i / (float)steps); Frame(); }
        h.input.buttons[0] = false; Frame();
    }

    public void Press(Key key, bool ctrl = false, bool shift = false) { h.input.Press(key, ctrl, shift); Frame(); }
    public void Type(string text) { h.input.Type(text); Frame(); }

    public DrawCommand[] Draw() => Do(() => host.BuildDrawList().items.ToArray());
    public DrawCommand[] Draw(DrawKind kind) => Draw().Where(c => c.kind == kind).ToArray();

    public void Dispose() => h.Dispose();
}
