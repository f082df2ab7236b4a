using SkiaSharp;
using Velto.Engine;

namespace Velto.App.Art;

/// <summary>
/// One picture of an atlas: its name, size in texels and how to draw it, either with Skia or,
/// for very soft pictures (glows), as a colour per texel (Skia's premultiplied pixels lose the
/// colour of nearly transparent texels, which then darken what is behind them).
/// </summary>
public sealed record Picture(string name, int width, int height, Action<SKCanvas, float, float>? draw, float pixelsPerUnit = 100f)
{
    /// <summary>Straight-alpha colour at a texel centre (x, y from the top-left, in texels).</summary>
    public Func<float, float, Color>? shade { get; init; }

    /// <summary>Nine-slice borders (left, bottom, right, top) for pictures that stretch.</summary>
    public System.Numerics.Vector4 border { get; init; }
}

/// <summary>
/// Packs pictures into one texture (every texture switch costs a draw batch), rasterised once
/// with SkiaSharp, and cuts it into named sprites.
/// </summary>
public sealed class Atlas
{
    private const int Padding = 2;

    public int width { get; }
    public int height { get; }
    /// <summary>Straight (not premultiplied) RGBA rows from the top.</summary>
    public byte[] rgba { get; }
    public IReadOnlyDictionary<string, (Rect rect, Picture picture)> cells { get; }

    private Atlas(int width, int height, byte[] rgba, Dictionary<string, (Rect, Picture)> cells)
    {
        this.width = width; this.height = height; this.rgba = rgba; this.cells = cells;
    }

    /// <summary>Places the pictures on shelves, tallest first, and draws them.</summary>
    public static Atlas Build(IReadOnlyList<Picture> pictures, int maxWidth = 1024)
    {
        var order = pictures.OrderByDescending(p => p.height).ThenBy(p => p.name, StringComparer.Ordinal).ToList();
        var places = new Dictionary<string, (Rect, Picture)>(StringComparer.Ordinal);
        int x = Padding, y = Padding, shelf = 0, used = 0;
        foreach (var p in order)
        {
            if (p.width + 2 * Padding > maxWidth) throw new ArgumentException($"Picture '{p.name}' is wider than the atlas");
            if (places.ContainsKey(p.name)) throw new ArgumentException($"Two pictures are named '{p.name}'");
            if (x + p.width + Padding > maxWidth) { x = Padding; y += shelf + Padding; shelf = 0; }
            places[p.name] = (new Rect(x, y, p.width, p.height), p);
            x += p.width + Padding;
            shelf = Math.Max(shelf, p.height);
            used = Math.Max(used, x);
        }
        var w = NextPowerOfTwo(Math.Max(used, 1));
        var h = NextPowerOfTwo(y + shelf + Padding);

        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var (rect, picture) in places.Values)
            {
                if (picture.draw is null) continue;
                canvas.Save();
                canvas.ClipRect(SKRect.Create(rect.x, rect.y, rect.width, rect.height));
                canvas.Translate(rect.x, rect.y);
                picture.draw(canvas, picture.width, picture.height);
                canvas.Restore();
            }
        }
        var rgba = Unpremultiply(bitmap.GetPixelSpan());
        foreach (var (rect, picture) in places.Values)
            if (picture.shade is { } shade) Shade(rgba, w, rect, shade);
        return new Atlas(w, h, rgba, places);
    }

    /// <summary>Uploads the atlas and adds one sprite per picture to the host's sprite library.</summary>
    public Texture Register(EngineHost host, string textureName)
    {
        var texture = host.textures.FromPixels(width, height, rgba);
        texture.name = textureName;
        var library = SpriteLibrary.Of(host);
        foreach (var (name, (rect, picture)) in cells)
            library.Add(new Sprite(name, texture, rect, new System.Numerics.Vector2(0.5f, 0.5f), picture.pixelsPerUnit) { border = picture.border });
        return texture;
    }

    private static void Shade(byte[] rgba, int stride, Rect cell, Func<float, float, Color> shade)
    {
        for (var y = 0; y < (int)cell.height; y++)
            for (var x = 0; x < (int)cell.width; x++)
            {
                var c = shade(x + 0.5f, y + 0.5f);
                var i = (((int)cell.y + y) * stride + (int)cell.x + x) * 4;
                rgba[i] = c.r8; rgba[i + 1] = c.g8; rgba[i + 2] = c.b8; rgba[i + 3] = c.a8;
            }
    }

    /// <summary>raylib blends straight alpha, Skia draws premultiplied.</summary>
    private static byte[] Unpremultiply(ReadOnlySpan<byte> premul)
    {
        var o = premul.ToArray();
        for (var i = 0; i < o.Length; i += 4)
        {
            int a = o[i + 3];
            if (a is 0 or 255) continue;
            o[i] = (byte)Math.Min(255, o[i] * 255 / a);
            o[i + 1] = (byte)Math.Min(255, o[i + 1] * 255 / a);
            o[i + 2] = (byte)Math.Min(255, o[i + 2] * 255 / a);
        }
        return o;
    }

    private static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
