/*
 * Checks the win lines of a board built without a game controller: where the prize text is placed,
 * when text and backing are visible, and how a line is drawn. Both tests build the board through
 * NorthwoodsBoardParts and call its payline component directly. Expected places come from the same
 * PlaceAt and Lines that describe the board, so the checks follow a change of layout.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Games.Northwoods;

public class PaylineTests
{
    [Fact]
    public void The_prize_text_goes_to_the_anchor_of_the_row_its_line_starts_in_and_stays_put_for_any_other_index()
    {
        using var app = new TestApp();
        var board = app.host.Build(() => NorthwoodsBoardParts.Build(app.host, null, Array.Empty<string>()));
        var lines = board.paylines;
        Vector3 Text() => app.Do(() => lines.paylineText!.transform.position);
        Vector3 Anchor(int i) => app.Do(() => lines.TextPositions[i].position);
        // line → anchor: 0 bottom, 1 middle, 2 top row; -1 stays where the text was
        var table = new (int line, int anchor)[] { (0, 1), (1, 2), (2, 0), (3, 2), (4, 0), (5, 0), (6, 2), (7, 1), (8, 1), (9, -1), (-1, -1), (int.MaxValue, -1) };
        var last = Text();
        foreach (var (line, anchor) in table)
        {
            app.Do(() => lines.SetPaylineTextPosition(line));
            var expected = anchor < 0 ? last : Anchor(anchor);
            Assert.Equal(expected, Text());
            last = Text();
            // The anchor is at the left of the row the line starts in.
            if (anchor >= 0 && line < NorthwoodsBoardParts.Lines.Length)
                Assert.Equal(NorthwoodsBoardParts.PlaceAt(NorthwoodsBoardParts.Lines[line][0], 0).Y, app.Do(() => lines.TextPositions[anchor].localPosition.Y), 3);
        }
    }

    [Fact]
    public void Lines_start_hidden_the_prize_shows_only_above_zero_and_clear_hides_everything()
    {
        using var app = new TestApp();
        VeltoSounds.Load(app.host);
        var board = app.host.Build(() => NorthwoodsBoardParts.Build(app.host, null, Array.Empty<string>()));
        var lines = board.paylines;
        Assert.Equal(9, lines.paylines.Count);
        Assert.All(lines.paylines, l => Assert.False(l.activeSelf));
        app.Do(() =>
        {
            lines.ShowPayline(4);
            lines.ShowPayline(9);
            lines.SetPaylineText(0);
        });
        Assert.Equal(new[] { 4 }, Enumerable.Range(0, 9).Where(i => lines.paylines[i].activeSelf));
        Assert.Single(app.Lines("there is no win line 9"));
        Assert.Equal("", lines.paylineText!.text);
        Assert.False(lines.paylineTextBack!.enabled);
        app.Do(() => lines.SetPaylineText(125));
        Assert.Equal("125", lines.paylineText.text);
        Assert.True(lines.paylineTextBack.enabled);
        // Each line is drawn in its own colour through the middle of the wells of its rows.
        var core = lines.paylines[4].GetComponent<LineRenderer>()!;
        Assert.Equal(7, core.positionCount);
        Assert.Equal(NorthwoodsBoardParts.PlaceAt(0, 2), core.GetPosition(3));
        Assert.NotEqual(lines.paylines[3].GetComponent<LineRenderer>()!.startColor, core.startColor);
        // Clear has to undo both parts at once: the line switched on above and the 125 with its
        // backing.
        app.Do(lines.Clear);
        Assert.All(lines.paylines, l => Assert.False(l.activeSelf));
        Assert.Equal("", lines.paylineText.text);
        Assert.False(lines.paylineTextBack.enabled);
    }
}
