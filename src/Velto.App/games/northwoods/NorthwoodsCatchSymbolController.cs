using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velto.App.Core;
using Velto.App.Games.Longship;
using Velto.Engine;

namespace Velto.App.Games.Northwoods;

/// <summary>
/// The symbol grid of the fishing reel game: one symbol per grid place from the symbol names of
/// a spin, created above its place and dropped onto the board reel by reel under the 2-D
/// physics; old symbols jump off the board and fall out of it (the fallen-symbol trigger below
/// the board removes them), shake while a round is requested and play their win animations.
/// Places are numbered row by row: place = row × <see cref="MAX_COLS"/> + column.
/// In the norse look (<see cref="longshipLoot"/>) the symbols are made on fixed shield spots
/// instead and come and go by their reveal and hide animations, with the spots flashing and the
/// reveal sounds playing. With <see cref="useSymbols"/> off every operation does nothing. With
/// reduced motion the fishing symbols land on their places at the moment they would drop, and the
/// old ones go at the moment they would jump off, reel by reel in the same rhythm.
/// </summary>
public class NorthwoodsCatchSymbolController : Component
{
    /// <summary>Push that sends a new symbol down onto its place.</summary>
    public const float DropPush = 1000f;
    /// <summary>Push that makes an old symbol jump before it falls off the board.</summary>
    public const float JumpPush = 350f;
    /// <summary>Gravity scale of a symbol leaving the board.</summary>
    public const float FallGravityScale = 5f;
    /// <summary>Seconds between two symbols of a reel, and between two reels.</summary>
    public const float SymbolStep = 0.015f;
    public const float ReelStep = 0.25f;
    /// <summary>Seconds after the jump-off at which the old symbols are removed, fallen or not.</summary>
    public const float RemoveOldAfter = 3f;
    public const float OpeningWait = 1f;

    /// <summary>One template per symbol kind, named by the symbol's server name (the free-games symbol is "fs").</summary>
    public List<Prefab> symbolPrefabs = new();
    /// <summary>Where each grid place sits on the board.</summary>
    public List<Transform> symbolPositions = new();
    /// <summary>Where the symbol of each place is created, above the place.</summary>
    public List<Transform> symbolStartPositions = new();
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int MAX_ROWS = 3;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int MAX_COLS = 5;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int MAX_SYMBOLS = 15;
    /// <summary>The symbols on show by place.</summary>
    public List<NorthwoodsCatchSymbol?> displayedSymbolsList = new();
    public NorthwoodsCatchSymbol?[,] newSymbolsTable = new NorthwoodsCatchSymbol?[0, 0];
    public NorthwoodsCatchSymbol?[,] displayedSymbolsTable = new NorthwoodsCatchSymbol?[0, 0];
    /// <summary>Symbol names by place; the scene's value is the board shown when the game opens.</summary>
    public List<string> symbols = new();
    /// <summary>Scene setting: the free-games symbol is replaced by the player's lucky lure.</summary>
    public bool luckyLure;
    public Prefab? selectedLure;
    /// <summary>The lures by lure number 0 to 8.</summary>
    public List<Prefab> luckyLures = new();
    public bool useSymbols = true;
    /// <summary>A whoosh as the old symbols jump off the board (may be absent).</summary>
    public AudioSource? jumpOffAudioSource;
    /// <summary>Norse look: fixed board spots and reveal/hide animations instead of falling.</summary>
    public bool longshipLoot;
    /// <summary>Norse look: one spot per place.</summary>
    public List<LongshipLootBoardSpot> boardSpots = new();
    /// <summary>Norse look: the players of the reveal sounds, and one clip per player for revealing and for hiding.</summary>
    public List<AudioSource> revealAudioSource = new();
    public List<AudioClip> revealHideAudios = new();
    public List<AudioClip> revealAudios = new();

    /// <summary>Norse look: seconds between two reveal sounds, and between two hide sounds.</summary>
    public const float RevealSoundStep = 0.25f;
    public const float HideSoundStep = 0.15f;

