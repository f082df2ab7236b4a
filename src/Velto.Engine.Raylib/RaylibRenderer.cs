/*
 * Turns a draw list into raylib calls, one whole frame per Render. Each command goes through Draw,
 * which hands shapes, text and meshes to helpers and tracks the clip stack and blend mode, since
 * raylib holds just one of each at a time. Whatever the list leaves open is closed before the
 * frame ends, so no state leaks into the next one. A requested screenshot is saved from the
 * finished picture before it is presented.
 */
using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Engine.Raylib;

/// <summary>
/// Replays a frame's draw list into the window: sprites, rounded rectangles with borders,
/// circles, lines, text, nested clips and 3-D passes. Main thread only.
/// </summary>
public sealed class RaylibRenderer : IScreenshotRenderer, IDisposable
{
    /// <summary>
    /// Passed in and only borrowed: Dispose leaves it alone.
    /// </summary>
    private readonly RaylibFonts _fonts;
    private readonly SmoothShapes _shapes = new();
    private readonly Raylib3D _3d = new();
    /// <summary>
    /// raylib has a single scissor rectangle, so the outer ones are remembered here for PopClip and
    /// End3D to restore. The top entry alone sets the clip; it is not intersected with those below.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    /// <summary>
    /// Mirrors raylib's current mode, which starts as alpha. Blend changes in this class must go
    /// through SetBlend, or its early return would skip a switch that is needed.
    /// </summary>
    private RL.BlendMode _blend = RL.BlendMode.Alpha;
    /// <summary>
    /// Null when nothing is pending; a second request before the next frame replaces the first.
    /// </summary>
    private string? _screenshotPath;

    public RaylibRenderer(RaylibFonts fonts) => _fonts = fonts;

    /// <summary>Frames drawn so far.</summary>
    public long framesRendered { get; private set; }

    /// <summary>
    /// Raised inside Render, before the frame is presented, with the path and whether the file was
    /// written.
    /// </summary>
    public event Action<string, bool>? screenshotTaken;

    public void RequestScreenshot(string absolutePath)
    {
        if (!Path.IsPathRooted(absolutePath)) throw new ArgumentException("Screenshots need an absolute path", nameof(absolutePath));
        _screenshotPath = absolutePath;
    }

    /// <summary>Meshes uploaded for 3-D passes and still in use.</summary>
    public int uploadedMeshes => _3d.uploadedMeshes;

    public void Render(DrawList list)
    {
        BeginDrawing();
        _3d.BeginFrame();
        ClearBackground(list.background.WithAlpha(1f).ToRaylib());
        foreach (ref readonly var c in list.items) Draw(in c, list);
        // Must precede the clip cleanup, because End3D turns the scissor back on while clips
        // remain.
        if (_3d.open) End3D();
        if (_clips.Count > 0) { _clips.Clear(); EndScissorMode(); }
        _3d.EndFrame();
        SetBlend(RL.BlendMode.Alpha);
        if (_screenshotPath is { } path)
        {
            // Cleared before the event, so a handler may request another screenshot and have it
            // taken on the next frame.
            _screenshotPath = null;
            screenshotTaken?.Invoke(path, SaveScreen(path));
        }
        // The screen is read before this call because it swaps buffers, after which the drawn
        // picture need not be readable.
        EndDrawing();
        _fonts.EndFrame();
        framesRendered++;
    }

