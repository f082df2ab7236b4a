using Velto.App.Core;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// The logged-in player's name and avatar on the lobby, read from the session. Also makes sure
/// the chat panel exists (created from its template, as the promo lobby does) and that the realtime
/// session manager is there.
/// </summary>
public sealed class LobbyPlayerView : Component
{
    public Label? usernameText;
    public RawImage? avatarImage;

    private bool _waiting;

    protected override void Start()
    {
        EnsureChat();
        if (GameObject.Find(RealtimeSessionManager.ObjectName) is null)
            Debug.LogWarning($"{name} :: there is no {RealtimeSessionManager.ObjectName}; chat lines will not reach the room");
        if (GameObject.Find(SessionManager.ObjectName) is not null)
        {
            ShowPlayer();
            return;
        }
        // A manager made now loads its file when it starts: show the player once it has.
        _waiting = true;
        SessionManager.OnAfterLoadData += ShowPlayer;
        SessionManager.FindOrCreate();
    }

    protected override void OnDestroy()
    {
        if (_waiting) SessionManager.OnAfterLoadData -= ShowPlayer;
    }

    private void ShowPlayer()
    {
        if (_waiting)
        {
            _waiting = false;
            SessionManager.OnAfterLoadData -= ShowPlayer;
        }
        var session = SessionManager.FindOrCreate().sessionData;
        if (usernameText is not null) usernameText.text = session.kvxUsername;
        if (ChatListItem.AvatarUrl(session.avatar, VeltoSettings.Current) is { } url)
        {
            Http.Send(new HttpRequestData { url = url }, this, op =>
            {
                if (!op.isSuccess || avatarImage is null) return;
                var picture = host.textures.FromImageBytes(op.bytes);
                if (!picture.valid) return;
                avatarImage.texture = picture;
                avatarImage.enabled = true;
            });
        }
    }

    private void EnsureChat()
    {
        if (GameObject.Find(ChatController.PanelName) is not null) return;
        Debug.Log("NO CHAT FOUND, NEED TO CREATE...");
        if (!host.templates.TryGet(ChatController.TemplateName, out var template))
        {
            Debug.LogWarning($"{name} :: there is no chat template");
            return;
        }
        var chat = GameObject.Instantiate(template);
        GameObject.DontDestroyOnLoad(chat);
    }
}
