using System.Numerics;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Games.Northwoods;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>The reel board as built, for the game scene to wire and place.</summary>
public sealed class NorthwoodsBoard
{
    /// <summary>The board object "Board": its orientation components lay it out for portrait.</summary>
    public required GameObject root;
    public required OrientationControls.Game game;
    public required NorthwoodsCatchSymbolController symbols;
    public required PaylineController paylines;
    /// <summary>The wooden frame of normal play; the board's background and the symbols' mask.</summary>
    public required SpriteRenderer frame;
    /// <summary>The lamp-lit frame shown instead during free play, with a mask of its own.</summary>
    public required SpriteRenderer freeplayFrame;
    public required GameObject gameplayGraphics;
    public required GameObject freeplayGraphics;
    public required ParticleSystem sparkles;
    /// <summary>Removes symbols that fell off the board (the fishing board's only).</summary>
    public FallenSymbolTrigger? fallenSymbolTrigger;
}

/// <summary>
/// Builds the fishing game's reel board in world units, centred on its parent: the frame, the
/// five by three wells, the symbol grid with one template per server symbol, the nine win lines
/// as glowing polylines in their colours, the prize text on its three anchors, the trigger that
/// removes fallen symbols and the sparkles of a win. Pictures come from the game's atlas; without
/// it the board still works, drawn without pictures.
/// </summary>
public static class NorthwoodsBoardParts
{
    public const int Rows = 3;
    public const int Columns = 5;
    /// <summary>World units from one well to the next.</summary>
    public const float Cell = 1.76f;
    /// <summary>The frame reaches this far beyond the wells on every side.</summary>
    public const float FrameMargin = 0.55f;
    /// <summary>New symbols are made this far above their places, out of sight above the board.</summary>
    public const float StartHeight = Rows * Cell + 1f;
    public const float SymbolSize = 1.6f;
    public const float LineWidth = 0.07f;

    // Drawing order on the board: frame, wells, symbols (masked), lines, prize text, sparkles.
    public const int FrameOrder = 0;
    public const int CellsOrder = 1;
    public const int SymbolOrder = 5;
    public const int LineGlowOrder = 8;
    public const int LineOrder = 9;
    public const int PrizeOrder = 12;
    public const int SparkleOrder = 14;

    /// <summary>The win lines as the row taken on each reel (row 0 the top), by line index; the house pays the same lines.</summary>
    public static readonly int[][] Lines =
    {
        new[] { 1, 1, 1, 1, 1 },
        new[] { 0, 0, 0, 0, 0 },
        new[] { 2, 2, 2, 2, 2 },
        new[] { 0, 1, 2, 1, 0 },
        new[] { 2, 1, 0, 1, 2 },
        new[] { 2, 2, 1, 0, 0 },
        new[] { 0, 0, 1, 2, 2 },
        new[] { 1, 0, 0, 0, 1 },
        new[] { 1, 2, 2, 2, 1 },
    };

    public static readonly Vector2 BoardSize = new(Columns * Cell + 2 * FrameMargin, Rows * Cell + 2 * FrameMargin);

    /// <summary>The centre of a grid place in the board's units.</summary>
    public static Vector3 PlaceAt(int row, int col) => new((col - (Columns - 1) / 2f) * Cell, ((Rows - 1) / 2f - row) * Cell, 0);

