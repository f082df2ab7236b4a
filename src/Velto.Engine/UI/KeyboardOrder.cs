using System.Numerics;

namespace Velto.Engine;

/// <summary>The orders in which the keyboard walks through controls: reading order for Tab, nearest in a direction for the arrows.</summary>
internal static class KeyboardOrder
{
    private readonly record struct Entry(Selectable control, Rect place, int index);

    /// <summary>
    /// Rows from the top of the screen, left to right within a row; a control joins a row when its
    /// middle lies within the height of the row's first control. The controls of one scrolling list
    /// share the list's place and keep their order in it.
    /// </summary>
    public static List<Selectable> Reading(List<Selectable> controls)
    {
        var entries = new List<Entry>(controls.Count);
        for (var i = 0; i < controls.Count; i++) entries.Add(new Entry(controls[i], PlaceOf(controls[i]), i));
        entries.Sort(static (a, b) =>
        {
            var c = a.place.y.CompareTo(b.place.y);
            if (c != 0) return c;
            c = a.place.x.CompareTo(b.place.x);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        var result = new List<Selectable>(entries.Count);
        var row = new List<Entry>();
        var rowBottom = float.NegativeInfinity;
        foreach (var e in entries)
        {
            if (row.Count > 0 && e.place.center.Y >= rowBottom) Flush(row, result);
            if (row.Count == 0) rowBottom = e.place.yMax;
            row.Add(e);
        }
        Flush(row, result);
        return result;
    }

    private static void Flush(List<Entry> row, List<Selectable> into)
    {
        row.Sort(static (a, b) =>
        {
            var c = a.place.x.CompareTo(b.place.x);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        foreach (var e in row) into.Add(e.control);
        row.Clear();
    }

    /// <summary>Where a control counts for reading order: its own screen rectangle, or that of the scrolling list it is in.</summary>
    public static Rect PlaceOf(Selectable s)
    {
        for (var t = s.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { enabled: true } scroll) return scroll.viewRect.GetScreenRect();
        return ((RectTransform)s.transform).GetScreenRect();
    }

    /// <summary>
    /// The control nearest to <paramref name="from"/> that lies wholly beyond its middle in a screen
    /// direction (y down); distance across the direction counts double, so a control straight
    /// ahead wins over a closer one off to the side. Null when there is none.
    /// </summary>
    public static Selectable? Nearest(Selectable from, List<Selectable> controls, Vector2 direction)
    {
        var a = ((RectTransform)from.transform).GetScreenRect();
        var centre = a.center;
        Selectable? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var s in controls)
        {
            if (s == from) continue;
            var b = ((RectTransform)s.transform).GetScreenRect();
            float ahead, across;
            if (direction.X != 0)
            {
                ahead = direction.X > 0 ? b.xMin - centre.X : centre.X - b.xMax;
                across = Gap(a.yMin, a.yMax, b.yMin, b.yMax);
            }
            else
            {
                ahead = direction.Y > 0 ? b.yMin - centre.Y : centre.Y - b.yMax;
                across = Gap(a.xMin, a.xMax, b.xMin, b.xMax);
            }
            if (ahead < 0) continue;
            var score = ahead + 2 * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>The distance between two spans on one axis; 0 when they overlap.</summary>
    private static float Gap(float aMin, float aMax, float bMin, float bMax) =>
        bMax < aMin ? aMin - bMax : bMin > aMax ? bMin - aMax : 0f;
}
