/*
 * Builds a hidden standings panel and wires it to its controller, without filling in any standings
 * itself. Build creates the controller on its own object, then the panel with a title, a live
 * line, the rows from Row and a strip of buttons, and hands each piece to the controller through
 * its fields. Row lays out one line of the table from four Cell texts and an outline. Afterwards
 * the buttons' listeners drive the controller, which the caller also gets back.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Leaderboard;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Builds the standings boards of a game scene: the controller "StandingsDisplay" with its board
/// "StandingsView" (a title, 12 rows of place, name, location and points, the player's session
/// outlined), a line about tonight's tournament from the web tournament client while the board is
/// open, and the board's buttons "Current", "Overall" and "Close". The scene's own button
/// (<paramref name="open"/>) opens the current board.
/// </summary>
public static class StandingsParts
{
    public const string CurrentText = "Current";
    public const string OverallText = "Overall";
    public const string CloseText = "Close";
    public const float Width = 560f;
    public const float RowHeight = 36f;
    public const float RowGap = 4f;
    public const float Top = 92;
    /// <summary>
    /// With 12 rows this is 92 + 12 × 40 + 72 = 644. The last 72 hold the button strip, 48 tall and
    /// raised 14, so the strip's top stays 14 below the last row.
    /// </summary>
    public const float Height = Top + StandingsDisplayController.Rows * (RowHeight + RowGap) + 72;

    /// <summary>
    /// Call it once for each open button: a repeated call adds another listener to that button and
    /// builds another board.
    /// </summary>
    public static StandingsDisplayController Build(Transform parent, TournamentComms comms, Button open)
    {
        // The controller's object is a sibling of the panel, not its parent or child, so hiding
        // the panel leaves the controller active to answer the open button.
        var holder = UI.Create("StandingsDisplay", parent);
        var controller = holder.AddComponent<StandingsDisplayController>();
        controller.tournamentComms = comms;
        controller.leaderboardBtn = open;

        var view = UI.Panel(parent, "StandingsView", Palette.Panel, Palette.CornerRadius);
        view.shadowColor = Palette.Shadow;
        view.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        var title = UI.Label(view.transform, "", TypeScale.Button, TextAnchor.MiddleCenter, Palette.Gold, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-24, 40));
        controller.view = view.gameObject;
        controller.titleText = title;
        // While the boards are open the web tournament client follows tonight's tournament for the line under the title.
        var live = UI.Label(view.transform, "", TypeScale.Fine, TextAnchor.MiddleCenter, Palette.TextSecondary, "LiveLine");
        live.richText = false;
        live.enableWordWrapping = false;
        live.overflowMode = TextOverflow.Ellipsis;
        live.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -54), new Vector2(-24, 24));
        // The follower and its client sit on the panel's own object, so they are active only
        // together with the board.
        var follower = view.gameObject.AddComponent<WebTournamentLine>();
        follower.comms = view.gameObject.AddComponent<VeltoComms>();
        follower.line = live;
        // ToArray builds the rows here, once; left as a lazy query, each enumeration would create
        // them again. Array index i is the i-th row from the top.
        controller.leaders = Enumerable.Range(0, StandingsDisplayController.Rows).Select(i => Row(view.transform, i)).ToArray();

        var buttons = UI.Create("Buttons", view.transform);
        buttons.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(-24, 48));
        var row = buttons.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 12f;
        row.childAlignment = TextAnchor.MiddleCenter;
        // The strip is 560 - 24 = 536 wide; two gaps of 12 leave 512 for the three buttons to
        // divide.
        row.childForceExpandWidth = true;
        row.childControlWidth = true;
        UI.Button(buttons.transform, CurrentText, "Current", Palette.Secondary).onClick.AddListener(controller.ShowCurrent);
        UI.Button(buttons.transform, OverallText, "Overall", Palette.Secondary).onClick.AddListener(controller.ShowOverall);
        UI.Button(buttons.transform, CloseText, "Close", Palette.PanelRaised).onClick.AddListener(controller.Hide);
        open.onClick.AddListener(controller.ShowCurrent);
        // Hidden last, once everything is wired, so the scene starts with the board closed.
        view.gameObject.SetActive(false);
        return controller;
    }

    private static StandingsDisplayItem Row(Transform view, int index)
    {
        var row = UI.Panel(view, "Standing" + index, Palette.PanelRaised, 8f, border: false);
        // Offsets run down from the board's top edge: index 2 starts at 92 + 2 × 40 = 172.
        row.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -Top - index * (RowHeight + RowGap)), new Vector2(-24, RowHeight));
        var item = row.gameObject.AddComponent<StandingsDisplayItem>();
        // The clear fill leaves just the gold border visible over the row.
        var outline = UI.Panel(row.transform, "Outline", Color.Clear, 8f, border: true);
        outline.Rect().Stretch();
        outline.borderColor = Palette.Gold;
        outline.borderWidth = 2f;
        outline.raycastTarget = false;
        item.outline = outline.gameObject;
        item.positon = Cell(row.transform, "Position", 0, 44, TextAnchor.MiddleCenter, Palette.Gold);
        item.name = Cell(row.transform, "Name", 48, 220, TextAnchor.MiddleLeft, Palette.Text);
        item.session = Cell(row.transform, "Location", 272, 170, TextAnchor.MiddleLeft, Palette.TextSecondary);
        item.points = Cell(row.transform, "Points", -12, 90, TextAnchor.MiddleRight, Palette.Success);
        // Runs after the outline and all four texts are assigned, so the item is complete when it
        // is cleared.
        item.Clear();
        return item;
    }

    /// <summary>A text cell from the row's left (or, for a negative x, its right).</summary>
    private static Label Cell(Transform row, string name, float x, float width, TextAnchor anchor, Color colour)
    {
        var label = UI.Label(row, "", TypeScale.Body, anchor, colour, name);
        label.richText = false;
        label.enableWordWrapping = false;
        label.overflowMode = TextOverflow.Ellipsis;
        // Weight follows the cell's name, so renaming either of these cells also drops its bold.
        label.bold = name is "Position" or "Points";
        // Anchor and pivot share this side, so x is the gap from that edge: -12 puts the right
        // edge 12 inside the row, while 0 counts as left.
        var side = x < 0 ? 1f : 0f;
        label.Rect().Set(new Vector2(side, 0), new Vector2(side, 1), new Vector2(side, 0.5f), new Vector2(x, 0), new Vector2(width, 0));
        return label;
    }
}
