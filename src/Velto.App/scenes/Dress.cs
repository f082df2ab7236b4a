using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>Puts a named picture of the screen's atlas on an image (white tint, nine-slice when it stretches).</summary>
internal static class Dress
{
    /// <summary>
    /// The picture when the screen's atlas has it; otherwise the image keeps its plain rounded
    /// look in <paramref name="plain"/>, as on a screen that did not load that atlas.
    /// </summary>
    public static Image With(this Image image, string picture, Color plain, bool sliced = false)
    {
        var sprite = SpriteLibrary.Of(image.host).Get(picture);
        if (sprite is null)
        {
            image.color = plain;
            return image;
        }
        image.sprite = sprite;
        image.color = Color.White;
        image.cornerRadius = 0;
        image.borderWidth = 0;
        image.shadowColor = Color.Clear;
        if (sliced) image.type = Image.Type.Sliced;
        else image.preserveAspect = true;
        return image;
    }
}
