using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Games.Longship;
using Velto.App.Games.Northwoods;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// Builds the norse game's board in world units, centred on its parent, in the fishing board's
/// geometry (so the game's layout and win lines fit both): the carved deck, fifteen shield spots
/// that flash as their symbols come and glow along a win, the symbol grid in the norse look (one
/// template per server symbol, shown on its spot by animation, never falling), the nine win lines
/// and the sparkles. The free-play view's frame is made here; its board comes from
/// <see cref="LongshipFreeplayParts"/>.
/// </summary>
public static class LongshipBoardParts
{
    public const int Rows = NorthwoodsBoardParts.Rows;
    public const int Columns = NorthwoodsBoardParts.Columns;
    public const int SpotOrder = NorthwoodsBoardParts.CellsOrder;
    public const int SpotGlowOrder = NorthwoodsBoardParts.CellsOrder + 1;
    /// <summary>World units a grid spot's shield spans.</summary>
    public const float SpotSize = 1.7f;
    public const string SymbolPicture = "Picture";
    public const string HiddenState = "Hidden";

    public static NorthwoodsBoard Build(EngineHost host, Transform? parent, IReadOnlyList<string> openingBoard)
    {
        var library = SpriteLibrary.Of(host);
        var board = new GameObject("Board", parent);
        var size = NorthwoodsBoardParts.BoardSize;

        var gameplay = new GameObject("GameplayGraphics", board.transform);
        var frame = NorthwoodsBoardParts.Sprite(gameplay.transform, "Frame", library.Get(LongshipArt.BoardFrame), NorthwoodsBoardParts.FrameOrder);
        frame.drawMode = SpriteDrawMode.Sliced;
        frame.size = size;
        var freeplay = new GameObject("FreeplayGraphics", board.transform);
        var freeFrame = NorthwoodsBoardParts.Sprite(freeplay.transform, "FreeplayFrame", library.Get(LongshipArt.BoardFrame), NorthwoodsBoardParts.FrameOrder);
        freeFrame.drawMode = SpriteDrawMode.Sliced;
        freeFrame.size = size;
        freeFrame.color = Palette.Gold;
        freeplay.SetActive(false);

        var game = board.AddComponent<OrientationControls.Game>();
        game.SymbolOrderInLayer = NorthwoodsBoardParts.SymbolOrder;
        game.FreePlaySpriteRenderer = freeFrame;
        board.AddComponent<OrientationControls.Scale>();
        board.AddComponent<OrientationControls.SnapToCamera>().Self = frame;

        var symbols = board.AddComponent<NorthwoodsCatchSymbolController>();
        symbols.MAX_ROWS = Rows;
        symbols.MAX_COLS = Columns;
        symbols.MAX_SYMBOLS = Rows * Columns;
        symbols.longshipLoot = true;
        // The spots are part of the normal view: the free-play view has a board of its own.
        var spots = new GameObject("Spots", gameplay.transform).transform;
        for (var row = 0; row < Rows; row++)
            for (var col = 0; col < Columns; col++)
            {
                var spot = Spot(host, spots, "Spot" + (row * Columns + col), NorthwoodsBoardParts.PlaceAt(row, col), SpotSize, row, col);
                symbols.boardSpots.Add(spot);
                symbols.symbolPositions.Add(spot.transform);
                symbols.symbolStartPositions.Add(spot.transform);
            }
        foreach (var template in Templates(host)) symbols.symbolPrefabs.Add(template);
        symbols.symbols = openingBoard.ToList();
        var reveal = VeltoSounds.Get(host, VeltoSounds.RuneReveal);
        var hide = VeltoSounds.Get(host, VeltoSounds.RuneHide);
        // One player per reel, so the sounds overlap as the reels reveal one after the other.
        for (var i = 0; i < Columns; i++)
        {
            var player = board.AddComponent<AudioSource>();
            player.playOnAwake = false;
            player.volume = 0.4f;
            symbols.revealAudioSource.Add(player);
            if (reveal is not null) symbols.revealAudios.Add(reveal);
            if (hide is not null) symbols.revealHideAudios.Add(hide);
        }

        var paylines = NorthwoodsBoardParts.Paylines(host, board.transform, library);
        var sparkles = NorthwoodsBoardParts.Sparkles(board.transform);
        return new NorthwoodsBoard
        {
            root = board, game = game, symbols = symbols, paylines = paylines, frame = frame, freeplayFrame = freeFrame,
            gameplayGraphics = gameplay, freeplayGraphics = freeplay, sparkles = sparkles,
        };
    }

    /// <summary>The norse symbol templates by server name, in the catalogue's order (the free-games and bonus scatters last).</summary>
    public static IEnumerable<Prefab> Templates(EngineHost host)
    {
        var library = SpriteLibrary.Of(host);
        var chime = VeltoSounds.Get(host, VeltoSounds.LinePing);
        foreach (var name in GameCatalogue.NorseSymbols)
            yield return SymbolTemplate(name, LongshipArt.Symbol(name) is { } picture ? library.Get(picture) : null, chime);
    }