    private void Draw(in DrawCommand c, DrawList list)
    {
        // While a pass is open, 2-D commands are dropped, clip pushes and pops included, and so is
        // a nested Begin3D.
        if (_3d.open && c.kind != DrawKind.Mesh && c.kind != DrawKind.End3D) return;
        switch (c.kind)
        {
            case DrawKind.Begin3D:
                if (c.index < 0 || c.index >= list.views.Count) break;
                // The pass draws into a texture of its own: the screen's clip must not cut into it.
                SetBlend(RL.BlendMode.Alpha);
                if (_clips.Count > 0) EndScissorMode();
                _3d.Begin(list.views[c.index]);
                // If the pass did not open, End3D will do nothing later, so the clip is restored
                // here.
                if (!_3d.open && _clips.Count > 0) Scissor(_clips.Peek());
                break;
            case DrawKind.Mesh:
                if (c.index >= 0 && c.index < list.meshes.Length) _3d.Draw(in list.meshes[c.index]);
                break;
            case DrawKind.End3D:
                End3D();
                break;
            case DrawKind.Sprite: DrawSprite(in c); break;
            case DrawKind.Rect: DrawRect(in c); break;
            case DrawKind.Text:
                SetBlend(RL.BlendMode.Alpha);
                _fonts.Draw(c.text ?? "", c.dest.min, c.fontSize, c.weight, c.color.ToRaylib());
                break;
            case DrawKind.Circle:
                SetBlend(c.blend == BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                // The radius comes from the width alone: a box 40 wide gives a radius of 20.
                _shapes.Circle(c.dest.center, c.dest.width / 2f, c.color.ToRaylib());
                break;
            case DrawKind.Line:
                SetBlend(RL.BlendMode.Alpha);
                DrawLineEx(c.dest.min, c.dest.max, MathF.Max(1f, c.borderWidth), c.color.ToRaylib());
                break;
            case DrawKind.PushClip:
                _clips.Push(c.dest);
                Scissor(c.dest);
                break;
            case DrawKind.PopClip:
                // A pop without a matching push is ignored.
                if (_clips.Count == 0) break;
                _clips.Pop();
                if (_clips.Count > 0) Scissor(_clips.Peek());
                else EndScissorMode();
                break;
        }
    }

    private void End3D()
    {
        if (!_3d.open) return;
        _3d.End();
        if (_clips.Count > 0) Scissor(_clips.Peek());
    }

    private void DrawSprite(in DrawCommand c)
    {
        // A texture that failed to upload has no native handle and draws nothing.
        if (c.texture?.native is not RL.Texture2D tex || tex.Id == 0) return;
        SetBlend(c.blend == BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
        DrawTexturePro(tex, c.source.ToRaylib(), c.dest.ToRaylib(), c.origin, c.rotation, c.color.ToRaylib());
    }

    /// <summary>
    /// Worked example: a 100 × 40 box with radius 30 and border 4 gets its radius clamped to 20, an
    /// inner box of 92 × 32 and an inner radius of 16, which keeps both curves concentric.
    /// </summary>
    private void DrawRect(in DrawCommand c)
    {
        SetBlend(RL.BlendMode.Alpha);
        var r = c.dest;
        if (r.width <= 0 || r.height <= 0) return;
        var shorter = MathF.Min(r.width, r.height);
        var radius = Math.Clamp(c.radius, 0, shorter / 2f);
        var hasBorder = c.borderWidth > 0 && c.borderColor.a > 0;
        // Capped at half the shorter side, where the inner box shrinks to nothing and the fill is
        // skipped.
        var w = MathF.Min(c.borderWidth, shorter / 2f);
        var inner = new Rect(r.x + w, r.y + w, r.width - 2 * w, r.height - 2 * w);
        var innerRadius = MathF.Max(0, radius - w);
        if (!hasBorder)
        {
            if (c.color.a > 0) _shapes.RoundedRect(r, radius, c.color.ToRaylib());
            return;
        }
        if (c.color.a >= 1f)
        {
            // An opaque panel: the border colour around the edge, the fill inset over it.
            _shapes.BorderUnder(r, radius, w, c.borderColor.ToRaylib());
            if (inner.width > 0 && inner.height > 0) _shapes.RoundedRect(inner, innerRadius, c.color.ToRaylib());
            return;
        }
        // See-through fill: the border colour must not show through, so it is stroked on its own.
        if (c.color.a > 0 && inner.width > 0 && inner.height > 0) _shapes.RoundedRect(inner, innerRadius, c.color.ToRaylib());
        // raylib takes roundness as a fraction of half the shorter side, so radius 16 on a side of
        // 32 becomes 1. An empty inner box must take the square branch, or this would divide by
        // zero; that call strokes inwards and so gets the outer box.
        var innerShorter = MathF.Min(inner.width, inner.height);
        // raylib strokes outside the rectangle it is given: inset it so the border stays inside.
        if (innerShorter <= 0 || innerRadius <= 0.5f)
            DrawRectangleLinesEx(r.ToRaylib(), w, c.borderColor.ToRaylib());
        else
            DrawRectangleRoundedLinesEx(inner.ToRaylib(), 2f * innerRadius / innerShorter, Segments(radius), w, c.borderColor.ToRaylib());
    }

    /// <summary>Corner segments: enough that a big radius stays round, few for small ones.</summary>
    private static int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 2f), 4, 24);

    /// <summary>
    /// Rounds outwards so that partly covered edge pixels survive: 10.4 to 20.2 becomes 10 to 21, a
    /// width of 11.
    /// </summary>
    private static void Scissor(Rect r)
    {
        var x0 = (int)MathF.Floor(r.xMin); var y0 = (int)MathF.Floor(r.yMin);
        var x1 = (int)MathF.Ceiling(r.xMax); var y1 = (int)MathF.Ceiling(r.yMax);
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void SetBlend(RL.BlendMode mode)
    {
        // A real change flushes raylib's batch, so equal modes return early. Alpha is the mode
        // EndBlendMode falls back to and needs no Begin.
        if (mode == _blend) return;
        if (_blend != RL.BlendMode.Alpha) EndBlendMode();
        if (mode != RL.BlendMode.Alpha) BeginBlendMode(mode);
        _blend = mode;
    }

    /// <summary>
    /// Frees graphics resources, so it has to run while the window is still open.
    /// </summary>
    public void Dispose()
    {
        _shapes.Dispose();
        _3d.Dispose();
    }

    /// <summary>Reads the frame just drawn back from the screen and writes it as PNG.</summary>
    private static bool SaveScreen(string path)
    {
        // raylib queues draws; without this flush the last ones would be missing from the picture.
        RL.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (!IsImageValid(image)) return false;
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return ExportImage(image, path);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        finally { UnloadImage(image); }
    }
}
