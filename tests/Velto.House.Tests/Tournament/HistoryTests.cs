/*
 * Runs the tournament service twice on the same data folder and checks that results and tournament
 * numbering carry over. The first run plays one round in a one-minute tournament, lets it end, and
 * notes the points and the listed ids. It is disposed before the second run starts five minutes
 * after the first one's start time. A different device then connects, so whatever the report says
 * about the first player must come from the folder.
 */
using System.Net;

namespace Velto.House.Tests.Tournament;

public sealed class HistoryTests
{
    /// <summary>
    /// Logs in as the operator, takes the session token from the reply and puts it in the report
    /// path; the request itself travels as JSON inside one form field. The returned CSV is matched
    /// as raw text by the caller.
    /// </summary>
    private static async Task<string> ReportAsync(Venue venue)
    {
        var (_, login) = await venue.SendAsync(HttpMethod.Post, "tournament", "/web/app_login", "{\"userid\":\"operator\",\"password\":\"velto-operator\"}");
        var token = login.GetProperty("answer")[0].GetProperty("tournament_session_token").GetString();
        using var form = new FormUrlEncodedContent([new("requestData", "{\"name\":\"DailyPointsExport\",\"run_type\":\"csv\",\"params\":[]}")]);
        using var resp = await venue.Http.PostAsync(venue.Url("tournament", $"/web/report/get_report/{token}"), form);
        Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
        return await resp.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task Finished_tournaments_and_tournament_numbers_survive_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velto-history-" + Guid.NewGuid().ToString("N"));
        (string, string, string)[] options = [("tournament", "bots", "1"), ("tournament", "reserved_players", "false"), ("tournament", "play_minutes", "1")];
        try
        {
            int[] firstIds;
            int points;
            await using (var venue = await Venue.StartAsync(["tournament"], folder, Venue.Start, options))
            {
                var device = await new TournamentClient(venue, "hist-01").ConnectAsync();
                var id = (await device.OpeningAsync()).GetProperty("id_tournament").GetInt32();
                await device.RegisterAsync(id, "Rememberme");
                venue.Advance(TimeSpan.FromMinutes(2));
                var play = (await device.PlayAsync(id)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
                venue.Advance(TimeSpan.FromSeconds(2));
                await device.StatusAsync(play);
                // The clock now stands 3 minutes 2 seconds after the start, past the single minute
                // of play, so the points read next are final.
                venue.Advance(TimeSpan.FromMinutes(1));
                points = (await device.UpdateAsync(id)).GetProperty("points").GetInt32();
                Assert.Contains($",Rememberme,{points},", await ReportAsync(venue));
                firstIds = (await device.TournamentsAsync()).Select(t => t.GetProperty("id_tournament").GetInt32()).ToArray();
            }

            await using (var venue = await Venue.StartAsync(["tournament"], folder, Venue.Start + TimeSpan.FromMinutes(5), options))
            {
                var device = await new TournamentClient(venue, "hist-02").ConnectAsync();
                // The tournaments of the first run carry on under their numbers; new ones number on after them.
                var ids = (await device.TournamentsAsync()).Select(t => t.GetProperty("id_tournament").GetInt32()).ToArray();
                // At least one earlier id must still be listed, otherwise the numbering check
                // below would compare two unrelated lists.
                Assert.NotEmpty(ids.Intersect(firstIds));
                Assert.All(ids.Except(firstIds), id => Assert.True(id > firstIds.Max(), $"tournament {id} numbered again"));
                Assert.Contains($",hist-01,Rememberme,{points},", await ReportAsync(venue));
            }
        }
        finally
        {
            // Pooled connections keep the database file open after use, which can make deleting
            // the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