    /// <summary>The free-games symbol, the one a lucky lure replaces.</summary>
    public const string FreeGamesSymbol = "fs";

    protected override void Awake()
    {
        newSymbolsTable = new NorthwoodsCatchSymbol?[MAX_ROWS, MAX_COLS];
        displayedSymbolsTable = new NorthwoodsCatchSymbol?[MAX_ROWS, MAX_COLS];
        if (luckyLure) SetLuckyLure();
        if (!longshipLoot) return;
        // The norse board opens with the scene's symbols revealed on it.
        SetNewSymbols(symbols.ToList());
        MoveSymbolsOn();
    }

    /// <summary>Called by the game frame once the player's data is in: the opening board drops in (fishing look).</summary>
    public void InitSymbols()
    {
        if (!useSymbols || longshipLoot) return;
        StartRoutine(SymbolsAtStart());
    }

    /// <summary>The stored lure, or one chosen at random when none is stored or the stored number is no lure.</summary>
    public void SetLuckyLure()
    {
        if (!useSymbols) return;
        var number = -1;
        if (PlayerPrefs.HasKey(PreferenceKeys.LuckyLure))
        {
            number = PlayerPrefs.GetInt(PreferenceKeys.LuckyLure, -1);
            if (number < 0 || number >= luckyLures.Count)
            {
                Debug.LogWarning(name + " :: stored lure " + number.ToString(CultureInfo.InvariantCulture) + " is not a lure; choosing one");
                number = -1;
            }
        }
        if (number < 0) number = Rng.Range(0, luckyLures.Count);
        selectedLure = number < luckyLures.Count ? luckyLures[number] : null;
    }

    private IEnumerator SymbolsAtStart()
    {
        foreach (var decoration in displayedSymbolsList.ToArray())
        {
            if (NorthwoodsCatchSymbol.Alive(decoration) && Motion.reduced) GameObject.Destroy(decoration!.gameObject);
            else if (NorthwoodsCatchSymbol.Alive(decoration) && decoration!.rigidbody is { } body)
            {
                body.gravityScale = FallGravityScale;
                body.AddForce(Vector2.UnitY * JumpPush);
            }
            yield return Wait.Seconds(SymbolStep);
        }
        SetNewSymbols(symbols.ToList());
        yield return Wait.Seconds(OpeningWait);
        MoveSymbolsOn();
    }

    // New symbols ------------------------------------------------------------------------------

    /// <summary>
    /// Creates the symbols of a spin above their places, ready to fall (norse look: on their
    /// spots, waiting for their reveal); a name without a template leaves its place empty.
    /// </summary>
    public void SetNewSymbols(IReadOnlyList<string> names)
    {
        if (!useSymbols) return;
        // Norse symbols stay on their spots once hidden: the hidden board goes as the new one is made.
        if (longshipLoot)
            foreach (var old in displayedSymbolsList)
                if (NorthwoodsCatchSymbol.Alive(old)) GameObject.Destroy(old!.gameObject);
        displayedSymbolsList = Enumerable.Repeat<NorthwoodsCatchSymbol?>(null, MAX_SYMBOLS).ToList();
        symbols = Enumerable.Repeat("", MAX_SYMBOLS).ToList();
        for (var i = 0; i < MAX_SYMBOLS; i++)
        {
            var wanted = i < names.Count ? names[i] ?? "" : "";
            var template = Template(wanted);
            if (template is null)
            {
                Debug.LogWarning(name + " :: no symbol named '" + wanted + "' for place " + i.ToString(CultureInfo.InvariantCulture) + "; the place stays empty");
                continue;
            }
            symbols[i] = wanted;
            if (i >= symbolStartPositions.Count || i >= symbolPositions.Count) continue;
            var symbol = Create(template, symbolStartPositions[i]);
            if (symbol is null) continue;
            if (longshipLoot)
            {
                symbol.boardPosition = symbolPositions[i];
                displayedSymbolsList[i] = symbol;
                continue;
            }
            symbol.boardPosition = symbolPositions[i];
            symbol.canMove = true;
            if (symbol.rigidbody is not null) symbol.rigidbody.constraints = NorthwoodsCatchSymbol.Falling;
            Debug.Log(symbol.symbolName + " SET CAN MOVE");
            displayedSymbolsList[i] = symbol;
        }
        newSymbolsTable = Grid(displayedSymbolsList);
    }

