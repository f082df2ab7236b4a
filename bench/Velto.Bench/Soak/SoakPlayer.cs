using Velto.App.Games;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.Engine;
using TournamentItem = Velto.App.Lobby.Tournament;

namespace Velto.Bench.Soak;

/// <summary>
/// A player at the venue for the soak, acting once a frame as a guest would: in the lobby she
/// registers for a tournament that enrols or plays (through the new-session warning and the
/// user agreement) and joins it once it plays; in the game she presses play whenever it can be
/// pressed; when the tournament is over the game takes her back to the lobby and she goes on.
/// Games whose scene the app cannot play are left out (and, with <see cref="onlyScene"/>, every
/// other game), and a scene that keeps her longer than <see cref="MaxMinutesInGame"/> is left for the lobby.
/// </summary>
public sealed class SoakPlayer(string? onlyScene)
{
    /// <summary>The one game scene she plays; null plays whatever the lobby offers.</summary>
    public readonly string? onlyScene = onlyScene;

    public const double MaxMinutesInGame = 15;

    public int registrations, joins, plays, backInLobby;
    /// <summary>The game scenes she played in, each counted once a visit.</summary>
    public readonly SortedDictionary<string, int> games = new(StringComparer.Ordinal);

    private string _scene = "";
    private double _sceneSince;
    private long _pressedAt = -1;
    /// <summary>A tap on a tournament asks the house first: the next tap waits this long.</summary>
    private const double TapSeconds = 5;
    private double _tappedAt = double.NegativeInfinity;

    /// <summary>Call inside the host, once a frame.</summary>
    public void Step(EngineHost host)
    {
        var now = host.time.realtimeSinceStartup;
        var scene = SceneManager.activeSceneName;
        if (scene != _scene)
        {
            if (scene == Scenes.Lobby && _scene.Length > 0) backInLobby++;
            else if (scene != Scenes.Lobby) games[scene] = games.GetValueOrDefault(scene) + 1;
            _scene = scene;
            _sceneSince = now;
        }
        if (scene == Scenes.Lobby)
        {
            InLobby(host);
            return;
        }
        if (now - _sceneSince > MaxMinutesInGame * 60)
        {
            host.log.Warning($"soak :: {scene} kept the player for {MaxMinutesInGame} minutes; back to the lobby");
            SceneManager.LoadSceneAsync(Scenes.Lobby);
            _sceneSince = now;
            return;
        }
        if (host.FindObjectOfType<ThemedGameController>() is { playButton: { interactable: true } play } && _pressedAt != host.time.frameCount - 1)
        {
            play.onClick.Invoke();
            _pressedAt = host.time.frameCount;
            plays++;
        }
    }

    private void InLobby(EngineHost host)
    {
        var lobby = host.FindObjectOfType<VeltoPromoLobbyController>();
        if (lobby is null) return;
        if (lobby.newSessionWarning is { activeInHierarchy: true })
        {
            lobby.warningContinueButton?.onClick.Invoke();
            return;
        }
        if (lobby.userAgreement is { window.activeInHierarchy: true } agreement)
        {
            agreement.acceptButton.onClick.Invoke();
            return;
        }
        var list = host.FindObjectOfType<VeltoPromoTournamentListController>();
        var now = host.time.realtimeSinceStartup;
        if (list is null || now - _tappedAt < TapSeconds) return;
        var playable = list.tournamentsList.Where(t => t.game is { } g && host.scenes.IsRegistered(g.sceneName) && (onlyScene is null || g.sceneName == onlyScene)).ToList();
        if (playable.Any(t => t.registering)) return;
        // One she is registered for and that plays: in she goes.
        if (playable.FirstOrDefault(t => t.registered && t.tTime?.text == TournamentItem.PlayText) is { } ready)
        {
            Tap(ready, now);
            joins++;
            return;
        }
        if (playable.Any(t => t.registered && t.tournamentStatus is "ENROLLING" or "PLAYING")) return;
        if (playable.FirstOrDefault(t => !t.registered && t.tTime?.text == TournamentItem.RegisterText && t.tournamentStatus is "ENROLLING" or "PLAYING") is { } open)
        {
            Tap(open, now);
            registrations++;
        }
    }

    private void Tap(TournamentItem item, double now)
    {
        _tappedAt = now;
        item.eventClickButton?.onClick.Invoke();
    }
}
