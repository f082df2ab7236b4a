using System.Numerics;
using Velto.Engine;
using Velto.Engine.Raylib;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using Rect = Velto.Engine.Rect;

namespace Velto.Bench.Frames;

/// <summary>
/// One captured draw list turned into plain raylib calls, the way a hand-written raylib program
/// would draw the same frame: every argument (raylib rectangles and colours, the font atlas for
/// each glyph of a text, corner segments, scissor boxes, blend changes) is worked out once at
/// capture, so a replayed frame is only the raylib calls. It shares nothing with our renderer but
/// the glyph atlases, so the frame it draws is the same pixels for the same work in raylib, and
/// the difference to the engine's frame is our own cost.
/// </summary>
public sealed class DirectReplay
{
    private enum Op : byte { Sprite, Rect, RoundedRect, RectLines, RoundedRectLines, Circle, Line, Scissor, EndScissor, BeginBlend, EndBlend }

    private struct Call
    {
        public Op op;
        public RL.Texture2D texture;
        public RL.Rectangle source, dest;
        public Vector2 a, b;
        public float rotation, roundness, thickness, size;
        public int segments;
        public int x, y, w, h;
        public RL.Color color;
        public RL.BlendMode blend;
    }

    private readonly Call[] _calls;
    private readonly RL.Color _background;

    /// <summary>Raylib draw calls per frame (shapes and texts, not state changes).</summary>
    public int drawCalls { get; }
    /// <summary>Changes of the bound texture (or scissor) along the frame: each one ends a draw batch in raylib.</summary>
    public int batchBreaks { get; }

    private DirectReplay(Call[] calls, RL.Color background, int drawCalls, int batchBreaks)
    {
        _calls = calls; _background = background; this.drawCalls = drawCalls; this.batchBreaks = batchBreaks;
    }

    /// <summary>Works out the raylib calls for a draw list; call on the window's thread after the fonts are loaded.</summary>
    public static DirectReplay Capture(DrawList list, RaylibFonts fonts)
    {
        var calls = new List<Call>(list.count);
        var glyphs = new List<RaylibFonts.GlyphQuad>();
        var clips = new Stack<Rect>();
        var blend = RL.BlendMode.Alpha;
        var shapes = GetShapesTexture().Id;
        uint bound = 0;
        int draws = 0, breaks = 0;

        void Bind(uint id) { if (id != bound) { if (bound != 0) breaks++; bound = id; } }
        void Blend(RL.BlendMode mode)
        {
            if (mode == blend) return;
            if (blend != RL.BlendMode.Alpha) calls.Add(new Call { op = Op.EndBlend });
            if (mode != RL.BlendMode.Alpha) calls.Add(new Call { op = Op.BeginBlend, blend = mode });
            blend = mode;
            breaks++;
        }
        void Scissor(Rect r)
        {
            var x0 = (int)MathF.Floor(r.xMin); var y0 = (int)MathF.Floor(r.yMin);
            var x1 = (int)MathF.Ceiling(r.xMax); var y1 = (int)MathF.Ceiling(r.yMax);
            calls.Add(new Call { op = Op.Scissor, x = x0, y = y0, w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0) });
            breaks++;
        }

