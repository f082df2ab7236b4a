/*
 * Copies engine colours, as 8-bit channels without premultiplying alpha, and rectangles into
 * raylib's structs.
 */
using RL = Raylib_cs;

namespace Velto.Engine.Raylib;

internal static class RaylibConvert
{
    public static RL.Color ToRaylib(this Color c) => new(c.r8, c.g8, c.b8, c.a8);

    public static RL.Rectangle ToRaylib(this Rect r) => new(r.x, r.y, r.width, r.height);
}
