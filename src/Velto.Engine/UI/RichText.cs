using System.Globalization;
using System.Text;

namespace Velto.Engine;

/// <summary>
/// One styled stretch of a rich text: plain characters, or an inline sprite when
/// <see cref="sprite"/> is set. Null colour and zero size mean "the label's own".
/// </summary>
public readonly record struct TextSpan(string text, Color? color = null, bool bold = false, float size = 0f, float sizeFactor = 1f, string? sprite = null)
{
    public bool isSprite => sprite is not null;
}

/// <summary>
/// Reads the rich-text tags labels understand: <c>&lt;color=red&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c>,
/// <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c> (or N%), their closing tags, and <c>&lt;sprite name="x"&gt;</c>.
/// Anything else between angle brackets (unknown, malformed or unmatched tags) stays as text.
/// </summary>
public static class RichText
{
    /// <summary>Largest size a size tag may ask for, in canvas units (or per cent of the label's size).</summary>
    public const float MaxSize = 300f;
    public const float MaxPercent = 400f;

    public static List<TextSpan> Parse(string? text)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        var colors = new List<Color>();
        var sizes = new List<(float abs, float factor)>();
        var bold = 0;
        var sb = new StringBuilder();
        TextSpan style = default;
        var n = text.Length;

        TextSpan Current() => new("",
            colors.Count > 0 ? colors[^1] : null,
            bold > 0,
            sizes.Count > 0 ? sizes[^1].abs : 0f,
            sizes.Count > 0 ? sizes[^1].factor : 1f);

        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(style with { text = sb.ToString() });
            sb.Clear();
        }

        void Append(char ch)
        {
            var cur = Current();
            if (sb.Length > 0 && cur != style) Flush();
            if (sb.Length == 0) style = cur;
            sb.Append(ch);
        }

        for (var i = 0; i < n; i++)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                var reopen = close < 0 ? -1 : text.IndexOf('<', i + 1, close - i - 1);
                if (close > i + 1 && reopen < 0)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).TrimEnd().ToString();
                    if (tag.Length > 0 && !char.IsWhiteSpace(tag[0]) && TryTag(tag))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            Append(ch);
        }
        Flush();
        return spans;

        bool TryTag(string tag)
        {
            var lower = tag.ToLowerInvariant();
            switch (lower)
            {
                case "b": bold++; return true;
                case "/b": if (bold == 0) return false; bold--; return true;
                case "/color": if (colors.Count == 0) return false; colors.RemoveAt(colors.Count - 1); return true;
                case "/size": if (sizes.Count == 0) return false; sizes.RemoveAt(sizes.Count - 1); return true;
            }
            if (lower.StartsWith("color=", StringComparison.Ordinal))
            {
                if (!Color.TryParse(Unquote(tag[6..]), out var c)) return false;
                colors.Add(c);
                return true;
            }
            if (lower.StartsWith("size=", StringComparison.Ordinal))
            {
                var v = Unquote(tag[5..]).Trim();
                var percent = v.EndsWith('%');
                if (percent) v = v[..^1];
                else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || f <= 0 || float.IsInfinity(f)) return false;
                // Text from outside (chat, server messages) must not ask for absurd glyph sizes.
                sizes.Add(percent ? (0f, MathF.Min(f, MaxPercent) / 100f) : (MathF.Min(f, MaxSize), 1f));
                return true;
            }
            if (lower.StartsWith("sprite", StringComparison.Ordinal) && (tag.Length == 6 || tag[6] is ' ' or '='))
            {
                var name = Attribute(tag, "name");
                if (string.IsNullOrEmpty(name)) return false;
                Flush();
                var cur = Current();
                spans.Add(cur with { text = "", sprite = name });
                style = cur;
                return true;
            }
            return false;
        }
    }

    /// <summary>The text as shown, with the tags this reader understands removed (sprites drop out).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var s in Parse(text)) if (!s.isSprite) sb.Append(s.text);
        return sb.ToString();
    }

    private static string Unquote(string v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>Value of <c>key="value"</c>, <c>key='value'</c> or <c>key=value</c> inside a tag.</summary>
    private static string? Attribute(string tag, string key)
    {
        var i = 0;
        while (i < tag.Length)
        {
            var at = tag.IndexOf(key, i, StringComparison.OrdinalIgnoreCase);
            if (at < 0) return null;
            var before = at == 0 ? ' ' : tag[at - 1];
            var j = at + key.Length;
            while (j < tag.Length && tag[j] == ' ') j++;
            if (char.IsWhiteSpace(before) && j < tag.Length && tag[j] == '=')
            {
                j++;
                while (j < tag.Length && tag[j] == ' ') j++;
                if (j >= tag.Length) return null;
                if (tag[j] is '"' or '\'')
                {
                    var q = tag[j];
                    var end = tag.IndexOf(q, j + 1);
                    return end < 0 ? null : tag[(j + 1)..end];
                }
                var stop = tag.IndexOf(' ', j);
                return stop < 0 ? tag[j..] : tag[j..stop];
            }
            i = at + key.Length;
        }
        return null;
    }
}
