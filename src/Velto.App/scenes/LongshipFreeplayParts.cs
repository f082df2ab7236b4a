/*
 * Lays out the norse game's free-play view under the board's `freeplayGraphics` and hands the
 * pieces to a `LongshipLootFreePlayController`, which sits on the game controller's own object.
 * `Build` gets that controller from the shared fishing-game builder, fills in the spots and letter
 * templates, then has `PickBonus` add a world-space canvas of stones and `Sounds` add the audio
 * players. The board must already be built, because its symbol templates, payline text and
 * free-play object are read here. Animation states find their targets by child name and are played
 * by state name, so both kinds of name have to stay in step with the controller and `VARNsymbol`.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Games.Longship;
using Velto.App.Games.Northwoods;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The norse game's free-play view on its board: the 4 × 4 board of shield spots, each carrying
/// its letter of the bonus word by its column (so every row and both diagonals spell it); the
/// pick bonus with its four runestones to tap, the star and the carved bars; the win celebration;
/// the plaque and notice of the free plays; and the game's music. Builds the free-play
/// controller and wires it to the game.
/// </summary>
public static class LongshipFreeplayParts
{
    /// <summary>
    /// Rows and columns alike, and also the number of reel audio players. `Build` indexes the
    /// letter templates by column, so `LongshipArt.Word` needs at least this many letters.
    /// </summary>
    public const int Size = 4;
    /// <summary>World units from one free-play spot to the next.</summary>
    public const float Cell = 1.3f;
    /// <summary>
    /// Slightly under `Cell`, which leaves a gap of 1.3 - 1.24 = 0.06 world units between
    /// neighbouring shields.
    /// </summary>
    public const float SpotSize = 1.24f;
    public const float SymbolScale = 0.72f;
    /// <summary>World units per canvas unit of the pick bonus.</summary>
    public const float PickScale = 0.01f;
    public const string PickCaption = "TAP A RUNESTONE";
    public const string WinTitle = "LOOT WON";
    /// <summary>
    /// Canvas units. Stones are placed 220 apart, so 30 units stay free between two of them.
    /// </summary>
    private const float StoneSize = 190;
    /// <summary>
    /// Names the child image and is also the target of every track in `StoneStates`; sharing one
    /// constant keeps the animations attached to the stone.
    /// </summary>
    private const string StoneName = "Stone";

    /// <summary>
    /// Centres the grid on its parent, with row 0 at the top: (0, 0) gives (-1.95, 1.95) and (3, 3)
    /// gives (1.95, -1.95).
    /// </summary>
    public static Vector3 SpotAt(int row, int col) => new((col - (Size - 1) / 2f) * Cell, ((Size - 1) / 2f - row) * Cell, 0);

    public static LongshipLootFreePlayController Build(EngineHost host, NorthwoodsCatchGameController game, NorthwoodsBoard board, Transform canvas)
    {
        var holder = game.gameObject;
        var freeplay = NorthwoodsFreeplayParts.Build<LongshipLootFreePlayController>(holder, game, board, canvas, LongshipArt.Notice);
        var library = SpriteLibrary.Of(host);
        // `ToList` makes a separate list, so adding to or removing from it leaves the grid's own
        // list alone; the templates inside are shared.
        freeplay.SymbolPrefabs = board.symbols.symbolPrefabs.ToList();
        // One template per letter of the word, in word order. A letter without a picture still
        // gets a template, with a null sprite, and none has a win sound.
        var letters = LongshipArt.Word.Select(l => LongshipBoardParts.SymbolTemplate(l, LongshipArt.Letter(l) is { } p ? library.Get(p) : null, null)).ToArray();

        var elements = new GameObject("FpElements", board.freeplayGraphics.transform);
        for (var row = 0; row < Size; row++)
            for (var col = 0; col < Size; col++)
            {
                var spot = LongshipBoardParts.Spot(host, elements.transform, "FreeplaySpot" + (row * Size + col), SpotAt(row, col), SpotSize, row, col);
                spot.symbolScale = SymbolScale;
                // Chosen by column alone, so the four spots of a column share one template.
                spot.varnLetter = letters[col];
                // Added row by row, so a spot's index is row * Size + col, the same number as in
                // its name: row 2, column 1 is 9.
                freeplay.BoardSpots.Add(spot);
            }
        freeplay.FpElements = elements;
        freeplay.paylineText = board.paylines.paylineText?.gameObject;
        PickBonus(host, board, freeplay);
        Sounds(host, holder, freeplay);
        return freeplay;
    }

    private static void PickBonus(EngineHost host, NorthwoodsBoard board, LongshipLootFreePlayController freeplay)
    {
        var library = SpriteLibrary.Of(host);
        var pick = UI.Canvas("PickemElements", RenderMode.WorldSpace, NorthwoodsBoardParts.PrizeOrder);
        pick.transform.SetParent(board.freeplayGraphics.transform, false);
        // Dividing by the scale set on the next line makes the canvas cover exactly the board.
        // Everything inside is measured in canvas units, so a 190-unit stone is 1.9 world units
        // wide.
        pick.rectTransform.sizeDelta = NorthwoodsBoardParts.BoardSize / PickScale;
        pick.transform.localScale = new Vector3(PickScale, PickScale, 1);
        var root = pick.transform;

        freeplay.varnStar = Decoration(root, "VarnStar", library.Get(LongshipArt.Star), new Vector2(0, 200), new Vector2(130, 130), LongshipLootFreePlayController.StarDisappear);
        freeplay.bar1 = Decoration(root, "Bar1", library.Get(LongshipArt.Bar), new Vector2(-260, 200), new Vector2(260, 52), "bar1VARN_disappear");
        freeplay.bar2 = Decoration(root, "Bar2", library.Get(LongshipArt.Bar), new Vector2(260, 200), new Vector2(260, 52), "bar2VARN_disappear");
        freeplay.bar3 = Decoration(root, "Bar3", library.Get(LongshipArt.Bar), new Vector2(0, -215), new Vector2(260, 52), "bar3VARN_disappear");
        // Under the stones, where the win celebration covers it once a stone is picked.
        var caption = UI.Label(root, PickCaption, TypeScale.Button, TextAnchor.MiddleCenter, Palette.Gold, "PickCaption");
        caption.bold = true;
        caption.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(600, 40));

        for (var i = 0; i < LongshipArt.Word.Length; i++)
        {
            var letter = LongshipArt.Word[i];
            // The holder keeps the stone's place; the animations move the stone inside it.
            var holder = UI.Create("Varn_" + letter, root);
            // For four letters the x positions are -330, -110, 110 and 330, centred on the board.
            // The 1.5 is half of the last index, so a word of another length would need another
            // offset.
            holder.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 1.5f) * 220, 10), new Vector2(StoneSize, StoneSize));
            var stone = UI.Image(holder.transform, StoneName, library.Get(LongshipArt.Letter(letter)!), new Vector2(StoneSize, StoneSize));
            stone.Rect().Stretch(0, 0, 0, 0);
            var button = holder.AddComponent<Button>();
            button.targetGraphic = stone;
            var varn = holder.AddComponent<VARNsymbol>();
            varn.symbolName = letter;
            varn.animator = holder.AddComponent<Animator>();
            varn.animator.runtimeAnimatorController = StoneStates(letter);
            freeplay.varnSymbols.Add(varn);
        }

        // Created after the caption and stones, so as a later sibling it is drawn over them.
        var celebration = UI.Image(root, "WinCelebration", library.Get(LongshipArt.Notice), NorthwoodsFreeplayParts.NoticeSize);
        celebration.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, NorthwoodsFreeplayParts.NoticeSize);
        var title = UI.Label(celebration.transform, WinTitle, TypeScale.Title, TextAnchor.MiddleCenter, Palette.Gold, "Title");
        title.bold = true;
        // Anchored to both sides of the notice, so the width of -300 means 300 units narrower than
        // the notice, not an absolute size.
        title.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(-300, 44));
        var amount = UI.Label(celebration.transform, "", TypeScale.BigWin, TextAnchor.MiddleCenter, Palette.Text, "WinAmt");
        amount.bold = true;
        amount.richText = false;
        amount.Rect().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-300, 120));
        var pop = celebration.gameObject.AddComponent<Animator>();
        pop.AddState(new AnimatorState("Pop", 0.5f).Scale(Keyframe.At(0, new Vector3(0.4f, 0.4f, 1), Ease.OutBack), Keyframe.At(0.5f, Vector3.One)));
        celebration.gameObject.SetActive(false);
        freeplay.winCelebration = celebration.gameObject;
        freeplay.winAmt = amount;

        // The celebration is a child of this canvas, so it shows only when both objects are
        // active.
        pick.gameObject.SetActive(false);
        freeplay.PickemElements = pick.gameObject;
    }

    /// <summary>A picture of the pick bonus that breathes while it waits and goes with its disappear animation.</summary>
    private static Animator Decoration(Transform parent, string name, Sprite? picture, Vector2 at, Vector2 size, string disappear)
    {
        var image = UI.Image(parent, name, picture, size);
        // Keeps the picture from taking taps meant for the stones.
        image.raycastTarget = false;
        image.Rect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        var animator = image.gameObject.AddComponent<Animator>();
        // Starts and ends at full size, so the loop has no jump. The constant fade key brings the
        // alpha back to 1 after a disappear animation has left it at 0.
        animator.AddState(new AnimatorState("Idle", 3f, loop: true)
            .Scale(Keyframe.At(0, Vector3.One, Ease.InOutSine), Keyframe.At(1.5f, new Vector3(1.05f, 1.05f, 1), Ease.InOutSine), Keyframe.At(3f, Vector3.One))
            .Fade(Keyframe.At(0, 1f)));
        animator.AddState(new AnimatorState(disappear, 0.5f)
            .Scale(Keyframe.At(0, Vector3.One, Ease.InOutSine), Keyframe.At(0.5f, new Vector3(0.2f, 0.2f, 1)))
            .Fade(Keyframe.At(0, 1f, Ease.InOutSine), Keyframe.At(0.5f, 0f)));
        return animator;
    }

    /// <summary>A runestone's states: resting, growing in the music's beat, picked, and leaving down or up.</summary>
    private static AnimatorController StoneStates(string letter)
    {
        const string stone = StoneName;
        var states = new AnimatorController { name = "Varn_" + letter };
        var one = Vector3.One;
        // Sets scale, alpha and position together, which undoes what the picked, dimmed and
        // leaving states change.
        states.AddState(new AnimatorState("Rest", 1f, loop: true).Scale(stone, Keyframe.At(0, one)).Fade(stone, Keyframe.At(0, 1f)).Position(stone, Keyframe.At(0, Vector3.Zero)));
        states.AddState(new AnimatorState(VARNsymbol.GrowState, 0.4f)
            .Scale(stone, Keyframe.At(0, one, Ease.OutCubic), Keyframe.At(0.15f, new Vector3(1.14f, 1.14f, 1), Ease.InOutSine), Keyframe.At(0.4f, one)));
        // Ends at 1.2 times the normal size, so the picked stone stays larger than the rest.
        states.AddState(new AnimatorState(VARNsymbol.SelectedState(letter), 0.6f)
            .Scale(stone, Keyframe.At(0, one, Ease.OutBack), Keyframe.At(0.35f, new Vector3(1.3f, 1.3f, 1), Ease.InOutSine), Keyframe.At(0.6f, new Vector3(1.2f, 1.2f, 1)))
            .Tint(stone, Keyframe.At(0, Color.White), Keyframe.At(0.35f, Palette.Gold), Keyframe.At(0.6f, Color.White))
            .Fade(stone, Keyframe.At(0, 1f)));
        // Dims the stone to 0.55 alpha without hiding it.
        states.AddState(new AnimatorState(VARNsymbol.IdleState(letter), 0.3f)
            .Scale(stone, Keyframe.At(0, one)).Fade(stone, Keyframe.At(0, 1f, Ease.InOutSine), Keyframe.At(0.3f, 0.55f)));
        // Canvas units, 2.6 world units after the canvas scale. The stone moves inside its holder,
        // so the holder's place in the row is unaffected.
        var travel = new Vector3(0, 260, 0);
        states.AddState(new AnimatorState(VARNsymbol.HideDown, 0.5f)
            .Position(stone, Keyframe.At(0, Vector3.Zero, Ease.InOutSine), Keyframe.At(0.5f, -travel)).Fade(stone, Keyframe.At(0, 1f), Keyframe.At(0.5f, 0f)));
        states.AddState(new AnimatorState(VARNsymbol.HideUp, 0.5f)
            .Position(stone, Keyframe.At(0, Vector3.Zero, Ease.InOutSine), Keyframe.At(0.5f, travel)).Fade(stone, Keyframe.At(0, 1f), Keyframe.At(0.5f, 0f)));
        return states;
    }

    /// <summary>
    /// The players go on the game controller's object instead of the free-play graphics, so
    /// switching that view off does not deactivate them.
    /// </summary>
    private static void Sounds(EngineHost host, GameObject holder, LongshipLootFreePlayController freeplay)
    {
        AudioSource Player(float volume, bool loop = false)
        {
            var player = holder.AddComponent<AudioSource>();
            player.playOnAwake = false;
            player.volume = volume;
            player.loop = loop;
            return player;
        }
        freeplay.mainAudio = Player(0.25f, loop: true);
        freeplay.mainAudio.clip = VeltoSounds.Get(host, VeltoSounds.NorseTheme);
        // Overrides the helper's default: the theme is the one player here that starts by itself.
        freeplay.mainAudio.playOnAwake = true;
        freeplay.freeplayAudio = Player(0.3f, loop: true);
        freeplay.freeplayClip = VeltoSounds.Get(host, VeltoSounds.NorseFreePlay);
        freeplay.pickBonusClip = VeltoSounds.Get(host, VeltoSounds.NorsePick);
        freeplay.winVictoryClip = VeltoSounds.Get(host, VeltoSounds.NorseVictory);
        // One player per column, so that reveal sounds can overlap; they have no clip of their
        // own, and the shared one is set on the controller just below.
        for (var i = 0; i < Size; i++) freeplay.reelAudios.Add(Player(0.35f));
        freeplay.reelRevealAudio = VeltoSounds.Get(host, VeltoSounds.RuneReveal);
        freeplay.HornAudioSource = Player(0.5f);
        freeplay.Horn = VeltoSounds.Get(host, VeltoSounds.WarHorn);
    }
}
