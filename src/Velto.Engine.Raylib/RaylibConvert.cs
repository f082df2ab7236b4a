using RL = Raylib_cs;

namespace Velto.Engine.Raylib;

internal static class RaylibConvert
{
    public static RL.Color ToRaylib(this Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static RL.Rectangle ToRaylib(this Rect r) => new(r.x, r.y, r.width, r.height);
}
