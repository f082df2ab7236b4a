using System.Globalization;

namespace Velto.Engine;

/// <summary>
/// Steps through text by what a reader sees as one character: a letter with its marks, a
/// surrogate pair, an emoji with its selector and joiners. Caret moves, deletes, line breaks and
/// cuts go by these, so none of them leaves half a character behind.
/// </summary>
internal static class TextElements
{
    /// <summary>The boundary after the one at <paramref name="i"/>.</summary>
    public static int Next(ReadOnlySpan<char> s, int i) =>
        i >= s.Length ? s.Length : i + Math.Max(1, StringInfo.GetNextTextElementLength(s[i..]));

    /// <summary>The last boundary before <paramref name="i"/>.</summary>
    public static int Previous(ReadOnlySpan<char> s, int i)
    {
        if (i <= 0) return 0;
        var at = 0;
        while (true)
        {
            var next = Next(s, at);
            if (next >= i) return at;
            at = next;
        }
    }

    /// <summary><paramref name="i"/> if it is a boundary, else the start of the character it falls inside.</summary>
    public static int Snap(ReadOnlySpan<char> s, int i) =>
        i <= 0 ? 0 : i >= s.Length ? s.Length : Next(s, Previous(s, i)) == i ? i : Previous(s, i);

    /// <summary>At most <paramref name="max"/> UTF-16 units of a text, without half a surrogate pair at the end.</summary>
    public static string Cut(string s, int max)
    {
        if (s.Length <= max) return s;
        if (max <= 0) return "";
        return s[..(char.IsHighSurrogate(s[max - 1]) ? max - 1 : max)];
    }
}