    /// <summary>The template of a symbol name, the lucky lure standing in for the free-games symbol.</summary>
    private Prefab? Template(string symbolName)
    {
        if (symbolName.Length == 0) return null;
        var template = symbolPrefabs.FirstOrDefault(p => p.name == symbolName);
        if (template is not null && luckyLure && !longshipLoot && template.name == FreeGamesSymbol && selectedLure is not null) return selectedLure;
        return template;
    }

    private static NorthwoodsCatchSymbol? Create(Prefab template, Transform at)
    {
        var go = GameObject.Instantiate(template);
        go.transform.position = at.position;
        go.transform.localRotationZ = 0;
        var symbol = go.GetComponent<NorthwoodsCatchSymbol>();
        if (symbol is null)
        {
            Debug.LogWarning("NorthwoodsCatchSymbolController :: template '" + template.name + "' makes no symbol");
            GameObject.Destroy(go);
        }
        return symbol;
    }

    private NorthwoodsCatchSymbol?[,] Grid(IReadOnlyList<NorthwoodsCatchSymbol?> byPlace)
    {
        var grid = new NorthwoodsCatchSymbol?[MAX_ROWS, MAX_COLS];
        for (var row = 0; row < MAX_ROWS; row++)
            for (var col = 0; col < MAX_COLS; col++)
            {
                var i = row * MAX_COLS + col;
                grid[row, col] = i < byPlace.Count ? byPlace[i] : null;
            }
        return grid;
    }

    /// <summary>Creates the symbol named <c>symbols[position]</c> directly on its place, not falling.</summary>
    public void SetSymbol(string symbol, int position, int row, int col)
    {
        if (!useSymbols) return;
        var wanted = position >= 0 && position < symbols.Count ? symbols[position] : symbol;
        var template = Template(wanted);
        if (template is null || position < 0 || position >= symbolPositions.Count) return;
        var made = Create(template, symbolPositions[position]);
        if (made is null) return;
        made.boardPosition = symbolPositions[position];
        if (made.rigidbody is not null) made.rigidbody.constraints = NorthwoodsCatchSymbol.Landed;
        displayedSymbolsTable[row, col] = made;
        if (position < displayedSymbolsList.Count) displayedSymbolsList[position] = made;
    }

    /// <summary>Creates every symbol of <paramref name="names"/> directly on its place, not falling.</summary>
    public void SetBoardSymbols(IReadOnlyList<string> names)
    {
        if (!useSymbols) return;
        symbols = Enumerable.Range(0, MAX_SYMBOLS).Select(i => i < names.Count ? names[i] ?? "" : "").ToList();
        displayedSymbolsList = Enumerable.Repeat<NorthwoodsCatchSymbol?>(null, MAX_SYMBOLS).ToList();
        displayedSymbolsTable = new NorthwoodsCatchSymbol?[MAX_ROWS, MAX_COLS];
        for (var row = 0; row < MAX_ROWS; row++)
            for (var col = 0; col < MAX_COLS; col++)
                SetSymbol(symbols[row * MAX_COLS + col], row * MAX_COLS + col, row, col);
    }

    public void StartWithSymbols()
    {
        if (!useSymbols) return;
        SetNewSymbols(symbols.ToList());
        MoveSymbolsOn();
    }

    // Bringing symbols on and taking them off ---------------------------------------------------

    public void MoveSymbolsOn()
    {
        if (!useSymbols) return;
        StartRoutine(MoveSymbolsOnBoard());
    }

