/*
 * Checks derby requests for presence, length and number form before they reach LongballDerbyStore,
 * which does the keeping, replacing and ranking. A post becomes one DerbyRound passed to Report,
 * and the three read pages each hand one query value to a store lookup and wrap the result through
 * Answer. Failed checks end in Refuse, so the store sees only requests that passed them.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>
/// The baseball game's derby service on the promo host (see <see cref="LongballDerbyStore"/>):
/// a form POST to "/promo/LongballDerby/updateRoundID.php" reports a round ({"status":"ok"});
/// "getRoundID.php?roundID=", "getTournamentID.php?tournamentID=" and
/// "getSessionName.php?sessionName=" answer {"server_time", "status", "answer": [rounds]}.
/// </summary>
public sealed class LongballDerbyEndpoints : PromoEndpoints
{
    public const string Root = "/promo/LongballDerby/";
    private const int MaxId = 128;
    private const int MaxText = 64;

    private static readonly string[] Optional = ["modelName", "sessionName", "username", "displayName"];

    public override void Map(IEndpointRouteBuilder app, HouseContext house)
    {
        var store = LongballDerbyStore.For(house);
        app.MapPost(Root + "updateRoundID.php", async (HttpContext http) =>
        {
            var form = await HouseForms.ReadAsync(http);
            // A key sent twice counts as missing. An empty value comes back as "", so empty points
            // pass the null check below and are refused by the number check instead.
            string? Field(string key) => form.TryGetValue(key, out var v) && v.Count == 1 ? v[0] : null;
            var round = Field("roundID");
            var tournament = Field("tournamentID");
            var device = Field("deviceID");
            var pointsText = Field("points");
            if (string.IsNullOrEmpty(round) || string.IsNullOrEmpty(tournament) || string.IsNullOrEmpty(device) || pointsText is null)
                return Refuse("missing roundID, tournamentID, deviceID or points");
            if (round.Length > MaxId || tournament.Length > MaxId || device.Length > MaxId) return Refuse("roundID, tournamentID or deviceID too long");
            // "-5" and "+5" pass; "1.5", " 5" and values outside the int range do not. The store
            // parses the text by the same rules, so its fallback to 0 points is not reached from
            // this page.
            if (!int.TryParse(pointsText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return Refuse("points must be a whole number");
            foreach (var key in Optional)
                if ((Field(key) ?? "").Length > MaxText) return Refuse(key + " too long");
            // Arguments are positional and all strings, so a swapped pair would still compile. The
            // blank id and the last blank, createdTime, are filled in by Report.
            store.Report(new DerbyRound("", round, device, pointsText, Field("modelName") ?? "", tournament, Field("sessionName") ?? "",
                Field("username") ?? "", Field("displayName") ?? "", "", "", "", "", ""));
            return Ok();
        });
        // The length pattern also rejects null, which Single gives for a missing, repeated or
        // empty key. An unknown round is no error: it answers "ok" with an empty list.
        app.MapGet(Root + "getRoundID.php", (HttpContext http) =>
            Single(http.Request.Query, "roundID") is { Length: <= MaxId } id ? Answer(house, store.Round(id)) : Refuse("missing or too long roundID"));
        app.MapGet(Root + "getTournamentID.php", (HttpContext http) =>
            Single(http.Request.Query, "tournamentID") is { Length: <= MaxId } id ? Answer(house, store.TournamentBoard(id)) : Refuse("missing or too long tournamentID"));
        app.MapGet(Root + "getSessionName.php", (HttpContext http) =>
            Single(http.Request.Query, "sessionName") is { Length: <= MaxId } name ? Answer(house, store.SessionBoard(name)) : Refuse("missing or too long sessionName"));
    }

    private static IResult Answer(HouseContext house, IReadOnlyList<DerbyRound> rounds) =>
        Results.Json(new { server_time = ServerTime(house), status = "ok", answer = rounds }, Json);
}
