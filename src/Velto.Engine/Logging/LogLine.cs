using System.Globalization;
using System.Text;

namespace Velto.Engine;

/// <summary>
/// What every log sink writes of a line: at most <see cref="MaxChars"/> characters, with control
/// characters (newlines included) and the Unicode line separators written as escapes, so a reply
/// from a server can neither flood the log nor forge lines of its own. Cleaning a clean line
/// leaves it as it is.
/// </summary>
public static class LogLine
{
    public const int MaxChars = 16 * 1024;

    /// <summary>
    /// How much of a longer line the masking rules read: well past what is kept, so a secret that
    /// could still show is masked whole, without running the rules over megabytes of a reply.
    /// </summary>
    public const int MaskedChars = 4 * MaxChars;
    public const string CutMark = " …(cut)";

    public static string Clean(string line)
    {
        if (line.Length <= MaxChars && !line.AsSpan().ContainsAny(Unsafe)) return line;
        var b = new StringBuilder(Math.Min(line.Length, MaxChars) + CutMark.Length);
        // Where the text may end when the mark has to follow: after a whole escape or character pair.
        var fits = 0;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\u2028' or '\u2029':
                case var _ when char.IsControl(c):
                    b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    b.Append(c);
                    if (char.IsHighSurrogate(c) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1])) b.Append(line[++i]);
                    break;
            }
            if (b.Length > MaxChars) return b.Remove(fits, b.Length - fits).Append(CutMark).ToString();
            if (b.Length <= MaxChars - CutMark.Length) fits = b.Length;
        }
        return b.ToString();
    }

    private static readonly System.Buffers.SearchValues<char> Unsafe = System.Buffers.SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7f, 0x21)).Select(c => (char)c)) + "\u2028\u2029");
}
