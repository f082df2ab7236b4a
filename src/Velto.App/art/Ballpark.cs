using System.Numerics;

namespace Velto.App.Art;

/// <summary>
/// The ballpark the baseball pictures are drawn in, in metres: home plate at the origin, the
/// ground at y = 0, centre field along +z and first base towards −x (on the right as the camera
/// sees it). One perspective camera behind home plate, off towards first base, sees it all; the backdrop is painted through it, the
/// ball's flights are worked out in it, and a 3-D camera placed the same way
/// (<see cref="Eye"/>, <see cref="Target"/>, <see cref="FieldOfView"/>, over <see cref="WorldRect"/>)
/// stands the avatar models on the same ground. Distances are a cartoon ballpark's, shorter than
/// a real one's, so the pitcher and the fence stay readable.
/// </summary>
public static class Ballpark
{
    /// <summary>The backdrop's size in texels; one engine world unit is 100 texels.</summary>
    public const int Width = 1280;
    public const int Height = 720;
    public const float PixelsPerUnit = 100f;

    public static readonly Vector3 Eye = new(-4.6f, 2.4f, -7.6f);
    public static readonly Vector3 Target = new(2.6f, 3.2f, 22f);
    /// <summary>Vertical field of view in degrees.</summary>
    public const float FieldOfView = 44f;

    /// <summary>The rectangle of the 2-D world the backdrop covers when centred on the origin.</summary>
    public static readonly Engine.Rect WorldRect = new(-Width / 2f / PixelsPerUnit, -Height / 2f / PixelsPerUnit, Width / PixelsPerUnit, Height / PixelsPerUnit);

    // The field.
    public const float BaseDistance = 17f;
    public static readonly Vector3 Mound = new(0, 0.25f, 11f);
    public const float MoundRadius = 2.4f;
    /// <summary>Where the batter stands: the box beside the plate on the camera's side.</summary>
    public static readonly Vector3 BatterBox = new(0.95f, 0, 0.15f);
    public const float FenceHeight = 3.2f;
    public const float WarningTrack = 3.5f;
    /// <summary>Foul ground between a foul line and the wall beside it.</summary>
    public const float FoulGround = 9f;

    /// <summary>Distance from home plate to the outfield wall, by the angle from centre field in degrees (the poles at ±45).</summary>
    public static float Fence(float degrees)
    {
        var k = Math.Clamp(degrees / 45f, -1f, 1f);
        return 55f - 11f * k * k;
    }

    /// <summary>A point at a distance from home plate and an angle from centre field (positive towards right field).</summary>
    public static Vector3 Polar(float distance, float degrees, float height = 0)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector3(-distance * MathF.Sin(a), height, distance * MathF.Cos(a));
    }

    /// <summary>
    /// Distance from home plate to the wall round the field: the outfield fence between the foul
    /// poles, then the wall beside each foul line, <see cref="FoulGround"/> out from it.
    /// </summary>
    public static float Wall(float degrees)
    {
        var side = MathF.Abs(degrees) - 45f;
        var fence = Fence(degrees);
        if (side <= 0) return fence;
        return MathF.Min(fence, FoulGround / MathF.Sin(side * MathF.PI / 180f));
    }

    /// <summary>Rows of seats in the lower deck behind the wall.</summary>
    public const int LowerRows = 9;

    /// <summary>How far from home plate a row of the lower deck runs, at an angle.</summary>
    public static float SeatDistance(float degrees, float row) => Wall(degrees) + 1.2f + row * 1.7f;

    /// <summary>How high a row of the lower deck is.</summary>
    public static float SeatHeight(float row) => FenceHeight + 0.5f + row * 0.8f;

    /// <summary>The height of the lower deck's seats at a distance and an angle (0 in front of the wall).</summary>
    public static float StandsHeight(float distance, float degrees)
    {
        var row = (distance - SeatDistance(degrees, 0)) / 1.7f;
        return row < 0 ? 0 : SeatHeight(MathF.Min(row, LowerRows));
    }

    private static readonly Matrix4x4 ViewProjection =
        Matrix4x4.CreateLookAt(Eye, Target, Vector3.UnitY) *
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, (float)Width / Height, 0.1f, 500f);

    /// <summary>A point of the park in backdrop texels (origin top-left, y down) and its distance ahead of the camera.</summary>
    public static (Vector2 texel, float depth) Project(Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1), ViewProjection);
        var w = MathF.Max(c.W, 1e-3f);
        return (new Vector2((c.X / w + 1) / 2f * Width, (1 - c.Y / w) / 2f * Height), c.W);
    }

    /// <summary>A point of the park in engine world units (backdrop centred on the origin, y up).</summary>
    public static Vector2 ToWorld(Vector3 p)
    {
        var (t, _) = Project(p);
        return new Vector2((t.X - Width / 2f) / PixelsPerUnit, (Height / 2f - t.Y) / PixelsPerUnit);
    }

    /// <summary>World units per metre for something standing at <paramref name="p"/>.</summary>
    public static float UnitsPerMetre(Vector3 p)
    {
        var a = ToWorld(p);
        var b = ToWorld(p + Vector3.UnitY);
        return Vector2.Distance(a, b);
    }
}
