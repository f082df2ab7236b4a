namespace Velto.House.Tournament;

// Putting back what the store kept, as the house starts again. The tournament is not yet shown
// to any request, so nothing else holds its lock.
internal sealed partial class Tournament
{
    /// <summary>An entry as it was, in its place of the join order.</summary>
    public void Restore(Entry e)
    {
        if (!_entries.TryAdd(e.DeviceId, e)) return;
        var at = _byJoin.FindLastIndex(other => other.Seq <= e.Seq) + 1;
        _byJoin.Insert(at, e);
        _standingsDirty = true;
    }

    /// <summary>
    /// A round whose draw the house did not live to apply: its plays wait again, and it is drawn
    /// (with a fresh seed) once its time has come, so no play that was queued is lost.
    /// </summary>
    public void RestoreUndrawn(Round round, DateTimeOffset now)
    {
        foreach (var play in round.Plays) play.Entry.Pending = play;
        if (now < round.CloseAt && _open is null)
        {
            _open = round;
            return;
        }
        round.Seed = _rng.Next();
        _sealed.Add(round);
    }

    /// <summary>A tournament whose final standings were already written.</summary>
    public void RestoreFinalized() => Finalized = true;
}
