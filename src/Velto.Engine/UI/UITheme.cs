namespace Velto.Engine;

/// <summary>
/// The colours the UI builders give new widgets, and the screen's colour where no camera clears
/// it. Each host has one; until the app sets its own, plain greys that belong to no look.
/// </summary>
public sealed record UITheme
{
    /// <summary>The greys a host starts with.</summary>
    public static readonly UITheme Neutral = new();

    private static readonly HostLocal<UITheme> Themes = new(() => Neutral);

    public Color background { get; init; } = new(0.08f, 0.08f, 0.08f);
    public Color panel { get; init; } = new(0.16f, 0.16f, 0.16f);
    public Color panelBorder { get; init; } = new(0.32f, 0.32f, 0.32f);
    public Color panelRaised { get; init; } = new(0.22f, 0.22f, 0.22f);
    public Color text { get; init; } = new(0.95f, 0.95f, 0.95f);
    public Color textSecondary { get; init; } = new(0.68f, 0.68f, 0.68f);
    /// <summary>Buttons and the mark of a toggle.</summary>
    public Color primary { get; init; } = new(0.42f, 0.42f, 0.42f);
    /// <summary>The chosen entry of a drop-down list.</summary>
    public Color secondary { get; init; } = new(0.34f, 0.34f, 0.34f);
    public Color shadow { get; init; } = new(0f, 0f, 0f, 0.45f);
    /// <summary>The highlight behind selected text in an input.</summary>
    public Color selection { get; init; } = new(0.5f, 0.5f, 0.5f, 0.45f);
    /// <summary>The ring around the control that has the keyboard focus.</summary>
    public Color focusRing { get; init; } = new(0.92f, 0.92f, 0.92f);

    /// <summary>The running host's theme.</summary>
    public static UITheme current => Themes.value;

    public static UITheme Of(EngineHost host) => Themes.In(host);

    /// <summary>Makes <paramref name="theme"/> the theme of <paramref name="host"/> for every widget built after.</summary>
    public static void Use(EngineHost host, UITheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        using var _ = host.Enter();
        Themes.value = theme;
    }
}