    private IEnumerator MoveSymbolsOnBoard()
    {
        if (longshipLoot) StartRoutine(PlayRevealAudio(revealAudios, RevealSoundStep));
        var k = 0;
        var incoming = newSymbolsTable;
        var revealing = displayedSymbolsList;
        displayedSymbolsTable = new NorthwoodsCatchSymbol?[MAX_ROWS, MAX_COLS];
        var shown = displayedSymbolsTable;
        for (var col = 0; col < MAX_COLS; col++)
        {
            for (var row = 0; row < MAX_ROWS; row++)
            {
                var symbol = Cell(incoming, row, col);
                if (longshipLoot)
                {
                    Spot(k)?.Review();
                    var revealed = k < revealing.Count ? revealing[k] : null;
                    if (NorthwoodsCatchSymbol.Alive(revealed)) revealed!.ShowReveal();
                    k++;
                }
                else if (NorthwoodsCatchSymbol.Alive(symbol) && Motion.reduced)
                {
                    symbol!.Land();
                }
                else if (NorthwoodsCatchSymbol.Alive(symbol) && symbol!.rigidbody is { } body)
                {
                    body.AddForce(-Vector2.UnitY * DropPush);
                }
                shown[row, col] = symbol;
                yield return Wait.Seconds(SymbolStep);
            }
            yield return Wait.Seconds(ReelStep);
        }
        // A new board may have taken over while this one came on.
        if (shown != displayedSymbolsTable) yield break;
        for (var row = 0; row < MAX_ROWS; row++)
            for (var col = 0; col < MAX_COLS; col++)
            {
                if (shown[row, col] is not null) continue;
                var place = row * MAX_COLS + col;
                var placeName = place < symbolPositions.Count ? symbolPositions[place].name : "";
                Debug.Log(name + " :: EMPTY CELL " + row.ToString(CultureInfo.InvariantCulture) + ", " + col.ToString(CultureInfo.InvariantCulture)
                          + ", " + place.ToString(CultureInfo.InvariantCulture) + " : " + placeName);
                SetSymbol(place < symbols.Count ? symbols[place] : "", place, row, col);
            }
    }

    private LongshipLootBoardSpot? Spot(int k) => k < boardSpots.Count ? boardSpots[k] : null;

    /// <summary>Norse look: each sound player in turn plays its clip, <paramref name="step"/> seconds apart.</summary>
    private IEnumerator PlayRevealAudio(IReadOnlyList<AudioClip> clips, float step)
    {
        for (var i = 0; i < revealAudioSource.Count; i++)
        {
            if (i < clips.Count)
            {
                revealAudioSource[i].clip = clips[i];
                revealAudioSource[i].Play();
            }
            yield return Wait.Seconds(step);
        }
    }

    private NorthwoodsCatchSymbol? Cell(NorthwoodsCatchSymbol?[,] grid, int row, int col) =>
        row < grid.GetLength(0) && col < grid.GetLength(1) ? grid[row, col] : null;

    /// <summary>Whether any symbol is on the board.</summary>
    public bool HasSymbols()
    {
        foreach (var s in displayedSymbolsTable)
            if (NorthwoodsCatchSymbol.Alive(s)) return true;
        return false;
    }

    public void MoveSymbolsOff()
    {
        if (!useSymbols) return;
        StartRoutine(MoveSymbolsOffBoard());
    }

    private IEnumerator MoveSymbolsOffBoard()
    {
        if (longshipLoot)
        {
            yield return HideSymbolsOnBoard();
            yield break;
        }
        var leaving = displayedSymbolsTable;
        StartRoutine(RemoveLater(leaving));
        if (jumpOffAudioSource is { clip: not null }) jumpOffAudioSource.Play();
        for (var row = MAX_ROWS - 1; row >= 0; row--)
            for (var col = 0; col < MAX_COLS; col++)
            {
                var symbol = Cell(leaving, row, col);
                if (NorthwoodsCatchSymbol.Alive(symbol) && Motion.reduced)
                {
                    GameObject.Destroy(symbol!.gameObject);
                }
                else if (NorthwoodsCatchSymbol.Alive(symbol))
                {
                    var body = symbol!.rigidbody;
                    if (body is not null) body.constraints = NorthwoodsCatchSymbol.Falling;
                    Debug.Log(symbol.symbolName + " SET CAN MOVE");
                    if (body is not null)
                    {
                        body.gravityScale = FallGravityScale;
                        body.AddForce(Vector2.UnitY * JumpPush);
                    }
                }
                else
                {
                    Debug.Log("MISSING SYMBOL, SKIPPING");
                }
                yield return Wait.Seconds(SymbolStep);
            }
    }