    /// <summary>
    /// A norse symbol: its picture as a child that the animations move, hidden until its reveal
    /// ("…_reveal" grows it in, "…_hide" shrinks it away, the bare name pulses it on a win).
    /// </summary>
    public static Prefab SymbolTemplate(string symbolName, Sprite? picture, AudioClip? win)
    {
        var rest = picture is null ? Vector3.One : new Vector3(NorthwoodsBoardParts.SymbolSize / picture.worldSize.X, NorthwoodsBoardParts.SymbolSize / picture.worldSize.Y, 1);
        var states = SymbolStates(symbolName, rest);
        return new Prefab(symbolName, _ =>
        {
            var go = new GameObject(symbolName);
            var look = NorthwoodsBoardParts.Sprite(go.transform, SymbolPicture, picture, NorthwoodsBoardParts.SymbolOrder);
            look.transform.localScale = Vector3.Zero;
            var symbol = go.AddComponent<NorthwoodsCatchSymbol>();
            symbol.symbolName = symbolName;
            symbol.symbolAudioSource = go.AddComponent<AudioSource>();
            symbol.symbolAudioSource.playOnAwake = false;
            symbol.symbolAudioSource.volume = 0.4f;
            symbol.mainAudio = win;
            symbol.anim = go.AddComponent<Animator>();
            symbol.anim.runtimeAnimatorController = states;
            return go;
        });
    }

    private static AnimatorController SymbolStates(string symbolName, Vector3 rest)
    {
        var states = new AnimatorController { name = symbolName };
        states.AddState(new AnimatorState(HiddenState, 1f, loop: true).Scale(SymbolPicture, Keyframe.At(0, Vector3.Zero)));
        states.AddState(new AnimatorState(symbolName + NorthwoodsCatchSymbol.RevealEnding, 0.4f)
            .Scale(SymbolPicture, Keyframe.At(0, Vector3.Zero, Ease.OutBack), Keyframe.At(0.3f, rest * 1.12f, Ease.InOutSine), Keyframe.At(0.4f, rest))
            .Rotation(SymbolPicture, Keyframe.At(0, -20f, Ease.OutCubic), Keyframe.At(0.3f, 0f)));
        states.AddState(new AnimatorState(symbolName + NorthwoodsCatchSymbol.HideEnding, 0.25f)
            .Scale(SymbolPicture, Keyframe.At(0, rest, Ease.InOutSine), Keyframe.At(0.25f, Vector3.Zero))
            .Rotation(SymbolPicture, Keyframe.At(0, 0f, Ease.InOutSine), Keyframe.At(0.25f, 20f)));
        states.AddState(new AnimatorState(symbolName, 0.75f, loop: true)
            .Scale(SymbolPicture, Keyframe.At(0, rest, Ease.InOutSine), Keyframe.At(0.375f, rest * 1.16f, Ease.InOutSine), Keyframe.At(0.75f, rest))
            .Rotation(SymbolPicture, Keyframe.At(0, 0f)));
        states.AddState(new AnimatorState(symbolName + NorthwoodsCatchSymbol.ComboEnding, 0.4f)
            .Scale(SymbolPicture, Keyframe.At(0, rest * 1.25f, Ease.OutCubic), Keyframe.At(0.4f, rest)));
        return states;
    }

    /// <summary>
    /// A shield spot: the shield, and a gold ring over it that flashes as a symbol comes or goes
    /// and pulses along a win. It answers to the grid's and the free-play board's state names.
    /// </summary>
    public static LongshipLootBoardSpot Spot(EngineHost host, Transform parent, string name, Vector3 at, float size, int row, int col)
    {
        var library = SpriteLibrary.Of(host);
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var shieldSprite = library.Get(LongshipArt.Spot);
        var shield = NorthwoodsBoardParts.Sprite(go.transform, "Shield", shieldSprite, SpotOrder);
        var rest = shieldSprite is null ? Vector3.One : new Vector3(size / shieldSprite.worldSize.X, size / shieldSprite.worldSize.Y, 1);
        shield.transform.localScale = rest;
        var glow = NorthwoodsBoardParts.Sprite(go.transform, "Glow", library.Get(LongshipArt.SpotGlow), SpotGlowOrder);
        glow.transform.localScale = rest;
        glow.blend = BlendMode.Additive;
        glow.color = Color.White.WithAlpha(0);
        var spot = go.AddComponent<LongshipLootBoardSpot>();
        spot.row = row;
        spot.col = col;
        spot.animator = go.AddComponent<Animator>();
        spot.animator.runtimeAnimatorController = SpotStates(rest);
        return spot;
    }

    private static AnimatorController SpotStates(Vector3 rest)
    {
        var states = new AnimatorController { name = "Spot" };
        states.AddState(new AnimatorState("Idle", 1f, loop: true).Fade("Glow", Keyframe.At(0, 0f)).Scale("Shield", Keyframe.At(0, rest)));
        AnimatorState Flash(string name) => new AnimatorState(name, 0.4f)
            .Fade("Glow", Keyframe.At(0, 0f, Ease.OutCubic), Keyframe.At(0.12f, 0.9f, Ease.InOutSine), Keyframe.At(0.4f, 0f))
            .Scale("Shield", Keyframe.At(0, rest, Ease.OutCubic), Keyframe.At(0.12f, rest * 1.06f, Ease.InOutSine), Keyframe.At(0.4f, rest));
        AnimatorState Pulse(string name) => new AnimatorState(name, 0.75f, loop: true)
            .Fade("Glow", Keyframe.At(0, 0.35f, Ease.InOutSine), Keyframe.At(0.375f, 1f, Ease.InOutSine), Keyframe.At(0.75f, 0.35f))
            .Scale("Shield", Keyframe.At(0, rest));
        states.AddState(Flash(LongshipLootBoardSpot.ReviewState));
        states.AddState(Flash(LongshipLootBoardSpot.RevealState));
        states.AddState(Pulse(LongshipLootBoardSpot.WinLineState));
        states.AddState(Pulse(LongshipLootBoardSpot.WinState));
        states.AddState(new AnimatorState(LongshipLootBoardSpot.HideState, 0.3f)
            .Fade("Glow", Keyframe.At(0, 0.4f, Ease.InOutSine), Keyframe.At(0.3f, 0f))
            .Scale("Shield", Keyframe.At(0, rest)));
        return states;
    }
}
