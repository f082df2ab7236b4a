namespace Velto.House.Realtime;

/// <summary>Where the realtime server's accounts are kept across restarts.</summary>
internal interface IRealtimeUserStore : IDisposable
{
    /// <summary>Every kept account.</summary>
    IReadOnlyList<RealtimeUser> Load();

    /// <summary>Writes an account (new or changed); a failure is the store's to report, never the caller's.</summary>
    void Save(RealtimeUser user);
}
