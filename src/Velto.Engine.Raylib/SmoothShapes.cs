using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Engine.Raylib;

/// <summary>
/// Anti-aliased rounded rectangles and circles without multisampling (which would cost the
/// software renderer almost three times the work): one texture holds discs with a one-texel
/// soft rim at a few radii and a white block that raylib's own shapes draw from, so corners
/// (quarters of a disc) and straight parts (plain rectangles) stay in one draw batch.
/// </summary>
internal sealed class SmoothShapes : IDisposable
{
    private static readonly int[] Radii = { 4, 8, 16, 32, 64, 128 };
    private const int Pad = 2;

    private readonly RL.Texture2D _texture;
    private readonly Dictionary<int, Vector2> _centres = new();

    public SmoothShapes()
    {
        // Discs side by side on one row, then the white block.
        var width = Radii.Sum(r => 2 * r + 2 * Pad) + 8;
        var height = 2 * Radii[^1] + 2 * Pad;
        var rgba = new byte[width * height * 4];
        var x0 = 0;
        foreach (var r in Radii)
        {
            var cx = x0 + Pad + r;
            var cy = Pad + r;
            _centres[r] = new Vector2(cx, cy);
            for (var y = cy - r - 1; y <= cy + r; y++)
                for (var x = cx - r - 1; x <= cx + r; x++)
                {
                    var dx = x + 0.5f - cx; var dy = y + 0.5f - cy;
                    var coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                    Put(rgba, width, x, y, coverage);
                }
            x0 += 2 * r + 2 * Pad;
        }
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) Put(rgba, width, x0 + 2 + x, Pad + y, 1f);
        unsafe
        {
            fixed (byte* data = rgba)
            {
                var image = new RL.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                _texture = LoadTextureFromImage(image);
            }
        }
        SetTextureFilter(_texture, RL.TextureFilter.Bilinear);
        // raylib's rectangles, lines and polygons sample the middle of the white block.
        SetShapesTexture(_texture, new RL.Rectangle(x0 + 3, Pad + 1, 2, 2));
    }

    private static void Put(byte[] rgba, int width, int x, int y, float alpha)
    {
        var i = (y * width + x) * 4;
        rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
        rgba[i + 3] = (byte)MathF.Round(alpha * 255f);
    }

    public bool ready => _texture.Id != 0;

    /// <summary>A filled rectangle with corners of <paramref name="radius"/> pixels, soft-edged.</summary>
    public void RoundedRect(Rect r, float radius, RL.Color color)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(r.width, r.height) / 2f);
        if (radius < 0.5f) { DrawRectangleRec(r.ToRaylib(), color); return; }
        var (src, centre) = Disc(radius);
        float x0 = r.xMin, y0 = r.yMin, x1 = r.xMax, y1 = r.yMax, k = radius;
        // Corners: the matching quarter of the disc.
        Quarter(src, centre, -1, -1, new Rect(x0, y0, k, k), color);
        Quarter(src, centre, 1, -1, new Rect(x1 - k, y0, k, k), color);
        Quarter(src, centre, -1, 1, new Rect(x0, y1 - k, k, k), color);
        Quarter(src, centre, 1, 1, new Rect(x1 - k, y1 - k, k, k), color);
        // The cross between them.
        if (r.width > 2 * k) DrawRectangleRec(new RL.Rectangle(x0 + k, y0, r.width - 2 * k, r.height), color);
        if (r.height > 2 * k)
        {
            DrawRectangleRec(new RL.Rectangle(x0, y0 + k, k, r.height - 2 * k), color);
            DrawRectangleRec(new RL.Rectangle(x1 - k, y0 + k, k, r.height - 2 * k), color);
        }
    }

    /// <summary>
    /// The part of a rounded border that an opaque fill inset by <paramref name="width"/> does not
    /// cover: four full corners and four edge strips, so the middle is not painted twice.
    /// </summary>
    public void BorderUnder(Rect r, float radius, float width, RL.Color color)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(r.width, r.height) / 2f);
        var k = MathF.Max(radius, width);
        float x0 = r.xMin, y0 = r.yMin, x1 = r.xMax, y1 = r.yMax;
        if (radius < 0.5f)
        {
            DrawRectangleRec(new RL.Rectangle(x0, y0, k, k), color);
            DrawRectangleRec(new RL.Rectangle(x1 - k, y0, k, k), color);
            DrawRectangleRec(new RL.Rectangle(x0, y1 - k, k, k), color);
            DrawRectangleRec(new RL.Rectangle(x1 - k, y1 - k, k, k), color);
        }
        else
        {
            var (src, centre) = Disc(radius);
            Quarter(src, centre, -1, -1, new Rect(x0, y0, k, k), color);
            Quarter(src, centre, 1, -1, new Rect(x1 - k, y0, k, k), color);
            Quarter(src, centre, -1, 1, new Rect(x0, y1 - k, k, k), color);
            Quarter(src, centre, 1, 1, new Rect(x1 - k, y1 - k, k, k), color);
        }
        if (r.width > 2 * k)
        {
            DrawRectangleRec(new RL.Rectangle(x0 + k, y0, r.width - 2 * k, width), color);
            DrawRectangleRec(new RL.Rectangle(x0 + k, y1 - width, r.width - 2 * k, width), color);
        }
        if (r.height > 2 * k)
        {
            DrawRectangleRec(new RL.Rectangle(x0, y0 + k, width, r.height - 2 * k), color);
            DrawRectangleRec(new RL.Rectangle(x1 - width, y0 + k, width, r.height - 2 * k), color);
        }
    }

    public void Circle(Vector2 centre, float radius, RL.Color color)
    {
        if (radius <= 0) return;
        var (src, c) = Disc(radius);
        DrawTexturePro(_texture, new RL.Rectangle(c.X - src, c.Y - src, 2 * src, 2 * src),
            new RL.Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), Vector2.Zero, 0, color);
    }

    /// <summary>The smallest stored disc at least as big (so it is only ever shrunk a little, or grown past the largest).</summary>
    private (int radius, Vector2 centre) Disc(float radius)
    {
        foreach (var r in Radii)
            if (r >= radius) return (r, _centres[r]);
        return (Radii[^1], _centres[Radii[^1]]);
    }

    private void Quarter(int src, Vector2 c, int sx, int sy, Rect dest, RL.Color color)
    {
        var source = new RL.Rectangle(sx < 0 ? c.X - src : c.X, sy < 0 ? c.Y - src : c.Y, src, src);
        DrawTexturePro(_texture, source, dest.ToRaylib(), Vector2.Zero, 0, color);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) UnloadTexture(_texture);
    }
}
