/*
 * Assembles the puzzle board and the trail as object trees in code and hands back the components
 * that drive them. PuzzleParts.Build splits its work between two objects: what is seen goes under
 * the canvas, while the client, the controller and the audio sources go on the holder passed in.
 * It fills the controller's fields as each part comes into being, so the controller is complete
 * only when Build returns. Placing the returned root is left to the caller. TrailParts.Build works
 * alone: it gives the trail its path first, then asks the trail itself where each landmark
 * belongs.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Games.PrizeVoyage;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>The journey game's puzzle board as built, for the scene to wire and lay out.</summary>
public sealed class PuzzleBoardView
{
    public required RectTransform root;
    public required PuzzleController controller;
    public required PuzzleComms comms;
    public required PuzzleZoom zoom;
}

/// <summary>
/// Builds the journey game's shared puzzle board under the game canvas: a framed panel of three
/// by three pieces (the picture under covers that fade as pieces are found, each found piece
/// marked with the initial of its finder), the ×4 badge of a cleared board, the zoom states that
/// carry it over the reel board for a roll, its sounds, the fireworks over the reel board, and
/// the puzzle client with its controller.
/// </summary>
public static class PuzzleParts
{
    /// <summary>
    /// Serves both as the length of the two zoom states and as the divisor that turns their time
    /// into a 0 to 1 fraction, so changing it here keeps the two in step.
    /// </summary>
    public const float ZoomSeconds = 0.6f;
    public const float PieceGap = 4f;
    public const float Margin = 8f;

    public static PuzzleBoardView Build(EngineHost host, Transform canvas, GameObject holder, TournamentComms tournament, Core.CoreComms core, NorthwoodsBoard board)
    {
        var library = SpriteLibrary.Of(host);
        var root = UI.Create("Puzzle", canvas).Rect();
        var inner = UI.Panel(root, "PuzzleBoard", Palette.Panel, Palette.CornerRadius);
        inner.borderColor = Palette.Gold;
        inner.borderWidth = 2;
        inner.shadowColor = Palette.Shadow;
        inner.Rect().Stretch();

        var grid = UI.Create("Pieces", inner.transform);
        grid.Rect().Stretch(Margin, Margin, Margin, Margin);
        // The client and the controller point at each other, so both components have to exist
        // before the second link, puzzleController, can be set.
        var comms = holder.AddComponent<PuzzleComms>();
        comms.coreComms = core;
        comms.tournamentComms = tournament;
        var controller = holder.AddComponent<PuzzleController>();
        controller.puzzleComms = comms;
        controller.symbolController = board.symbols;
        comms.puzzleController = controller;

        // One source on the holder is shared by all the pieces; each piece only gets its own
        // references to the two clips.
        var ticks = holder.AddComponent<AudioSource>();
        ticks.playOnAwake = false;
        ticks.volume = 0.35f;
        var covered = VeltoSounds.Get(host, VeltoSounds.TileTick);
        var found = VeltoSounds.Get(host, VeltoSounds.TileTickFound);
        var side = JourneyArt.PuzzleSide;
        for (var i = 0; i < side * side; i++)
        {
            // Pieces are numbered row by row from the top left, which is also the order in which
            // they join controller.pieces.
            var (col, row) = (i % side, i / side);
            var cell = UI.Create("Piece" + i, grid.transform).Rect();
            // Each cell is a third of the grid, less the gaps between them.
            var lo = new Vector2(col / (float)side, 1 - (row + 1) / (float)side);
            // Anchors grow upwards while rows count downwards, hence the 1 minus. With a side of
            // 3, piece 5 is column 2, row 1, and spans x from 0.667 to 1 and y from 0.333 to
            // 0.667.
            var hi = new Vector2((col + 1) / (float)side, 1 - row / (float)side);
            // The negative size takes 4 units off the anchored span around its centre, so each
            // edge moves in by 2 and neighbours end up 4 apart.
            cell.Set(lo, hi, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-PieceGap, -PieceGap));
            var picture = UI.Image(cell, "Picture", library.Get(JourneyArt.Piece(i)));
            picture.Rect().Stretch();
            picture.raycastTarget = false;
            var cover = UI.Image(cell, "Cover", library.Get(JourneyArt.Cover));
            cover.Rect().Stretch();
            cover.raycastTarget = false;
            // Without a cover picture the plain tint still hides the piece beneath it.
            if (cover.sprite is null) cover.color = Palette.PanelRaised;
            var mark = UI.Panel(cell, "Finder", Palette.Background.WithAlpha(0.8f), 12f, border: false);
            mark.Rect().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-3, 3), new Vector2(24, 24));
            var initial = UI.Label(mark.transform, "", TypeScale.Fine, TextAnchor.MiddleCenter, Palette.Gold, "FinderText");
            initial.bold = true;
            // The finder's initial is shown literally, so a character such as "<" is not read as
            // markup.
            initial.richText = false;
            initial.Rect().Stretch();
            mark.gameObject.SetActive(false);

            var piece = cell.gameObject.AddComponent<PuzzlePiece>();
            // Piece names count from 1 while the object names count from 0: "Piece0" holds
            // "piece1". The same name keys the animator state below, so the two must stay equal.
            piece.pieceName = "piece" + (i + 1);
            piece.background = cover;
            piece.ownerMark = initial;
            piece.pieceAudioSource = ticks;
            piece.revealedSound = found;
            piece.unrevealedSound = covered;
            var anim = cell.gameObject.AddComponent<Animator>();
            anim.AddState(new AnimatorState(piece.pieceName, 0.5f)
                .Scale("Picture", Keyframe.At(0, new Vector3(0.8f, 0.8f, 1), Ease.OutBack), Keyframe.At(0.5f, Vector3.One)));
            piece.animator = anim;
            controller.pieces.Add(piece);
        }

        var badge = UI.Image(inner.transform, "Multiplier", null, new Vector2(72, 72));
        badge.With(JourneyArt.Cleared, Palette.Gold);
        badge.raycastTarget = false;
        // The badge's centre lies 10 units inside the top right corner, so at 72 units wide it
        // overhangs the panel by 26 on both edges.
        badge.Rect().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-10, -10), new Vector2(72, 72));
        var pop = badge.gameObject.AddComponent<Animator>();
        // The badge grows from nothing to a quarter over its size at 0.45 seconds, then settles at
        // full size at 0.7, where the state ends.
        pop.AddState(new AnimatorState(PuzzleController.ClearedState, 0.7f)
            .Scale(Keyframe.At(0, Vector3.Zero, Ease.OutBack), Keyframe.At(0.45f, new Vector3(1.25f, 1.25f, 1), Ease.InOutSine), Keyframe.At(0.7f, Vector3.One)));
        controller.multiplier = badge.gameObject;

        // The root keeps the resting place that the scene lays out, and the inner panel is handed
        // over separately as the part to zoom, with the reel board's frame as the third rect.
        var zoom = root.gameObject.AddComponent<PuzzleZoom>();
        zoom.resting = root;
        zoom.zoomed = inner.Rect();
        zoom.boardFrame = board.frame;
        var animator = root.gameObject.AddComponent<Animator>();
        // At rest until a roll zooms it in.
        animator.AddState(new AnimatorState("Rest", 1f, loop: true).Track(_ => zoom.amount = 0));
        // The amount runs from 0 at rest to 1 over the reel board. The clamp holds it at 1 if the
        // time passes the state's end, and the ease makes it start fast and slow down.
        controller.zoomIn = animator.AddState(new AnimatorState(PuzzleController.ZoomInState, ZoomSeconds)
            .Track(t => zoom.amount = Ease.OutCubic(Math.Clamp(t / ZoomSeconds, 0, 1))));
        // Runs the other way, from 1 back to 0, the value that the rest state holds, so going from
        // here to rest causes no jump.
        controller.zoomOut = animator.AddState(new AnimatorState(PuzzleController.ZoomOutState, ZoomSeconds)
            .Track(t => zoom.amount = 1 - Ease.InOutCubic(Math.Clamp(t / ZoomSeconds, 0, 1))));
        controller.puzzleAnimator = animator;

        var sounds = holder.AddComponent<AudioSource>();
        sounds.playOnAwake = false;
        sounds.volume = 0.5f;
        controller.puzzleAudioSource = sounds;
        controller.zoom = VeltoSounds.Get(host, VeltoSounds.PuzzleZoom);
        controller.newReveal = VeltoSounds.Get(host, VeltoSounds.PuzzleReveal);
        // The fireworks hang under the reel board's root rather than the puzzle's, so the zoom
        // does not carry them along.
        controller.fireworks = Fireworks(board.root.transform);
        return new PuzzleBoardView { root = root, controller = controller, comms = comms, zoom = zoom };
    }

    /// <summary>Bursts of gold and pink over the reel board when the puzzle is cleared.</summary>
    private static ParticleSystem Fireworks(Transform board)
    {
        var p = new GameObject("Fireworks", board).AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        p.duration = 2f;
        p.shapeType = ParticleSystemShapeType.Circle;
        p.radius = 3f;
        p.startSpeed = new MinMax(2f, 6f);
        p.startLifetime = new MinMax(0.8f, 1.6f);
        p.startSize = new MinMax(0.08f, 0.2f);
        p.startColor = Palette.Gold;
        p.colorOverLifetime = new Gradient((0f, Color.White), (0.5f, Palette.Primary), (1f, Palette.Primary.WithAlpha(0)));
        p.gravityModifier = 0.4f;
        p.maxParticles = 600;
        p.sortingOrder = NorthwoodsBoardParts.SparkleOrder;
        // Five bursts of 90 make 450 particles, which stays under the cap of 600 even if none has
        // died yet. The last one starts at 1.5 seconds, inside the 2 second duration.
        foreach (var at in new[] { 0f, 0.35f, 0.7f, 1.1f, 1.5f }) p.bursts.Add(new ParticleBurst(at, 90));
        return p;
    }
}

/// <summary>Builds the journey game's trail: the chart strip, the four landmarks at the quarter stops and the traveller's boat.</summary>
public static class TrailParts
{
    public static readonly Vector2 LandmarkSize = new(40, 40);
    public static readonly Vector2 TravellerSize = new(40, 40);

    public static JourneyTrail Build(EngineHost host, Transform canvas)
    {
        var strip = UI.Image(canvas, "Trail", null, JourneyArt.TrailSize);
        strip.With(JourneyArt.Trail, Palette.Panel, sliced: false);
        strip.preserveAspect = false;
        strip.raycastTarget = false;
        var trail = strip.gameObject.AddComponent<JourneyTrail>();
        // The path and its size are set before the loop below, which already calls PointAt on this
        // trail.
        trail.path = JourneyArt.TrailPath.ToList();
        trail.pathSize = JourneyArt.TrailSize;
        trail.landmarkDim = Color.White.WithAlpha(0.45f);
        trail.landmarkLit = Color.White;
        var library = SpriteLibrary.Of(host);
        for (var i = 0; i < JourneyArt.Stops.Length; i++)
        {
            var p = trail.PointAt(JourneyArt.Stops[i]);
            var mark = UI.Image(strip.transform, "Landmark" + i, library.Get(JourneyArt.Landmark(i)), LandmarkSize);
            // Path points are measured from the top left with y downwards, so y is flipped. A
            // point halfway along and a quarter of the way down gets the anchor (0.5, 0.75). As
            // fractions, the anchors keep the landmarks on the path when the strip is stretched.
            var anchor = new Vector2(p.X / JourneyArt.TrailSize.X, 1 - p.Y / JourneyArt.TrailSize.Y);
            // Raised 16 units so that the landmark stands above its stop instead of covering it.
            mark.Rect().Set(anchor, anchor, new Vector2(0.5f, 0.5f), new Vector2(0, 16), LandmarkSize);
            mark.raycastTarget = false;
            trail.landmarks.Add(mark);
        }
        var boat = UI.Image(strip.transform, "Traveller", library.Get(JourneyArt.Traveller), TravellerSize);
        // The pivot is a quarter of the way up, so the point placed on the path is 10 units above
        // the bottom edge of the 40 unit picture. The left middle is only a starting place.
        boat.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.25f), Vector2.Zero, TravellerSize);
        boat.raycastTarget = false;
        trail.traveller = boat.Rect();
        var step = strip.gameObject.AddComponent<AudioSource>();
        step.playOnAwake = false;
        step.volume = 0.4f;
        step.clip = VeltoSounds.Get(host, VeltoSounds.TrailStep);
        trail.stepAudioSource = step;
        return trail;
    }
}
