/*
 * Finds the axis-aligned world box of a flat local rectangle by carrying its four corners through
 * the matrix and keeping the smallest and largest x and y.
 */
using System.Numerics;

namespace Velto.Engine;

internal static class BoundsMath
{
    /// <summary>The world box around a local rectangle carried through a transform.</summary>
    public static Bounds Transform(Transform t, Rect local) => Transform(t.localToWorldMatrix, local);

    public static Bounds Transform(in Matrix4x4 m, Rect local)
    {
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            new(local.xMin, local.yMin), new(local.xMax, local.yMin), new(local.xMin, local.yMax), new(local.xMax, local.yMax),
        };
        // A 2 by 2 square centred on the origin and turned 45 degrees gives a box about 2.83 wide
        // and high.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42));
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // Depth is zero and z is the matrix's translation, whatever the tilt.
        return new Bounds(new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, m.M43), new Vector3(maxX - minX, maxY - minY, 0));
    }
}
