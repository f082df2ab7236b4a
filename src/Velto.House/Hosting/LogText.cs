using System.Globalization;
using System.Text;

namespace Velto.House.Hosting;

/// <summary>Text from a request made safe for one log line: short, with control characters escaped.</summary>
public static class LogText
{
    public const int MaxChars = 200;

    public static string Clip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, MaxChars) + 8);
        foreach (var c in text)
        {
            if (b.Length >= MaxChars) return b.Append('…').ToString();
            if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }
}
