namespace Velto.House.Promo;

/// <summary>
/// An app version such as "1.4.10": dotted numbers compared part by part as numbers, so 1.10 is
/// above 1.9 and 1.0 equals 1.0.0. A part may carry a suffix after its digits ("3-beta" counts as 3).
/// </summary>
public sealed class DottedVersion : IComparable<DottedVersion>
{
    private readonly string[] _parts; // digits without leading zeros ("" for 0)

    private DottedVersion(string[] parts) => _parts = parts;

    public static bool TryParse(string? text, out DottedVersion version)
    {
        version = new DottedVersion(Array.Empty<string>());
        text = text?.Trim();
        if (string.IsNullOrEmpty(text) || text.Length > 64) return false;
        var pieces = text.Split('.');
        var parts = new string[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            var digits = 0;
            while (digits < pieces[i].Length && char.IsAsciiDigit(pieces[i][digits])) digits++;
            if (digits == 0) return false;
            parts[i] = pieces[i][..digits].TrimStart('0');
        }
        version = new DottedVersion(parts);
        return true;
    }

    public int CompareTo(DottedVersion? other)
    {
        if (other is null) return 1;
        for (var i = 0; i < Math.Max(_parts.Length, other._parts.Length); i++)
        {
            var a = i < _parts.Length ? _parts[i] : "";
            var b = i < other._parts.Length ? other._parts[i] : "";
            var c = a.Length != b.Length ? a.Length.CompareTo(b.Length) : string.CompareOrdinal(a, b);
            if (c != 0) return Math.Sign(c);
        }
        return 0;
    }

    public override string ToString() => string.Join('.', _parts.Select(p => p.Length == 0 ? "0" : p));
}
