using System.Globalization;
using System.Text;
using Velto.Engine;

namespace Velto.App.Games;

/// <summary>
/// The round this device has asked for and not yet taken the result of: the tournament, the
/// app's own identifier of the press (sent with the round play, so the house can find the play
/// by it even when its reply never arrived), the server's points before the round and when it
/// was asked for. Kept while the round is on its way, so a crash, a restart or a cut connection
/// does not lose it.
/// </summary>
public sealed class RoundInFlight
{
    public string tournamentID = "";
    public string requestID = "";
    public int pointsBefore;
    /// <summary>When play was pressed (UTC, round-trip form).</summary>
    public string time = "";

    public static RoundInFlight Of(string tournamentID, int pointsBefore, EngineHost host) => new()
    {
        tournamentID = tournamentID,
        // Unique across runs: the host's generator repeats its numbers from one start to the next,
        // and a press identifier that came again would fetch the earlier round instead of a new one.
        requestID = Guid.NewGuid().ToString("D"),
        pointsBefore = pointsBefore,
        time = host.utcNow.ToString("O", CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// The one <see cref="RoundInFlight"/> in the data folder, each write replacing the file
/// atomically. A file that cannot be read is logged and removed: it holds no points (the server
/// counts them), only the notice of a round that ended while the app was away.
/// </summary>
public sealed class RoundInFlightStore
{
    public const string FileName = "Rounds/in-flight.json";

    private readonly IFileStore? _files;
    private readonly Log _log;

    public RoundInFlightStore(IFileStore? files, Log log)
    {
        _files = files;
        _log = log;
    }

    public static RoundInFlightStore Of(EngineHost host) => new(host.files, host.log);

    /// <summary>Keeps the round; false (logged) when it could not be written.</summary>
    public bool Write(RoundInFlight round)
    {
        if (_files is null) return false;
        try
        {
            _files.WriteAtomic(FileName, Encoding.UTF8.GetBytes(JsonRecords.Write(round)));
            return true;
        }
        catch (IOException e)
        {
            _log.Warning("RoundInFlightStore :: the round in flight could not be saved (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>The kept round, or null when there is none (a damaged file is logged and removed).</summary>
    public RoundInFlight? Read()
    {
        if (_files is null || !_files.Exists(FileName)) return null;
        var bytes = _files.Read(FileName);
        string? why = null;
        RoundInFlight? round = null;
        if (bytes is null) why = "cannot be read";
        else
        {
            try
            {
                var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
                if (!JsonRecords.TryRead<RoundInFlight>(text, out var read, out var error)) why = "is damaged (" + error + ")";
                else if (read is null || read.tournamentID.Length == 0 || read.requestID.Length == 0) why = "names no tournament or press";
                else round = read;
            }
            catch (DecoderFallbackException)
            {
                why = "is not text";
            }
        }
        if (round is not null) return round;
        _log.Warning("RoundInFlightStore :: the round in flight file " + why + "; it is removed");
        Clear();
        return null;
    }

    /// <summary>The round's result is taken: the file goes.</summary>
    public void Clear()
    {
        if (_files is null) return;
        try
        {
            _files.Delete(FileName);
        }
        catch (IOException e)
        {
            _log.Warning("RoundInFlightStore :: the round in flight could not be removed (" + e.Message + ")");
        }
    }
}