    /// <param name="luckyLure">The player's lucky lure (one of nine) stands in for the free-games symbol.</param>
    /// <param name="symbolNames">The server's symbol names the board has templates for (the fishing game's by default).</param>
    /// <param name="symbolPicture">The picture name of a server symbol (the fishing game's by default).</param>
    public static NorthwoodsBoard Build(EngineHost host, Transform? parent, IReadOnlyList<string> openingBoard, bool luckyLure = false,
        IReadOnlyList<string>? symbolNames = null, Func<string, string?>? symbolPicture = null)
    {
        var library = SpriteLibrary.Of(host);
        var board = new GameObject("Board", parent);
        var size = BoardSize;

        var gameplay = new GameObject("GameplayGraphics", board.transform);
        var frame = Sprite(gameplay.transform, "Frame", library.Get(NorthwoodsArt.BoardFrame), FrameOrder);
        frame.drawMode = SpriteDrawMode.Sliced;
        frame.size = size;
        var freeplay = new GameObject("FreeplayGraphics", board.transform);
        var freeFrame = Sprite(freeplay.transform, "FreeplayFrame", library.Get(NorthwoodsArt.BoardFrame), FrameOrder);
        freeFrame.drawMode = SpriteDrawMode.Sliced;
        freeFrame.size = size;
        freeFrame.color = Palette.Gold;
        freeplay.SetActive(false);

        var wells = Sprite(board.transform, "Cells", library.Get(NorthwoodsArt.BoardCell), CellsOrder);
        wells.drawMode = SpriteDrawMode.Tiled;
        wells.size = new Vector2(Columns * Cell, Rows * Cell);

        var game = board.AddComponent<OrientationControls.Game>();
        game.SymbolOrderInLayer = SymbolOrder;
        game.FreePlaySpriteRenderer = freeFrame;
        board.AddComponent<OrientationControls.Scale>();
        board.AddComponent<OrientationControls.SnapToCamera>().Self = frame;

        var symbols = board.AddComponent<NorthwoodsCatchSymbolController>();
        symbols.MAX_ROWS = Rows;
        symbols.MAX_COLS = Columns;
        symbols.MAX_SYMBOLS = Rows * Columns;
        var places = new GameObject("Places", board.transform).transform;
        for (var row = 0; row < Rows; row++)
            for (var col = 0; col < Columns; col++)
            {
                var i = row * Columns + col;
                var place = new GameObject("Place" + i, places).transform;
                place.localPosition = PlaceAt(row, col);
                symbols.symbolPositions.Add(place);
                var start = new GameObject("Start" + i, places).transform;
                start.localPosition = PlaceAt(row, col) + new Vector3(0, StartHeight, 0);
                symbols.symbolStartPositions.Add(start);
            }
        var landing = VeltoSounds.Get(host, VeltoSounds.Splash);
        foreach (var name in symbolNames ?? GameCatalogue.ReelSymbols)
        {
            var picture = (symbolPicture ?? NorthwoodsArt.Symbol)(name) is { } n ? library.Get(n) : null;
            symbols.symbolPrefabs.Add(SymbolTemplate(name, picture, landing));
        }
        symbols.symbols = openingBoard.ToList();
        symbols.luckyLure = luckyLure;
        if (luckyLure)
            for (var i = 0; i < NorthwoodsArt.LureCount; i++)
                symbols.luckyLures.Add(SymbolTemplate("lure" + i, library.Get(NorthwoodsArt.Lure(i)!), landing));
        var whoosh = board.AddComponent<AudioSource>();
        whoosh.playOnAwake = false;
        whoosh.volume = 0.4f;
        whoosh.clip = VeltoSounds.Get(host, VeltoSounds.JumpOff);
        symbols.jumpOffAudioSource = whoosh;

        var trigger = new GameObject("FallenSymbolTrigger", board.transform);
        trigger.transform.localPosition = new Vector3(0, -(size.Y / 2 + Cell * 1.5f), 0);
        trigger.AddComponent<BoxCollider2D>().size = new Vector2(size.X * 2, Cell);
        trigger.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var fallen = trigger.AddComponent<FallenSymbolTrigger>();

        var paylines = Paylines(host, board.transform, library);
        var sparkles = Sparkles(board.transform);
        return new NorthwoodsBoard
        {
            root = board, game = game, symbols = symbols, paylines = paylines, frame = frame, freeplayFrame = freeFrame,
            gameplayGraphics = gameplay, freeplayGraphics = freeplay, sparkles = sparkles, fallenSymbolTrigger = fallen,
        };
    }

