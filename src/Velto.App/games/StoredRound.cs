using Velto.Engine;

namespace Velto.App.Games;

/// <summary>
/// The stored round that <see cref="ThemedGameController.DEBUG"/> plays: a whole round status
/// reply of the house (a fishing round with a line win, free games and the four corners), shipped
/// inside the app and copied to the data folder when it is not there, so it can be swapped for
/// another round without a new build.
/// </summary>
public static class StoredRound
{
    private const string Resource = "Velto.App.StoredRound.freeplay2.txt";

    /// <summary>The shipped reply's text.</summary>
    public static byte[] Shipped()
    {
        using var stream = typeof(StoredRound).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException("The app is built without its stored round");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Copies the shipped round into the data folder unless a round is there already.</summary>
    public static void Install(EngineHost host)
    {
        var files = host.files;
        if (files is null || files.Exists(ThemedGameController.StoredRoundPath)) return;
        try
        {
            files.WriteAtomic(ThemedGameController.StoredRoundPath, Shipped());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.log.Warning("StoredRound :: the stored round could not be copied to the data folder: " + e.Message);
        }
    }
}
