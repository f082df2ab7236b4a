using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Debug = Velto.Engine.Debug;

namespace Velto.App.Realtime;

/// <summary>
/// The venue's banned-word rules, compiled: a line is banned when any rule matches anywhere in it
/// (case-insensitive). A rule that runs out of time counts as a match, so no pattern can freeze
/// the app or let a line through by being slow. Used by the chat panel and the operators'
/// chat-filter tester.
/// </summary>
public sealed class ChatFilter
{
    private readonly string _owner;
    private readonly List<(ChatRule rule, Regex regex)> _patterns = new();

    public ChatFilter(string owner) => _owner = owner;

    public int count => _patterns.Count;

    /// <summary>Replaces the rules; empty and unreadable patterns are skipped with a log line.</summary>
    public void Use(IEnumerable<ChatRule?> rules)
    {
        _patterns.Clear();
        foreach (var rule in rules)
        {
            if (rule is null) continue;
            if (Compile(rule) is { } regex) _patterns.Add((rule, regex));
        }
    }

    public bool IsBanned(string message) => Match(message) is not null;

    /// <summary>The first rule that bans <paramref name="message"/>, or null when none does.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "The budget bounds the CPU the rules take on one line, which the host clock cannot measure within a frame.")]
    public ChatRule? Match(string message)
    {
        var watch = Stopwatch.StartNew();
        foreach (var (rule, regex) in _patterns)
        {
            try
            {
                if (regex.IsMatch(message)) return rule;
            }
            catch (RegexMatchTimeoutException)
            {
                Debug.LogWarning($"{_owner} :: FilterMessage :: the pattern '{regex}' ran out of time on a line; the line is treated as banned");
                return rule;
            }
            if (watch.Elapsed > ChatController.FilterBudget)
            {
                Debug.LogWarning($"{_owner} :: FilterMessage :: the rules took longer than {ChatController.FilterBudget.TotalMilliseconds} ms on a line; the line is treated as banned");
                return rule;
            }
        }
        return null;
    }

    private Regex? Compile(ChatRule rule)
    {
        if (string.IsNullOrEmpty(rule.pattern))
        {
            // An empty pattern matches every line and would silence the whole room.
            Debug.LogWarning($"{_owner} :: ProcessRules :: rule {rule.id_user_id_rules} has an empty pattern; skipped");
            return null;
        }
        const RegexOptions options = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;
        try
        {
            // Linear-time matching where the pattern allows it; the match time-out covers the rest.
            return WarmedUp(new Regex(rule.pattern, options | RegexOptions.NonBacktracking, ChatController.MatchTimeout));
        }
        catch (NotSupportedException)
        {
            return MakeBacktracking(rule, options);
        }
        catch (ArgumentException e)
        {
            Debug.LogWarning($"{_owner} :: ProcessRules :: rule {rule.id_user_id_rules} is not a regular expression ({e.Message}); skipped");
            return null;
        }
    }

    private Regex? MakeBacktracking(ChatRule rule, RegexOptions options)
    {
        try { return WarmedUp(new Regex(rule.pattern, options, ChatController.MatchTimeout)); }
        catch (ArgumentException e)
        {
            Debug.LogWarning($"{_owner} :: ProcessRules :: rule {rule.id_user_id_rules} is not a regular expression ({e.Message}); skipped");
            return null;
        }
    }

    /// <summary>A first match pays the regex's set-up; do it when the rules arrive, not on a player's line.</summary>
    private static Regex WarmedUp(Regex regex)
    {
        try { regex.IsMatch("warm up the filter"); }
        catch (RegexMatchTimeoutException) { /* judged again on each real line */ }
        return regex;
    }
}
