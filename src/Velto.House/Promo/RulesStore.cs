using System.Collections.Concurrent;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// The rules texts of tournament sessions, kept in memory: nothing a request names is ever looked up
/// on disk. Sessions come from the options ("rules:SESSION" = text) or from other services through
/// <see cref="SetSessionRules"/>; a session without rules of its own gets a 404, after which the app
/// shows the default rules.
/// </summary>
public sealed class RulesStore
{
    private const int MaxSessionName = 64;
    private readonly ConcurrentDictionary<string, string> _sessions = new(StringComparer.OrdinalIgnoreCase);

    public string DefaultRules { get; set; } = PromoTexts.DefaultRules;

    public static RulesStore For(HouseContext house) => house.Shared(h =>
    {
        var store = new RulesStore();
        if (h.Options.Service.TryGetValue(PromoService.ServiceName, out var options))
            foreach (var (key, text) in options)
                if (key.StartsWith("rules:", StringComparison.OrdinalIgnoreCase) && IsValidSessionName(key[6..]))
                    store._sessions[key[6..]] = text;
        if (h.Options.Option(PromoService.ServiceName, "defaultRules") is { Length: > 0 } rules) store.DefaultRules = rules;
        return store;
    });

    public void SetSessionRules(string session, string text)
    {
        if (!IsValidSessionName(session)) throw new ArgumentException($"'{session}' is not a session name", nameof(session));
        _sessions[session] = text;
    }

    public bool TryGetSessionRules(string session, out string text)
    {
        text = "";
        return IsValidSessionName(session) && _sessions.TryGetValue(session, out text!);
    }

    /// <summary>
    /// Letters, digits, blanks and a few marks (_ - . # &amp; ' ( ) + !), at most 64 characters, no
    /// leading or trailing dot or blank and no "..": no separators, escapes or dot segments.
    /// </summary>
    public static bool IsValidSessionName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxSessionName) return false;
        if (name[0] is '.' or ' ' || name[^1] is '.' or ' ' || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in name)
            if (!char.IsLetterOrDigit(c) && " _-.#&'()+!".IndexOf(c) < 0) return false;
        return true;
    }
}
