using System.Numerics;
using Velto.App.Art;
using Velto.App.Games.Northwoods;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The free-play view of the fishing game: the lamp-lit frame of the board gets a plaque with the
/// free plays left and their points (on the board, so it follows the board in both
/// orientations), and the notice over the screen tells how many free plays were won and, at the
/// end, what they paid. Builds the free-play controller and wires it to the game.
/// </summary>
public static class NorthwoodsFreeplayParts
{
    public const string NoticeTitle = "FREE PLAYS";
    public const string PlaysCaption = "FREE PLAYS";
    public const string PointsCaption = "POINTS";
    public static readonly Vector2 NoticeSize = new(600, 360);
    private static readonly Vector2 PlaqueSize = new(400, 64);
    /// <summary>World units per canvas unit of the plaque: about a screen pixel each on a 720-pixel-high window.</summary>
    private const float PlaqueScale = 0.015f;

    /// <summary>The controller on <paramref name="holder"/>, its plaque on the board, its notice under <paramref name="canvas"/>.</summary>
    public static FreeplayController Build(GameObject holder, NorthwoodsCatchGameController game, NorthwoodsBoard board, Transform canvas) =>
        Build<FreeplayController>(holder, game, board, canvas);

    /// <summary>The same with a free-play controller of the game's own kind.</summary>
    public static T Build<T>(GameObject holder, NorthwoodsCatchGameController game, NorthwoodsBoard board, Transform canvas) where T : FreeplayController, new() =>
        Build<T>(holder, game, board, canvas, NorthwoodsArt.FreeplayNotice);

    /// <summary>The same with the notice drawn with <paramref name="noticePicture"/>.</summary>
    public static T Build<T>(GameObject holder, NorthwoodsCatchGameController game, NorthwoodsBoard board, Transform canvas, string noticePicture) where T : FreeplayController, new()
    {
        var freeplay = holder.AddComponent<T>();
        freeplay.gameController = game;
        freeplay.symbolController = board.symbols;
        freeplay.paylineController = board.paylines;
        freeplay.gameplayGraphics = board.gameplayGraphics;
        freeplay.freeplayGraphics = board.freeplayGraphics;
        Plaque(board, freeplay);
        freeplay.freeplayPopup = Notice(canvas, freeplay, noticePicture).gameObject;
        var fanfare = holder.AddComponent<AudioSource>();
        fanfare.playOnAwake = false;
        fanfare.clip = VeltoSounds.Get(holder.host, VeltoSounds.Fanfare);
        freeplay.fanfareAudioSource = fanfare;
        game.freeplayController = freeplay;
        return freeplay;
    }

    private static void Plaque(NorthwoodsBoard board, FreeplayController freeplay)
    {
        var canvas = UI.Canvas("FreeplayPlaque", RenderMode.WorldSpace, NorthwoodsBoardParts.PrizeOrder);
        canvas.transform.SetParent(board.freeplayGraphics.transform, false);
        canvas.rectTransform.sizeDelta = PlaqueSize;
        canvas.transform.localScale = new Vector3(PlaqueScale, PlaqueScale, 1);
        // It sits on the frame's lower edge.
        canvas.transform.localPosition = new Vector3(0, -NorthwoodsBoardParts.BoardSize.Y / 2 + 0.1f, 0);
        var back = canvas.gameObject.AddComponent<Image>();
        back.color = Palette.Panel;
        back.cornerRadius = PlaqueSize.Y / 2;
        back.borderColor = Palette.Gold;
        back.borderWidth = 3;
        back.shadowColor = Palette.Shadow;
        back.raycastTarget = false;
        freeplay.freeplayCountText = Figure(canvas.transform, "FreeplayCount", PlaysCaption, 0f);
        freeplay.freeplayPointsText = Figure(canvas.transform, "FreeplayPoints", PointsCaption, 0.5f);
    }

    private static Label Figure(Transform parent, string name, string caption, float from)
    {
        var cell = UI.Create(name, parent);
        cell.Rect().Set(new Vector2(from, 0), new Vector2(from + 0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12, -8));
        var top = UI.Label(cell.transform, caption, TypeScale.Fine, TextAnchor.MiddleLeft, Palette.TextSecondary, "Caption");
        top.bold = true;
        top.Rect().Set(new Vector2(0, 0), new Vector2(0.6f, 1), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(0, 0));
        var value = UI.Label(cell.transform, "", TypeScale.Title, TextAnchor.MiddleRight, Palette.Gold, name + "Text");
        value.bold = true;
        value.richText = false;
        value.enableWordWrapping = false;
        value.Rect().Set(new Vector2(0.6f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(0, 0));
        return value;
    }

    /// <summary>The notice: the title, the number (free plays won, later their points) and the message line.</summary>
    private static RectTransform Notice(Transform canvas, FreeplayController freeplay, string picture)
    {
        var notice = UI.Image(canvas, "FreeplayPopup", null, NoticeSize);
        notice.With(picture, Palette.Panel);
        notice.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, NoticeSize);
        var title = UI.Label(notice.transform, NoticeTitle, TypeScale.Title, TextAnchor.MiddleCenter, Palette.Gold, "Title");
        title.bold = true;
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(-300, 44));
        var number = UI.Label(notice.transform, "", TypeScale.BigWin, TextAnchor.MiddleCenter, Palette.Text, "FreeplayPopupText");
        number.bold = true;
        number.richText = false;
        number.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(-300, 120));
        var message = UI.Label(notice.transform, "", TypeScale.Body, TextAnchor.MiddleCenter, Palette.TextSecondary, "FreeplayPopupMessageText");
        message.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(-280, 56));
        freeplay.freeplayPopupText = number;
        freeplay.freeplayPopupMessageText = message;
        notice.gameObject.SetActive(false);
        return notice.Rect();
    }
}
