using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Velto.House.League;

/// <summary>A mail the league site sent: invitations and password resets.</summary>
public sealed record LeagueMail(string To, string Subject, string Body, string Link, DateTimeOffset Sent);

/// <summary>
/// The league site's outgoing mail. The house sends no real mail: each message is kept here and,
/// with a data folder, written as a text file under "mail/" for the person running the house.
/// </summary>
internal sealed class LeagueMailbox
{
    private readonly List<LeagueMail> _sent = new();
    private readonly string _folder;
    private readonly ILogger _log;
    private int _count;

    public LeagueMailbox(string dataFolder, ILogger log)
    {
        _folder = string.IsNullOrEmpty(dataFolder) ? "" : Path.Combine(dataFolder, "mail");
        _log = log;
    }

    public IReadOnlyList<LeagueMail> Sent { get { lock (_sent) return _sent.ToArray(); } }

    public void Send(LeagueMail mail)
    {
        lock (_sent)
        {
            _sent.Add(mail);
            if (_sent.Count > 500) _sent.RemoveAt(0);
        }
        if (_folder.Length == 0)
        {
            _log.LogInformation("league :: mail \"{Subject}\" kept in memory (no data folder)", mail.Subject);
            return;
        }
        try
        {
            Directory.CreateDirectory(_folder);
            var n = Interlocked.Increment(ref _count);
            var file = Path.Combine(_folder, mail.Sent.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt");
            File.WriteAllText(file, $"To: {mail.To}\nSubject: {mail.Subject}\n\n{mail.Body}\n");
            _log.LogInformation("league :: mail \"{Subject}\" dropped in {Folder}", mail.Subject, _folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("league :: could not drop a mail in {Folder}: {Reason}", _folder, e.Message);
        }
    }
}
