using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Leaderboard;

/// <summary>One leaderboard row: place, player name, points and avatar.</summary>
public class Leader : Component
{
    public Label? positionText;
    public Label? nameText;
    public Label? pointsText;
    public Image? label;
    public Image? avatar;
    public Sprite? defaultLabel;
    public Sprite? playerLabel;
    public Sprite? defaultAvatar;
    public RawImage? avatarRawImage;

    private HttpOperation? _download;

    /// <summary>Blank texts, the default label and the default avatar (a downloaded picture is put away).</summary>
    public void InitializeLeader()
    {
        SetTexts("", "", "");
        if (defaultLabel is not null && label is not null) label.sprite = defaultLabel;
        if (avatar is not null) avatar.sprite = defaultAvatar;
        if (avatarRawImage is not null) avatarRawImage.enabled = false;
        _download = null;
    }

    /// <summary>Rewrites the texts; a null value leaves its text as it is.</summary>
    public void SetTexts(string? position, string? playerName, string? points)
    {
        if (position is not null && positionText is not null) positionText.text = position;
        if (playerName is not null && nameText is not null) nameText.text = playerName;
        if (points is not null && pointsText is not null) pointsText.text = points;
    }

    /// <summary>
    /// Downloads the avatar: a league address as it is, any other value from the avatar cache.
    /// A picture that does not arrive leaves the row as it was; a reply for a player the row no
    /// longer shows is dropped.
    /// </summary>
    public void UpdateImage(string avatarText)
    {
        var url = ChatListItem.AvatarUrl(avatarText, VeltoSettings.Of(host));
        if (url is null) return;
        HttpOperation? mine = null;
        mine = Http.Send(new HttpRequestData { url = url }, this, op =>
        {
            if (!ReferenceEquals(_download, mine)) return;
            _download = null;
            if (!op.isSuccess)
            {
                Debug.Log(name + " :: avatar not downloaded: " + op.error);
                return;
            }
            var picture = host.textures.FromImageBytes(op.bytes);
            if (!picture.valid || avatarRawImage is null) return;
            avatarRawImage.texture = picture;
            avatarRawImage.enabled = true;
        });
        _download = mine;
    }
}