    internal static SpriteRenderer Sprite(Transform parent, string name, Sprite? sprite, int order)
    {
        var r = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// One symbol: the body that falls (gravity off until it is pushed), its trigger box, its
    /// sounds, and the picture as a child that the animations move, so the body stays on its place.
    /// </summary>
    public static Prefab SymbolTemplate(string symbolName, Sprite? picture, AudioClip? landing)
    {
        var rest = picture is null ? Vector3.One : new Vector3(SymbolSize / picture.worldSize.X, SymbolSize / picture.worldSize.Y, 1);
        // Every copy plays the same states, so they are made once for the template.
        var states = SymbolStates(symbolName, rest);
        return new Prefab(symbolName, _ =>
        {
            var go = new GameObject(symbolName);
            var body = go.AddComponent<Rigidbody2D>();
            body.gravityScale = 0;
            body.constraints = NorthwoodsCatchSymbol.Falling;
            go.AddComponent<BoxCollider2D>().size = new Vector2(SymbolSize, SymbolSize);
            var look = Sprite(go.transform, Picture, picture, SymbolOrder);
            look.transform.localScale = rest;
            var symbol = go.AddComponent<NorthwoodsCatchSymbol>();
            symbol.symbolName = symbolName;
            symbol.symbolAudioSource = go.AddComponent<AudioSource>();
            symbol.symbolAudioSource.playOnAwake = false;
            symbol.symbolAudioSource.volume = 0.5f;
            symbol.reelAudio = landing;
            symbol.anim = go.AddComponent<Animator>();
            symbol.anim.runtimeAnimatorController = states;
            return go;
        });
    }

    private const string Picture = "Picture";

    /// <summary>Resting, the win pulse named after the symbol, the shake while a round is asked for, and the bob on landing.</summary>
    private static AnimatorController SymbolStates(string symbolName, Vector3 rest)
    {
        var states = new AnimatorController { name = symbolName };
        states.AddState(new AnimatorState("Idle", 1f, loop: true).Scale(Picture, Keyframe.At(0, rest)).Rotation(Picture, Keyframe.At(0, 0f)));
        states.AddState(new AnimatorState(symbolName, 0.75f, loop: true)
            .Scale(Picture, Keyframe.At(0, rest, Ease.InOutSine), Keyframe.At(0.375f, rest * 1.16f, Ease.InOutSine), Keyframe.At(0.75f, rest))
            .Rotation(Picture, Keyframe.At(0, 0f, Ease.InOutSine), Keyframe.At(0.19f, 5f, Ease.InOutSine), Keyframe.At(0.56f, -5f, Ease.InOutSine), Keyframe.At(0.75f, 0f)));
        states.AddState(new AnimatorState(NorthwoodsCatchSymbol.ShakeState, 0.24f, loop: true)
            .Scale(Picture, Keyframe.At(0, rest))
            .Rotation(Picture, Keyframe.At(0, 0f, Ease.InOutSine), Keyframe.At(0.06f, 7f, Ease.InOutSine), Keyframe.At(0.18f, -7f, Ease.InOutSine), Keyframe.At(0.24f, 0f)));
        var squash = new Vector3(rest.X * 1.08f, rest.Y * 0.86f, 1);
        var stretch = new Vector3(rest.X * 0.96f, rest.Y * 1.06f, 1);
        states.AddState(new AnimatorState(NorthwoodsCatchSymbol.LandState, 0.3f)
            .Scale(Picture, Keyframe.At(0, squash, Ease.OutCubic), Keyframe.At(0.12f, stretch, Ease.InOutSine), Keyframe.At(0.3f, rest))
            .Rotation(Picture, Keyframe.At(0, 0f)));
        return states;
    }

    internal static PaylineController Paylines(EngineHost host, Transform board, SpriteLibrary library)
    {
        var holder = new GameObject("Paylines", board);
        var controller = holder.AddComponent<PaylineController>();
        var glow = library.Get(NorthwoodsArt.LineGlow);
        var left = -Columns * Cell / 2 - FrameMargin * 0.5f;
        var right = -left;
        for (var line = 0; line < Lines.Length; line++)
        {
            var rows = Lines[line];
            var points = new List<Vector3> { new(left, PlaceAt(rows[0], 0).Y, 0) };
            for (var col = 0; col < Columns; col++) points.Add(PlaceAt(rows[col], col));
            points.Add(new Vector3(right, PlaceAt(rows[^1], Columns - 1).Y, 0));
            controller.paylines.Add(Payline(holder.transform, line, points, glow));
        }

        // The prize text starts where each line starts: at the left edge, bottom, middle and top row.
        for (var anchor = 0; anchor < Rows; anchor++)
        {
            var at = new GameObject("TextPosition" + anchor, holder.transform).transform;
            at.localPosition = new Vector3(left + 0.35f, PlaceAt(Rows - 1 - anchor, 0).Y, 0);
            controller.TextPositions.Add(at);
        }
        var canvas = UI.Canvas("PaylineText", RenderMode.WorldSpace, PrizeOrder);
        canvas.transform.SetParent(holder.transform, false);
        canvas.rectTransform.sizeDelta = new Vector2(170, 70);
        canvas.transform.localScale = new Vector3(PrizeScale, PrizeScale, 1);
        canvas.transform.localPosition = controller.TextPositions[1].localPosition;
        var back = canvas.gameObject.AddComponent<Image>();
        back.color = Palette.Background.WithAlpha(0.86f);
        back.cornerRadius = 35;
        back.borderColor = Palette.Gold;
        back.borderWidth = 3;
        back.raycastTarget = false;
        var text = canvas.gameObject.AddComponent<Label>();
        text.fontSize = 46;
        text.bold = true;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Palette.Gold;
        text.richText = false;
        text.enableWordWrapping = false;
        controller.paylineText = text;
        controller.paylineTextBack = back;
        var pop = canvas.gameObject.AddComponent<Animator>();
        var rest = new Vector3(PrizeScale, PrizeScale, 1);
        pop.AddState(new AnimatorState(PaylineController.PopState, 0.4f)
            .Scale(Keyframe.At(0, rest * 0.5f, Ease.OutBack), Keyframe.At(0.28f, rest * 1.08f, Ease.InOutSine), Keyframe.At(0.4f, rest)));
        controller.paylineTextAnimator = pop;

        var ping = holder.AddComponent<AudioSource>();
        ping.playOnAwake = false;
        ping.volume = 0.35f;
        ping.clip = VeltoSounds.Get(host, VeltoSounds.LinePing);
        controller.lineAudioSource = ping;
        return controller;
    }

    /// <summary>World units per canvas unit of the prize text.</summary>
    public const float PrizeScale = 0.01f;

    /// <summary>A win line: a soft band in the line's colour along each piece, and a bright core over it.</summary>
    private static GameObject Payline(Transform parent, int index, IReadOnlyList<Vector3> points, Sprite? glow)
    {
        var colour = NorthwoodsArt.LineColour(index);
        var line = new GameObject("Payline" + index, parent);
        var core = line.AddComponent<LineRenderer>();
        core.useWorldSpace = false;
        core.SetPositions(points);
        core.widthMultiplier = LineWidth;
        core.color = Color.Lerp(colour, Palette.Text, 0.35f);
        core.sortingOrder = LineOrder;
        if (glow is not null)
        {
            for (var i = 0; i + 1 < points.Count; i++)
            {
                var a = points[i];
                var b = points[i + 1];
                var piece = Sprite(line.transform, "Glow" + i, glow, LineGlowOrder);
                piece.color = colour;
                piece.blend = BlendMode.Additive;
                var along = b - a;
                var length = along.Length();
                piece.transform.localPosition = (a + b) / 2;
                piece.transform.localRotationZ = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
                // The band's soft ends overlap at each bend, so the line reads as one.
                piece.transform.localScale = new Vector3((length + 0.5f) / glow.worldSize.X, 1.3f, 1);
            }
        }
        line.SetActive(false);
        return line;
    }

    internal static ParticleSystem Sparkles(Transform board)
    {
        var go = new GameObject("Sparkles", board);
        var p = go.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        p.shapeType = ParticleSystemShapeType.Circle;
        p.radius = 0.55f;
        p.startSpeed = new MinMax(1.5f, 4.5f);
        p.startLifetime = new MinMax(0.5f, 1.2f);
        p.startSize = new MinMax(0.06f, 0.17f);
        p.startColor = Palette.Gold;
        p.colorOverLifetime = new Gradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0)));
        p.sizeOverLifetime = t => 1f - 0.6f * t;
        p.gravityModifier = 0.35f;
        p.maxParticles = 400;
        p.sortingOrder = SparkleOrder;
        return p;
    }
}
