/*
 * Builds the objects of a round leaderboard in code and wires them to a LeaderboardController,
 * which the caller gets back. Build makes a holder stretched over the parent, puts two side bars
 * and a centred winners panel inside it, and fills both with rows from Row. Each row carries a
 * Leader component that holds its labels and images, and the controller receives the rows as two
 * arrays in display order. No state is kept between calls, so each Build yields a separate board.
 * The parent must belong to a host, because the sprites are looked up through it.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Leaderboard;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Builds the round leaderboard of a game scene under a parent that covers the game area: the
/// controller object "Leaderboard", the two side bars "SidebarLeft" and "SidebarRight" (three
/// in-play rows each, at the parent's left and right edges) and the winners panel
/// "WinnersDisplay" (eleven rows, centred; with the game's receipt panel given, a "Receipt"
/// button at its title's right opens it). Move the bars and the panel afterwards to suit the
/// scene's layout; <see cref="Row"/> makes one row for other uses.
/// </summary>
public static class LeaderboardParts
{
    /// <summary>
    /// Side bar rows reach this width indirectly: SideBar makes the bar 240 + 2 * 8 = 256 wide and
    /// Build insets each row by 16.
    /// </summary>
    public const float RowWidth = 240f;
    public const float RowHeight = 60f;
    public const float RowGap = 8f;
    public const float WinnersWidth = 520f;
    public const float WinnerRowHeight = 44f;
    public const string WinnersTitle = "Winners";
    /// <summary>The crown stands on the winners panel's top edge: this much of it rises above the panel.</summary>
    public const float CrownRise = CrownHeight - CrownOverlap;
    private const float CrownHeight = 84f;
    private const float CrownOverlap = 20f;
    private static readonly Vector2 CrownSize = new(110, CrownHeight);

    /// <summary>
    /// Both optional arguments may be null: comms is handed to the controller as it is, and
    /// receipts only decides whether the receipt button is made. The winners panel is left active
    /// here.
    /// </summary>
    public static LeaderboardController Build(Transform parent, TournamentComms? comms, ReceiptPanel? receipts = null)
    {
        var holder = UI.Create("Leaderboard", parent);
        holder.Rect().Stretch();
        var controller = holder.AddComponent<LeaderboardController>();
        controller.tournamentComms = comms;

        // Three rows and four gaps, 3 * 60 + 4 * 8 = 212, so there is a gap above, between and
        // below the rows.
        var barHeight = 3 * RowHeight + 4 * RowGap;
        var left = SideBar(holder.transform, "SidebarLeft", 0f, barHeight);
        var right = SideBar(holder.transform, "SidebarRight", 1f, barHeight);
        var rows = new Leader[LeaderboardController.InPlayRows];
        for (var k = 0; k < rows.Length; k++)
        {
            // Rows 0 to 2 go left and the rest right, with k % 3 as the slot in the bar: k = 4 is
            // the right bar's second row, at -8 - 68 = -76. A seventh row would land on top of k =
            // 3, so a larger InPlayRows needs this split and barHeight changed too.
            var bar = k < 3 ? left : right;
            var row = Row(bar.transform, "Leader" + k, winner: false);
            row.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -RowGap - (k % 3) * (RowHeight + RowGap)), new Vector2(-2 * RowGap, RowHeight));
            rows[k] = row;
        }
        controller.sidebarLeft = left;
        controller.sidebarRight = right;
        controller.displayedLeaders = rows;

        var winners = UI.Panel(holder.transform, "WinnersDisplay", Palette.Panel, Palette.CornerRadius);
        // The title band takes 64, each row 48 and the bottom 12: eleven rows give 64 + 528 + 12 =
        // 604. The 64 and the 4-unit gap are repeated in the row positions below, so change them
        // together.
        var height = 64f + LeaderboardController.WinnersRows * (WinnerRowHeight + 4f) + 12f;
        winners.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WinnersWidth, height));
        var title = UI.Label(winners.transform, WinnersTitle, TypeScale.Title, TextAnchor.MiddleCenter, Palette.Gold, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0, 48));
        var winnerRows = new Leader[LeaderboardController.WinnersRows];
        for (var k = 0; k < winnerRows.Length; k++)
        {
            var row = Row(winners.transform, "Winner" + k, winner: true);
            row.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -64 - k * (WinnerRowHeight + 4f)), new Vector2(-24, WinnerRowHeight));
            winnerRows[k] = row;
        }
        var crown = UI.Image(winners.transform, "Crown", SpriteLibrary.Of(parent.gameObject.host).Get(LeaderboardArt.Crown), CrownSize);
        crown.preserveAspect = true;
        // The crown's bottom centre is pinned to the panel's top centre and lowered by the
        // overlap, so 20 of its 84 units cover the panel and 64 stand above it.
        crown.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, -CrownOverlap), CrownSize);
        // Without a crown sprite the image is switched off instead of being drawn empty.
        crown.enabled = crown.sprite is not null;
        if (receipts is not null)
        {
            var open = UI.Button(winners.transform, ReceiptParts.OpenText, "WinnersReceiptButton", Palette.Secondary, new Vector2(120, 40));
            open.GetComponentInChildren<Label>()!.fontSize = TypeScale.Body;
            // On the title's line: the title spans 10 to 58 below the top edge and the button 14
            // to 54, so both have their middle at 34.
            open.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -14), new Vector2(120, 40));
            open.onClick.AddListener(receipts.Open);
        }
        controller.winnersDisplay = winners.gameObject;
        controller.playerLabel = SpriteLibrary.Of(parent.gameObject.host).Get(LeaderboardArt.PlayerRow);
        controller.playerWinnerLabel = SpriteLibrary.Of(parent.gameObject.host).Get(LeaderboardArt.PlayerWinnerRow);
        controller.displayedWinners = winnerRows;
        return controller;
    }

    /// <summary>
    /// The side is 0 for left and 1 for right and serves as anchor and pivot alike, so the bar
    /// hangs from that edge; only the 16-unit offset needs its sign chosen separately.
    /// </summary>
    private static GameObject SideBar(Transform parent, string name, float side, float height)
    {
        var bar = UI.Panel(parent, name, Palette.Panel, Palette.CornerRadius);
        bar.Rect().Set(new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(side == 0 ? 16 : -16, 0), new Vector2(RowWidth + 2 * RowGap, height));
        return bar.gameObject;
    }

    /// <summary>One row: label background, place, round avatar, name and points (the winners' rows are flatter, the avatar smaller).</summary>
    public static Leader Row(Transform parent, string name, bool winner)
    {
        var go = UI.Create(name, parent);
        var back = go.AddComponent<Image>();
        back.cornerRadius = 10f;
        back.With(winner ? LeaderboardArt.WinnerRow : LeaderboardArt.Row, Palette.PanelRaised, sliced: true);
        var row = go.AddComponent<Leader>();
        row.label = back;
        // Read after With, so the Leader keeps the ordinary background that the image ended up
        // with, beside the player's own one.
        row.defaultLabel = back.sprite;
        row.playerLabel = SpriteLibrary.Of(go.host).Get(winner ? LeaderboardArt.PlayerWinnerRow : LeaderboardArt.PlayerRow);

        var avatarSize = winner ? 34f : 44f;
        var placeWidth = winner ? 44f : 36f;
        var position = UI.Label(go.transform, "", winner ? TypeScale.Button : TypeScale.Body, TextAnchor.MiddleCenter, Palette.Gold, "Position");
        position.bold = true;
        position.Rect().Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(placeWidth, 0));
        row.positionText = position;

        var disc = UI.Panel(go.transform, "Avatar", Palette.Panel, avatarSize / 2, border: false);
        disc.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(placeWidth + 8, 0), new Vector2(avatarSize, avatarSize));
        disc.With(LeaderboardArt.DefaultAvatar, Palette.Panel);
        row.avatar = disc;
        // Also read after With. The picture on top starts disabled, so this default shows until
        // the picture is enabled.
        row.defaultAvatar = disc.sprite;
        var picture = UI.RawImage(disc.transform, "AvatarPicture");
        picture.Rect().Stretch(2, 2, 2, 2);
        picture.enabled = false;
        row.avatarRawImage = picture;

        // The avatar starts 8 past the place column and the text 8 past the avatar: 36 + 44 + 16 =
        // 96 in a side bar row, 44 + 34 + 16 = 94 in a winner's.
        var textLeft = placeWidth + avatarSize + 16;
        var playerName = UI.Label(go.transform, "", TypeScale.Body, TextAnchor.MiddleLeft, Palette.Text, "Name");
        // Markup in a name is shown as typed, and a name too long for its box ends in an ellipsis
        // on one line.
        playerName.richText = false;
        playerName.enableWordWrapping = false;
        playerName.overflowMode = TextOverflow.Ellipsis;
        var points = UI.Label(go.transform, "", winner ? TypeScale.Button : TypeScale.Body, TextAnchor.MiddleRight, Palette.Success, "Points");
        points.bold = true;
        if (winner)
        {
            // Winners have one line for both texts: in a 496-unit row the name gets 496 - 94 - 130
            // = 272 units and the points a fixed 120 at the right.
            playerName.Rect().Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(textLeft, 0), new Vector2(-textLeft - 130, 0));
            points.Rect().Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(120, 0));
        }
        else
        {
            // Name over points: the side bars are narrow.
            playerName.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(textLeft, 0), new Vector2(-textLeft - 8, 0));
            // The label was made right-aligned for the winners; here it starts under the name, in
            // the row's lower half.
            points.alignment = TextAnchor.MiddleLeft;
            points.Rect().Set(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(textLeft, 0), new Vector2(-textLeft - 8, 0));
        }
        row.nameText = playerName;
        row.pointsText = points;
        return row;
    }
}
