using System.Globalization;
using Velto.App.Art;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Realtime;

/// <summary>
/// One row of the chat list: the sender's name and picture and the line's text. Rows are reused
/// as the list scrolls, so a row shows whichever line it is given.
/// </summary>
public class ChatListItem : Component
{
    /// <summary>The sender's user record, or null.</summary>
    public Nakama.IApiUser? realtimeUser;
    public Label? usernameText;
    public Label? messageText;
    /// <summary>Covers the row; a tap tells the controller.</summary>
    public Button? chatSelectButton;
    public RawImage? avatarRawImage;
    public GameObject? container;
    public Image? messageImage;
    public GameObject? imageContainer;
    /// <summary>When the line arrived.</summary>
    public Label? timeText;
    /// <summary>The row's bubble: tinted for the player's own lines, an outline only for a notice.</summary>
    public Image? background;

    /// <summary>A line of someone else.</summary>
    public Color lineFill = Palette.PanelRaised;
    /// <summary>The player's own line: the bubble takes on the secondary action's blue.</summary>
    public Color ownFill = Color.Lerp(Palette.PanelRaised, Palette.Secondary, 0.25f);
    public Color ownBorder = Palette.Secondary.WithAlpha(0.7f);
    public Color messageColor = Palette.Text;
    /// <summary>A line the banned-word rules replaced reads as the system's muted notice.</summary>
    public Color noticeColor = Palette.TextSecondary;
    public Color noticeBorder = Palette.PanelBorder;

    private Texture? _templatePicture;
    private bool _templateKept;
    private ChatController? _controller;

    protected override void Awake()
    {
        imageContainer?.SetActive(false);
        chatSelectButton?.onClick.AddListener(() => _controller?.OnChatItemClicked(this));
    }

    /// <summary>Shows a line; the picture is the sender's once downloaded, the template's until then.</summary>
    public void Show(ChatController controller, ChatLine line, AvatarPicture? picture)
    {
        _controller = controller;
        realtimeUser = line.sender;
        if (usernameText is not null) usernameText.text = line.username;
        if (messageText is not null)
        {
            messageText.text = line.message;
            messageText.color = line.banned ? noticeColor : messageColor;
        }
        if (timeText is not null) timeText.text = line.at.ToString("t", CultureInfo.CurrentCulture);
        if (background is not null)
        {
            background.color = line.banned ? Color.Clear : line.own ? ownFill : lineFill;
            background.borderWidth = line.banned || line.own ? 1f : 0f;
            background.borderColor = line.banned ? noticeBorder : ownBorder;
        }
        if (avatarRawImage is null) return;
        if (!_templateKept)
        {
            _templatePicture = avatarRawImage.texture;
            _templateKept = true;
        }
        avatarRawImage.texture = picture?.texture ?? _templatePicture;
        // No picture yet (or none at all): nothing rather than an empty box.
        avatarRawImage.enabled = avatarRawImage.texture is { valid: true };
    }

    /// <summary>
    /// Where a user's avatar picture is fetched: an address on the league website is used as it
    /// is; anything else is a file name on the avatar cache's "/avatars/" path. Null without an
    /// address.
    /// </summary>
    public static string? AvatarUrl(string? address, VeltoSettings settings)
    {
        var avatar = (address ?? "").Trim();
        if (avatar.Length == 0) return null;
        // Only an address whose host is the league site counts as one of its pictures: a record
        // naming the league's domain somewhere inside another address is still a file name.
        if (Uri.TryCreate(avatar, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            && IsLeagueHost(uri, settings.League.ResolvedDomain))
            return uri.AbsoluteUri;
        var path = string.Join('/', avatar.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString));
        return settings.Avatars.BaseUrl + "/avatars/" + path;
    }

    private static bool IsLeagueHost(Uri uri, string domain) =>
        string.Equals(uri.Authority, domain, StringComparison.OrdinalIgnoreCase)
        || string.Equals($"{uri.Host}:{uri.Port}", domain, StringComparison.OrdinalIgnoreCase)
        || string.Equals(uri.Host, domain, StringComparison.OrdinalIgnoreCase);
}
