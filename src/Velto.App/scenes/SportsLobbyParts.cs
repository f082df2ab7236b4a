using System.Globalization;
using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Pulltab;
using Velto.App.Settings;
using Velto.App.Sports;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The lobby's ways to the sports side games, each added with one call: logo buttons side by side
/// at the lower right of the player card, clear of its session points. The squares button
/// (<see cref="FanbrookLobby"/>) shows only while the squares server has a game; the matchup bets
/// button always shows.
/// </summary>
public static class SportsLobbyParts
{
    public const string RowName = "SportsButtons";
    public static readonly Vector2 ButtonSize = new(108, 38);

    /// <summary>The squares logo with its own squares client that only asks whether a game runs.</summary>
    public static FanbrookLobby AddSquaresButton(Transform card)
    {
        var squares = VeltoSettings.Current.Squares;
        var holder = UI.Create("FanbrookLobby", Row(card));
        holder.Rect().sizeDelta = ButtonSize;
        var comms = holder.AddComponent<GridBlitzComms>();
        comms.host = squares.Scheme + "://" + squares.Host;
        comms.port = squares.Port.ToString(CultureInfo.InvariantCulture);
        comms.onlyCheckIfGameIsAvailable = true;
        var lobby = holder.AddComponent<FanbrookLobby>();
        lobby.gridBlitzComms = comms;
        var logo = Logo(holder.transform, "SquaresLogo", SportsArt.LobbySquares);
        logo.Rect().Stretch();
        logo.onClick.AddListener(lobby.OnLogoClick);
        lobby.logo = logo.gameObject;
        return lobby;
    }

    /// <summary>The matchup bets logo, which opens their screen.</summary>
    public static Button AddPicksButton(Transform card)
    {
        var logo = Logo(Row(card), "PicksLogo", SportsArt.LobbyPicks);
        var load = logo.gameObject.AddComponent<LoadGame>();
        load.sceneToLoad = KickoffPicksScene.Name;
        logo.onClick.AddListener(load.GameSelected);
        return logo;
    }

    /// <summary>The pull-tab sign with the device's own pull-tab client; it shows while the device's pull-tab connection is active.</summary>
    public static PulltabLobby AddPulltabButton(Transform card)
    {
        var holder = UI.Create("PulltabLobby", Row(card));
        holder.Rect().sizeDelta = ButtonSize;
        var lobby = holder.AddComponent<PulltabLobby>();
        lobby.pulltabComms = PulltabParts.Client(holder);
        lobby.gameScene = NeonStripScene.Name;
        var logo = Logo(holder.transform, "PulltabLogo", NeonArt.LobbyPulltab);
        logo.Rect().Stretch();
        logo.onClick.AddListener(lobby.OnLogoClick);
        lobby.logo = logo.gameObject;
        return lobby;
    }

    /// <summary>The row the buttons share, made with the first one.</summary>
    private static Transform Row(Transform card)
    {
        if (card.Find(RowName) is { } made) return made;
        var row = UI.Create(RowName, card);
        var line = row.AddComponent<HorizontalLayoutGroup>();
        line.childAlignment = TextAnchor.MiddleRight;
        line.spacing = 10f;
        line.childForceExpandWidth = false;
        line.childForceExpandHeight = false;
        line.childControlWidth = false;
        line.childControlHeight = false;
        row.AddComponent<SportsButtonsLayout>();
        return row.transform;
    }

    private static Button Logo(Transform parent, string name, string picture)
    {
        var button = UI.Button(parent, "", name, Palette.PanelRaised, ButtonSize);
        button.GetComponent<Image>()!.With(picture, Palette.PanelRaised);
        return button;
    }
}

/// <summary>
/// The side-game buttons' row at the card's foot: in the lower right corner of a narrow card,
/// where the session points sit at the top; beside the change-avatar button on a wide one, where
/// the points take the right side. Three buttons are drawn a little smaller, so that they keep
/// clear of the change-avatar button on a narrow card.
/// </summary>
public sealed class SportsButtonsLayout : Component
{
    public static readonly Vector2 SmallButtonSize = new(82, 29);
    private (bool narrow, int buttons)? _laid;

    protected override void LateUpdate()
    {
        if (transform.parent is not RectTransform card) return;
        var laid = (card.rect.width < PlayerCardLayout.NarrowWidth, transform.childCount);
        if (laid == _laid) return;
        _laid = laid;
        var (narrow, buttons) = laid;
        var size = buttons > 2 ? SmallButtonSize : SportsLobbyParts.ButtonSize;
        var spacing = buttons > 2 ? 8f : 10f;
        if (GetComponent<HorizontalLayoutGroup>() is { } line) line.spacing = spacing;
        for (var i = 0; i < buttons; i++)
            if (transform.GetChild(i) is RectTransform button) button.sizeDelta = size;
        var corner = narrow ? new Vector2(1, 0) : Vector2.Zero;
        var width = Math.Max(2, buttons) * (size.X + spacing) - spacing;
        this.Rect().Set(corner, corner, corner, narrow ? new Vector2(-16, 16) : new Vector2(322, 22), new Vector2(width, size.Y));
    }
}
