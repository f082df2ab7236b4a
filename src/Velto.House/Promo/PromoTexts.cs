/*
 * Loads three embedded legal texts on first use and keeps each in memory, so a missing resource
 * surfaces only when its text is first asked for.
 */
namespace Velto.House.Promo;

/// <summary>The legal texts the promo host serves, embedded from Promo/Texts.</summary>
public static class PromoTexts
{
    private static readonly Lazy<string> RulesText = new(() => Read("rules.txt"));
    private static readonly Lazy<string> PrivacyText = new(() => Read("privacy.txt"));
    private static readonly Lazy<string> TermsText = new(() => Read("tos.txt"));

    public static string DefaultRules => RulesText.Value;
    public static string PrivacyPolicy => PrivacyText.Value;
    public static string TermsOfService => TermsText.Value;

    private static string Read(string name)
    {
        // The resource name must match exactly, case included. Lazy also caches the exception, so
        // a failed read keeps failing until restart.
        using var stream = typeof(PromoTexts).Assembly.GetManifestResourceStream("Velto.House.Promo." + name)
            ?? throw new InvalidOperationException($"promo text {name} is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