    /// <summary>Norse look: the symbols hide row by row from the bottom, their spots flashing, with the hide sounds.</summary>
    private IEnumerator HideSymbolsOnBoard()
    {
        StartRoutine(PlayRevealAudio(revealHideAudios, HideSoundStep));
        var k = 0;
        var hiding = displayedSymbolsList;
        for (var row = MAX_ROWS - 1; row >= 0; row--)
            for (var col = 0; col < MAX_COLS; col++)
            {
                var symbol = k < hiding.Count ? hiding[k] : null;
                if (NorthwoodsCatchSymbol.Alive(symbol)) symbol!.ShowHide();
                Spot(k)?.Review();
                k++;
                yield return Wait.Seconds(SymbolStep);
            }
    }

    private static IEnumerator RemoveLater(NorthwoodsCatchSymbol?[,] leaving)
    {
        yield return Wait.Seconds(RemoveOldAfter);
        foreach (var symbol in leaving)
            if (NorthwoodsCatchSymbol.Alive(symbol)) GameObject.Destroy(symbol!.gameObject);
    }

    // Shaking and wins --------------------------------------------------------------------------

    /// <summary>A round was requested while symbols are shown: they shake until they leave (norse look: they hide while the server works).</summary>
    public void StartSymbolShake()
    {
        if (!useSymbols) return;
        if (longshipLoot)
        {
            StartRoutine(MoveSymbolsOffBoard());
            return;
        }
        foreach (var symbol in displayedSymbolsTable)
            if (NorthwoodsCatchSymbol.Alive(symbol)) symbol!.ShakeSymbol();
    }

    /// <summary>The symbol at a grid cell plays its win animation and sound.</summary>
    public void StartSymbolAnimation(int row, int col)
    {
        if (!useSymbols) return;
        if (row < 0 || col < 0 || row >= displayedSymbolsTable.GetLength(0) || col >= displayedSymbolsTable.GetLength(1))
        {
            Debug.LogWarning(name + " :: no grid cell " + row.ToString(CultureInfo.InvariantCulture) + ", " + col.ToString(CultureInfo.InvariantCulture) + " to animate");
            return;
        }
        var symbol = displayedSymbolsTable[row, col];
        if (longshipLoot)
        {
            foreach (var spot in boardSpots)
                if (spot.row == row && spot.col == col) spot.WinLine();
        }
        if (!NorthwoodsCatchSymbol.Alive(symbol)) return;
        symbol!.StartAnimation();
        symbol.PlayMainAudio();
    }

    public void HideAllSymbols() => ShowSymbols(false);

    public void ShowAllSymbols() => ShowSymbols(true);

    private void ShowSymbols(bool on)
    {
        if (!useSymbols) return;
        foreach (var symbol in displayedSymbolsList)
        {
            if (!NorthwoodsCatchSymbol.Alive(symbol)) continue;
            foreach (var r in symbol!.GetComponentsInChildren<Renderer>(includeInactive: true)) r.enabled = on;
        }
    }

    public void StopAllAnimations()
    {
        if (!useSymbols) return;
        foreach (var symbol in displayedSymbolsList)
            if (NorthwoodsCatchSymbol.Alive(symbol)) symbol!.StopAnimation();
    }

    public void StartAllAnimations()
    {
        if (!useSymbols) return;
        foreach (var symbol in displayedSymbolsList)
            if (NorthwoodsCatchSymbol.Alive(symbol)) symbol!.StartAnimation();
    }
}
