using System.Globalization;
using Velto.App.Games;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Lobby;

/// <summary>
/// The promo lobby's scheduled list: one item per tournament the promo tournament client reports,
/// updated, created and deleted by tournament id at each delivery (every 10 seconds) and kept in
/// start order. Items are made from <see cref="template"/> inside <see cref="tournamentList"/>.
/// </summary>
public class VeltoPromoTournamentListController : Component
{
    public GameDefList? gameDefList;
    public Prefab? template;
    public Transform? tournamentList;
    public List<Tournament> tournamentsList = new();

    /// <summary>How many lists have been delivered since the lobby opened.</summary>
    public int refreshCount { get; private set; }

    public void OnTournamentListRefresh(List<TournamentUpdateData> entries)
    {
        refreshCount++;
        // Entries without their tournament cannot be placed; they are logged and left out.
        var delivered = new List<TournamentUpdateData>(entries.Count);
        foreach (var e in entries)
        {
            if (e?.tournament_info is null)
            {
                Debug.LogWarning($"{name} :: OnTournamentListRefresh :: an entry without its tournament is left out");
                continue;
            }
            Debug.Log($"{name} :: {e.status} :: {Id(e)} :: {e.tournament_info.status}");
            delivered.Add(e);
        }

        // Update.
        foreach (var item in tournamentsList)
            foreach (var e in delivered)
            {
                if (e.tournament_info!.status is not ("ENROLLING" or "PLAYING") || e.tournament_info.id_tournament != item.id) continue;
                item.tournamentUpdate = e;
                Debug.Log($"{name} :: UPDATE :: {e.tournament_info.num_players.ToString(CultureInfo.InvariantCulture)} players :: {Id(e)}");
            }

        // Create.
        var known = tournamentsList.Select(t => t.id).ToHashSet();
        var toCreate = delivered.Where(e => !known.Contains(e.tournament_info!.id_tournament)
            && ((e.status == "NOT_ENROLLED" && e.tournament_info!.status != "PLAYING") || e.status == "PLAYING" || e.status == "ENROLLED")).ToList();
        foreach (var e in toCreate) Debug.Log("TO CREATE: " + Id(e));
        if (toCreate.Count > 0) Populate(toCreate);

        // Delete.
        var ids = delivered.Select(e => e.tournament_info!.id_tournament).ToHashSet();
        var toDelete = tournamentsList.Where(t => !ids.Contains(t.id) || (t.playerStatus == "NOT_ENROLLED" && t.tournamentStatus == "PLAYING")).ToList();
        foreach (var item in toDelete)
        {
            Debug.Log("TO DELETE: " + item.id.ToString(CultureInfo.InvariantCulture));
            tournamentsList.Remove(item);
            GameObject.Destroy(item.gameObject);
        }

        // Order: a stable sort keeps tournaments of the same start in their previous order.
        tournamentsList = tournamentsList.OrderBy(t => t.tournamentUpdate?.tournament_info?.start_time ?? 0).ToList();
        for (var i = 0; i < tournamentsList.Count; i++) tournamentsList[i].transform.SetSiblingIndex(i);
    }

    private void Populate(List<TournamentUpdateData> records)
    {
        if (template is null || gameDefList is null) return;
        foreach (var e in records)
        {
            if (e.tournament_info!.status is not ("ENROLLING" or "PLAYING")) continue;
            foreach (var def in gameDefList.games)
            {
                if (def.gameID != e.tournament_info.game_id) continue;
                var made = GameObject.Instantiate(template, tournamentList);
                var item = made.GetComponent<Tournament>();
                if (item is null)
                {
                    Debug.LogError($"{name} :: the tournament template has no Tournament component");
                    GameObject.Destroy(made);
                    return;
                }
                made.name = "Tournament " + Id(e);
                item.SetTournament(e, def);
                made.SetActive(true);
                tournamentsList.Add(item);
            }
        }
    }

    private static string Id(TournamentUpdateData e) => e.tournament_info!.id_tournament.ToString(CultureInfo.InvariantCulture);
}
