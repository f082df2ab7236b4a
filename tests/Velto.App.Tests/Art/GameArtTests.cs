/*
 * Checks the built atlases of the app: their size, visible content and unique names, the lookups
 * from game values to pictures, and how the pictures look. The atlases are built once and shared
 * read-only by the tests, which inspect their cells and RGBA bytes directly. The helpers at the
 * end turn cells into numbers: visible texels, colour lists and differences between columns. The
 * last test instead loads atlases into a real host to check how they are registered.
 */
using Velto.App.Art;
using Velto.App.Games;
using Velto.Engine;

namespace Velto.App.Tests.Art;

public sealed class GameArtTests
{
    /// <summary>
    /// Built on first use and then reused, since drawing every atlas for each test would repeat the
    /// same work. Tests must not change these atlases.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Atlas>> Built = new(() => VeltoArt.Atlases.ToDictionary(a => a, VeltoArt.Build));

    private static Atlas Northwoods => Built.Value[VeltoArt.NorthwoodsAtlas];

    [Fact]
    public void Every_atlas_fits_one_texture_and_no_picture_is_blank()
    {
        foreach (var (name, atlas) in Built.Value)
        {
            Assert.InRange(atlas.width, 1, VeltoArt.MaxAtlasWidth);
            Assert.InRange(atlas.height, 1, VeltoArt.MaxAtlasWidth);
            // A cell for each listed picture; the check below then requires more than a fiftieth
            // of its texels to be visible.
            Assert.Equal(VeltoArt.PicturesOf(name).Count, atlas.cells.Count);
            foreach (var (picture, (rect, _)) in atlas.cells)
                Assert.True(VisibleTexels(atlas, rect) > rect.width * rect.height / 50, $"{picture} in {name} is (nearly) empty");
        }
    }

