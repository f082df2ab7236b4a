using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// A display surface of the stream player: its picture while the player has video, otherwise
/// the surface's default picture (the slideshow puts its pictures there), otherwise the
/// channel's standby card. Without any it keeps its plain colour.
/// </summary>
public sealed class StreamDisplay : Component
{
    private static readonly Rect Whole = new(0, 0, 1, 1);

    public IStreamPlayer? player;
    public RawImage? image;
    /// <summary>Shown whenever no video plays.</summary>
    public Texture? defaultTexture;
    /// <summary>Shown while there is neither video nor a default picture.</summary>
    public Sprite? standby;

    /// <summary>True while the player's own picture shows.</summary>
    public bool showsVideo { get; private set; }

    protected override void LateUpdate()
    {
        if (image is null) return;
        var video = player is { hasVideo: true, texture: { valid: true } t } ? t : null;
        showsVideo = video is not null;
        var whole = video ?? (defaultTexture is { valid: true } d ? d : null);
        if (whole is not null || standby is not { texture.valid: true } card)
        {
            image.texture = whole;
            image.uvRect = Whole;
            return;
        }
        var atlas = card.texture;
        var r = card.rect;
        image.texture = atlas;
        // Sprite rectangles count rows from the top, the image's picture part from the bottom.
        image.uvRect = new Rect(r.x / atlas.width, 1f - (r.y + r.height) / atlas.height, r.width / atlas.width, r.height / atlas.height);
    }
}
