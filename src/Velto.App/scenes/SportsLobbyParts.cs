using System.Globalization;
using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Layout;
using Velto.App.Settings;
using Velto.App.Sports;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The lobby's ways to the sports side games, each added with one call: logo buttons at the right
/// end of a panel's title row, side by side. The squares button (<see cref="FanbrookLobby"/>)
/// shows only while the squares server has a game; the matchup bets button always shows.
/// </summary>
public static class SportsLobbyParts
{
    public const string RowName = "SportsButtons";
    public static readonly Vector2 LandscapeSize = new(156, 52);
    public static readonly Vector2 PortraitSize = new(108, 36);

    /// <summary>The squares logo with its own squares client that only asks whether a game runs.</summary>
    public static FanbrookLobby AddSquaresButton(Transform panel)
    {
        var squares = VeltoSettings.Current.Squares;
        var holder = UI.Create("FanbrookLobby", Row(panel));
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
    public static Button AddPicksButton(Transform panel)
    {
        var logo = Logo(Row(panel), "PicksLogo", SportsArt.LobbyPicks);
        var load = logo.gameObject.AddComponent<LoadGame>();
        load.sceneToLoad = KickoffPicksScene.Name;
        logo.onClick.AddListener(load.GameSelected);
        return logo;
    }

    /// <summary>The row the buttons share, made with the first one.</summary>
    private static Transform Row(Transform panel)
    {
        if (panel.Find(RowName) is { } made) return made;
        var row = UI.Create(RowName, panel);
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
        var button = UI.Button(parent, "", name, Palette.PanelRaised, LandscapeSize);
        button.GetComponent<Image>()!.With(picture, Palette.PanelRaised);
        return button;
    }
}

/// <summary>The sports buttons' row at the top right of its panel, smaller on a portrait screen.</summary>
public sealed class SportsButtonsLayout : OrientationLayout
{
    protected override void Lay(bool portrait)
    {
        var size = portrait ? SportsLobbyParts.PortraitSize : SportsLobbyParts.LandscapeSize;
        var corner = new Vector2(1, 1);
        this.Rect().Set(corner, corner, corner, new Vector2(-12, portrait ? -10 : -6), new Vector2(2 * size.X + 10, size.Y));
        foreach (Transform child in transform.children)
            if (child is RectTransform rt) rt.sizeDelta = size;
    }
}