        foreach (ref readonly var c in list.items)
        {
            switch (c.kind)
            {
                case DrawKind.Sprite:
                    if (c.texture?.native is not RL.Texture2D tex || tex.Id == 0) break;
                    Blend(c.blend == BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                    Bind(tex.Id);
                    calls.Add(new Call { op = Op.Sprite, texture = tex, source = Rl(c.source), dest = Rl(c.dest), a = c.origin, rotation = c.rotation, color = Rl(c.color) });
                    draws++;
                    break;
                case DrawKind.Rect:
                {
                    Blend(RL.BlendMode.Alpha);
                    var r = c.dest;
                    if (r.width <= 0 || r.height <= 0) break;
                    var shorter = MathF.Min(r.width, r.height);
                    var radius = Math.Clamp(c.radius, 0, shorter / 2f);
                    Bind(shapes);
                    if (c.color.a > 0)
                    {
                        calls.Add(radius <= 0.5f
                            ? new Call { op = Op.Rect, dest = Rl(r), color = Rl(c.color) }
                            : new Call { op = Op.RoundedRect, dest = Rl(r), roundness = 2f * radius / shorter, segments = Segments(radius), color = Rl(c.color) });
                        draws++;
                    }
                    if (c.borderWidth <= 0 || c.borderColor.a <= 0) break;
                    var w = MathF.Min(c.borderWidth, shorter / 2f);
                    var inner = new Rect(r.x + w, r.y + w, r.width - 2 * w, r.height - 2 * w);
                    var innerRadius = MathF.Max(0, radius - w);
                    var innerShorter = MathF.Min(inner.width, inner.height);
                    calls.Add(innerShorter <= 0 || innerRadius <= 0.5f
                        ? new Call { op = Op.RectLines, dest = Rl(r), thickness = w, color = Rl(c.borderColor) }
                        : new Call { op = Op.RoundedRectLines, dest = Rl(inner), roundness = 2f * innerRadius / innerShorter, segments = Segments(radius), thickness = w, color = Rl(c.borderColor) });
                    draws++;
                    break;
                }
                case DrawKind.Text:
                    Blend(RL.BlendMode.Alpha);
                    if (string.IsNullOrEmpty(c.text) || c.fontSize <= 0 || c.color.a8 == 0) break;
                    // A text is its glyphs, each a part of an atlas drawn where it goes.
                    glyphs.Clear();
                    fonts.Quads(c.text, c.dest.min, c.fontSize, c.weight, Rl(c.color), glyphs);
                    foreach (var g in glyphs)
                    {
                        Bind(g.texture.Id);
                        calls.Add(new Call { op = Op.Sprite, texture = g.texture, source = g.source, dest = g.dest, color = g.tint });
                        draws++;
                    }
                    break;
                case DrawKind.Circle:
                    Blend(c.blend == BlendMode.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                    Bind(shapes);
                    calls.Add(new Call { op = Op.Circle, a = c.dest.center, size = c.dest.width / 2f, color = Rl(c.color) });
                    draws++;
                    break;
                case DrawKind.Line:
                    Blend(RL.BlendMode.Alpha);
                    Bind(shapes);
                    calls.Add(new Call { op = Op.Line, a = c.dest.min, b = c.dest.max, thickness = MathF.Max(1f, c.borderWidth), color = Rl(c.color) });
                    draws++;
                    break;
                case DrawKind.PushClip:
                    clips.Push(c.dest);
                    Scissor(c.dest);
                    break;
                case DrawKind.PopClip:
                    if (clips.Count == 0) break;
                    clips.Pop();
                    if (clips.Count > 0) Scissor(clips.Peek());
                    else { calls.Add(new Call { op = Op.EndScissor }); breaks++; }
                    break;
            }
        }
        if (clips.Count > 0) calls.Add(new Call { op = Op.EndScissor });
        if (blend != RL.BlendMode.Alpha) calls.Add(new Call { op = Op.EndBlend });
        return new DirectReplay(calls.ToArray(), Rl(list.background.WithAlpha(1f)), draws, breaks);
    }

    /// <summary>Draws the captured frame once, from BeginDrawing to EndDrawing (which swaps the buffers).</summary>
    public void DrawFrame()
    {
        BeginDrawing();
        ClearBackground(_background);
        foreach (ref readonly var c in _calls.AsSpan())
        {
            switch (c.op)
            {
                case Op.Sprite: DrawTexturePro(c.texture, c.source, c.dest, c.a, c.rotation, c.color); break;
                case Op.Rect: DrawRectangleRec(c.dest, c.color); break;
                case Op.RoundedRect: DrawRectangleRounded(c.dest, c.roundness, c.segments, c.color); break;
                case Op.RectLines: DrawRectangleLinesEx(c.dest, c.thickness, c.color); break;
                case Op.RoundedRectLines: DrawRectangleRoundedLinesEx(c.dest, c.roundness, c.segments, c.thickness, c.color); break;
                case Op.Circle: DrawCircleV(c.a, c.size, c.color); break;
                case Op.Line: DrawLineEx(c.a, c.b, c.thickness, c.color); break;
                case Op.Scissor: BeginScissorMode(c.x, c.y, c.w, c.h); break;
                case Op.EndScissor: EndScissorMode(); break;
                case Op.BeginBlend: BeginBlendMode(c.blend); break;
                case Op.EndBlend: EndBlendMode(); break;
            }
        }
        EndDrawing();
    }

    private static int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 2f), 4, 24);
    private static RL.Rectangle Rl(Rect r) => new(r.x, r.y, r.width, r.height);
    private static RL.Color Rl(Velto.Engine.Color c) => new(c.r8, c.g8, c.b8, c.a8);
}
