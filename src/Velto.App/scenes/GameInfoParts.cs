using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Builds the game info view "GameInfo": the game's name, the page picture between the two
/// arrows, the section buttons (prizes, bingo, tournament) and "Close". It starts hidden; the
/// frame's menu shows it, and each time it is shown it opens at its start page. Everything
/// inside stretches with the panel, so a narrow panel (portrait, see <see cref="Lay"/>) shows the
/// page smaller.
/// </summary>
public static class GameInfoParts
{
    public const string PrizesText = "Prizes";
    public const string BingoText = "Bingo";
    public const string TournamentText = "Tournament";
    public const float Width = 820f;
    public const float Height = 600f;
    public const float PortraitHeight = 440f;

    /// <summary>Centred at its full size in landscape; the window's width less a margin in portrait.</summary>
    public static void Lay(RectTransform panel, bool portrait)
    {
        if (portrait) panel.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24, PortraitHeight));
        else panel.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
    }

    /// <param name="pages">The game's page pictures, its own first and the shared bingo and tournament pages last; the fishing game's by default.</param>
    public static GameInfo Build(Transform parent, string gameName, IReadOnlyList<string>? pages = null)
    {
        pages ??= GameInfoArt.NorthwoodsPages;
        GameInfoArt.Load(parent.gameObject.host);
        var library = SpriteLibrary.Of(parent.gameObject.host);

        var panel = UI.Panel(parent, "GameInfo", Palette.Panel, Palette.CornerRadius);
        Lay(panel.Rect(), Screen.orientation == ScreenOrientation.Portrait);
        var title = UI.Label(panel.transform, gameName, TypeScale.Title, TextAnchor.MiddleLeft, Palette.Text, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(24, -14), new Vector2(-160, 44));

        var info = panel.gameObject.AddComponent<GameInfo>();
        var page = UI.Image(panel.transform, "DisplayedPage", null, new Vector2(GameInfoArt.PageWidth, GameInfoArt.PageHeight));
        page.preserveAspect = true;
        // Between the title and the buttons, clear of the arrows; the picture keeps its shape.
        page.Rect().Stretch(64, 88, 64, 66);
        info.displayedPage = page;
        foreach (var name in pages)
            if (library.Get(name) is { } sprite) info.pages.Add(sprite);
        info.prizeStartPage = 0;
        // The shared pages close every game's: the bingo round's, then the tournament's.
        info.tournamentStartPage = Math.Max(0, info.pages.Count - 1);
        info.jinkoStartPage = Math.Max(0, info.tournamentStartPage - GameInfoArt.BingoPages);

        info.arrowLeftButton = Arrow(panel.transform, "ArrowLeftButton", "‹", 0);
        info.arrowRightButton = Arrow(panel.transform, "ArrowRightButton", "›", 1);

        var buttons = UI.Create("Buttons", panel.transform);
        buttons.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-48, 52));
        var row = buttons.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 12f;
        row.childControlWidth = true;
        row.childForceExpandWidth = true;
        var sections = new[] { (PrizesText, (Action)info.ShowPrize), (BingoText, info.ShowJinko), (TournamentText, info.ShowTournament) };
        foreach (var (text, show) in sections)
        {
            var button = UI.Button(buttons.transform, text, text + "Button", Palette.Secondary, new Vector2(170, 52));
            button.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
            button.onClick.AddListener(show);
        }
        var close = UI.Button(buttons.transform, GameFrameParts.CloseText, "CloseInfoButton", Palette.PanelRaised, new Vector2(140, 52));
        close.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
        close.onClick.AddListener(() => panel.gameObject.SetActive(false));
        panel.gameObject.AddComponent<FocusScope>().cancelButton = close;
        panel.gameObject.SetActive(false);
        return info;
    }

    private static Button Arrow(Transform panel, string name, string text, float side)
    {
        var arrow = UI.Button(panel, text, name, Palette.PanelRaised, new Vector2(48, 96));
        arrow.Rect().Set(new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(side == 0 ? 8 : -8, 20), new Vector2(48, 96));
        if (arrow.GetComponentInChildren<Label>() is { } caption) caption.fontSize = TypeScale.Title;
        return arrow;
    }
}