    [Fact]
    public void No_two_atlases_name_the_same_picture()
    {
        // The sprite library is one per app: a repeated name would point one screen at another screen's texture.
        var names = Built.Value.Values.SelectMany(a => a.cells.Keys).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Server_names_lure_numbers_and_multipliers_find_their_pictures_and_others_find_none()
    {
        // A lookup returns a picture name, which must also be a cell of the atlas that its screen
        // uses. A name without a picture would fail here.
        foreach (var symbol in GameCatalogue.ReelSymbols)
            Assert.Contains(NorthwoodsArt.Symbol(symbol)!, Northwoods.cells.Keys);
        for (var lure = 0; lure < NorthwoodsArt.LureCount; lure++)
            Assert.Contains(NorthwoodsArt.Lure(lure)!, Northwoods.cells.Keys);
        // Both ends are included, unlike the lure numbers, which stop one short of LureCount.
        for (var m = NorthwoodsArt.MinMultiplier; m <= NorthwoodsArt.MaxMultiplier; m++)
            Assert.Contains(NorthwoodsArt.Multiplier(m)!, Northwoods.cells.Keys);
        foreach (var game in GameCatalogue.Games)
            Assert.Contains(LobbyArt.Icon(game.gameID)!, Built.Value[VeltoArt.LobbyAtlas].cells.Keys);

        // Unknown values must give null and not a made-up name. The numbers tried lie just outside
        // the valid ranges, such as -1 and LureCount for lures.
        Assert.Null(NorthwoodsArt.Symbol("t"));
        Assert.Null(NorthwoodsArt.Symbol("P1"));
        Assert.Null(NorthwoodsArt.Lure(-1));
        Assert.Null(NorthwoodsArt.Lure(NorthwoodsArt.LureCount));
        Assert.Null(NorthwoodsArt.Multiplier(1));
        Assert.Null(NorthwoodsArt.Multiplier(6));
        Assert.Null(LobbyArt.Icon("00000000"));

        var longship = Built.Value[VeltoArt.LongshipAtlas].cells.Keys;
        foreach (var symbol in GameCatalogue.NorseSymbols) Assert.Contains(LongshipArt.Symbol(symbol)!, longship);
        foreach (var letter in LongshipArt.Word) Assert.Contains(LongshipArt.Letter(letter)!, longship);
        Assert.Null(LongshipArt.Symbol("p1"));
        Assert.Null(LongshipArt.Letter("x"));
    }

    [Fact]
    public void The_free_games_symbol_and_the_nine_lures_all_look_different()
    {
        // The free games picture joins the lures, so it must differ from each of them as well.
        var pictures = Enumerable.Range(0, NorthwoodsArt.LureCount).Select(i => NorthwoodsArt.Lure(i)!).Append(NorthwoodsArt.FreeGames).ToList();
        var looks = pictures.Select(p => Texels(Northwoods, p)).ToList();
        // Starting j after i compares each pair once and never a picture with itself. The average
        // difference must exceed 4 on a scale of 0 to 255.
        for (var i = 0; i < looks.Count; i++)
            for (var j = i + 1; j < looks.Count; j++)
                Assert.True(MeanDifference(looks[i], looks[j]) > 4, $"{pictures[i]} and {pictures[j]} look alike");
    }

    [Theory]
    [InlineData(NorthwoodsArt.Hills)]
    [InlineData(NorthwoodsArt.Forest)]
    [InlineData(NorthwoodsArt.Lake)]
    [InlineData(NorthwoodsArt.Dock)]
    public void Scene_layers_repeat_without_a_seam(string layer)
    {
        var (rect, _) = Northwoods.cells[layer];
        // When a layer repeats, its last column stands next to its first, so these two form the
        // seam.
        var last = (int)rect.width - 1;
        // Across the seam the picture changes no more than it does between two neighbouring columns inside it.
        var seam = ColumnDifference(Northwoods, rect, last, 0);
        var inside = Enumerable.Range(1, last - 1).Average(x => ColumnDifference(Northwoods, rect, x - 1, x));
        // The fixed 2 leaves room for rounding in flat pictures, where neighbouring columns hardly
        // differ: an inside average of 1 allows a seam of 5, and 4 allows 14.
        Assert.True(seam <= inside * 3 + 2, $"{layer}: seam {seam:F1}, inside {inside:F1}");
    }

    [Fact]
    public void A_screen_atlas_is_registered_once_per_app_on_its_own_texture()
    {
        using var app = new HeadlessHost();
        VeltoArt.Load(app.host);
        VeltoArt.Load(app.host, VeltoArt.NorthwoodsAtlas);
        var sprites = SpriteLibrary.Of(app.host);
        // Held from the first load, so the check after the second load can show that the sprite
        // was not replaced.
        var pike = sprites.Get(NorthwoodsArt.Pike);
        VeltoArt.Load(app.host, VeltoArt.NorthwoodsAtlas);

        Assert.Same(pike, sprites.Get(NorthwoodsArt.Pike));
        var textures = VeltoArt.PicturesOf(VeltoArt.NorthwoodsAtlas).Select(p => sprites.Get(p.name)!.texture).Distinct().ToList();
        // All the pictures of this atlas share one texture, which the next check shows is not the
        // start art's.
        Assert.Single(textures);
        Assert.NotSame(sprites.Get(StartArt.Logo)!.texture, textures[0]);
        Assert.NotEqual(System.Numerics.Vector4.Zero, sprites.Get(NorthwoodsArt.BoardFrame)!.border);
        // The lobby atlas was not loaded in this app, so its pictures are absent until something
        // asks for that atlas.
        Assert.Null(sprites.Get(LobbyArt.TournamentCard));
        Assert.Throws<ArgumentException>(() => VeltoArt.Load(app.host, "atlas-nowhere"));
    }

    /// <summary>
    /// Counts texels with alpha above 32 of 255; the alpha is the fourth byte of each texel.
    /// </summary>
    private static int VisibleTexels(Atlas atlas, Rect r)
    {
        var n = 0;
        for (var y = (int)r.y; y < (int)r.yMax; y++)
            for (var x = (int)r.x; x < (int)r.xMax; x++)
                if (atlas.rgba[(y * atlas.width + x) * 4 + 3] > 32) n++;
        return n;
    }

    /// <summary>Colour weighted by cover (so the colour of invisible texels does not count), per texel.</summary>
    private static float[] Texels(Atlas atlas, string picture)
    {
        // Gives four numbers per texel: red, green and blue scaled by alpha, then alpha itself.
        // Red 200 at alpha 128 counts as about 100.
        var (r, _) = atlas.cells[picture];
        var o = new List<float>();
        for (var y = (int)r.y; y < (int)r.yMax; y++)
            for (var x = (int)r.x; x < (int)r.xMax; x++)
            {
                var i = (y * atlas.width + x) * 4;
                var a = atlas.rgba[i + 3] / 255f;
                o.Add(atlas.rgba[i] * a); o.Add(atlas.rgba[i + 1] * a); o.Add(atlas.rgba[i + 2] * a); o.Add(atlas.rgba[i + 3]);
            }
        return o.ToArray();
    }

    /// <summary>
    /// Zip pairs values by position, so the result is meaningful for pictures of equal size.
    /// </summary>
    private static double MeanDifference(float[] a, float[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Average();

    /// <summary>
    /// Average difference between two columns over all rows and the four channels, from 0 to 255.
    /// The columns are counted from the cell's left edge, not the atlas's.
    /// </summary>
    private static double ColumnDifference(Atlas atlas, Rect r, int x0, int x1)
    {
        var sum = 0.0;
        for (var y = (int)r.y; y < (int)r.yMax; y++)
            for (var k = 0; k < 4; k++)
                sum += Math.Abs(atlas.rgba[(y * atlas.width + (int)r.x + x0) * 4 + k] - atlas.rgba[(y * atlas.width + (int)r.x + x1) * 4 + k]);
        return sum / (r.height * 4);
    }
}
