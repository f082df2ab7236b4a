using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velto.House.Tournament;

/// <summary>
/// The daily points report: one line per player, business day and tournament session with the
/// points of that day's tournaments, as comma-separated text. Columns: business day, session,
/// device, user, points, player information (quoted, "{contact:…,location:…}"), games played,
/// tournaments. Text columns are cleaned of commas and quotes so the columns stay in place.
/// </summary>
internal static class DailyPointsReport
{
    public const string Name = "DailyPointsExport";
    public const string Header = "Business Day,Session,Device ID,User ID,Points,Player Info,Games Played,Tournaments";

    public sealed record Request(string Name, string RunType, DateOnly? Start, DateOnly? End)
    {
        /// <summary>Reads { "name", "run_type", "params": [ { "name": "start_date", "value": "yyyy-MM-dd" }, … ] }.</summary>
        public static Request Parse(string json)
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            DateOnly? start = null, end = null;
            if (root.TryGetProperty("params", out var ps) && ps.ValueKind == JsonValueKind.Array)
                foreach (var p in ps.EnumerateArray())
                {
                    var key = p.GetProperty("name").GetString();
                    var value = DateOnly.ParseExact(p.GetProperty("value").GetString() ?? "", "yyyy-MM-dd", CultureInfo.InvariantCulture);
                    if (key == "start_date") start = value;
                    else if (key == "end_date") end = value;
                }
            return new Request(root.GetProperty("name").GetString() ?? "", root.GetProperty("run_type").GetString() ?? "", start, end);
        }
    }

    private sealed class Line
    {
        public required string Day;
        public required string Session;
        public required string Device;
        public string User = "";
        public string Info = "";
        public int Points;
        public int Games;
        public int Tournaments;
    }

    /// <summary>
    /// The report over the requested days. The house keeps only recent days, so a range that holds
    /// no plays (a fixed range long past) reports the days the house still has.
    /// </summary>
    public static string Csv(TournamentEngine engine, Request request)
    {
        var lines = new Dictionary<(string, string, string), Line>();
        void Add(HistoryRow r)
        {
            var key = (r.BusinessDay, r.Session, r.DeviceId);
            if (!lines.TryGetValue(key, out var line))
                lines[key] = line = new Line { Day = r.BusinessDay, Session = r.Session, Device = r.DeviceId };
            line.User = r.UserId;
            line.Info = PlayerInfo(r.Info, r.Location);
            line.Points += r.Points;
            line.Games += r.Games;
            line.Tournaments++;
        }
        // Finished tournaments come from the history; the others are read as they stand.
        var recorded = new HashSet<int>();
        foreach (var r in engine.History.Rows(engine.Now))
        {
            recorded.Add(r.TournamentId);
            Add(r);
        }
        foreach (var t in engine.Ordered)
        {
            if (recorded.Contains(t.Id)) continue;
            lock (t.Gate)
            {
                if (t.Finalized) continue;
                foreach (var r in t.Results()) Add(r);
            }
        }
        var inRange = lines.Values.Where(l => InRange(l.Day, request)).ToList();
        var rows = inRange.Count > 0 ? inRange : lines.Values.ToList();

        var csv = new StringBuilder(Header).Append('\n');
        foreach (var l in rows.OrderBy(l => l.Day, StringComparer.Ordinal).ThenBy(l => l.Session, StringComparer.Ordinal).ThenByDescending(l => l.Points))
            csv.Append(Clean(l.Day)).Append(',').Append(Clean(l.Session)).Append(',').Append(Clean(l.Device)).Append(',').Append(Clean(l.User)).Append(',')
                .Append(l.Points.ToString(CultureInfo.InvariantCulture)).Append(",\"").Append(l.Info).Append("\",")
                .Append(l.Games.ToString(CultureInfo.InvariantCulture)).Append(',').Append(l.Tournaments.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return csv.ToString();
    }

    private static bool InRange(string day, Request r)
    {
        var d = DateOnly.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        return (r.Start is null || d >= r.Start) && (r.End is null || d <= r.End);
    }

    private static string Clean(string s) => s.Replace(',', ' ').Replace('"', '\'').Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>The player's information text, or one made from the location when it lacks the usual form.</summary>
    private static string PlayerInfo(string addInfo, string location)
    {
        var info = addInfo.Replace('"', '\'').Replace('\n', ' ').Replace('\r', ' ');
        // The report's readers take the location as the field after the first comma.
        var comma = info.IndexOf(',');
        if (info.StartsWith('{') && comma > 0 && comma == info.IndexOf(",location:", StringComparison.Ordinal) && Entry.LocationOf(info) is not null) return info;
        return "{contact:,location:" + Clean(location).Replace('}', ')') + "}";
    }
}
