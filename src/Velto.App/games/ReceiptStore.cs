using System.Text;
using Velto.Engine;

namespace Velto.App.Games;

/// <summary>
/// The receipts of the last <see cref="Kept"/> rounds, newest last, in one file of the data
/// folder, each save replacing it atomically. A file that cannot be read is logged and then
/// replaced by the next save; without a data folder the receipts live in memory only.
/// </summary>
public sealed class ReceiptStore
{
    public const string FileName = "Receipts/rounds.json";
    /// <summary>Rounds kept; the oldest goes first.</summary>
    public const int Kept = 50;

    private readonly IFileStore? _files;
    private readonly Log _log;
    private List<RoundReceipt>? _receipts;

    public ReceiptStore(IFileStore? files, Log log)
    {
        _files = files;
        _log = log;
    }

    public static ReceiptStore Of(EngineHost host) => new(host.files, host.log);

    /// <summary>The kept receipts, oldest first.</summary>
    public IReadOnlyList<RoundReceipt> all => _receipts ??= Load();

    /// <summary>Keeps the receipt (dropping the oldest beyond <see cref="Kept"/>) and saves the file.</summary>
    public void Add(RoundReceipt receipt)
    {
        var list = _receipts ??= Load();
        list.Add(receipt);
        if (list.Count > Kept) list.RemoveRange(0, list.Count - Kept);
        if (_files is null)
        {
            _log.Warning("ReceiptStore :: this app has no data folder; round receipts are kept in memory only");
            return;
        }
        try
        {
            _files.WriteAtomic(FileName, Encoding.UTF8.GetBytes(JsonRecords.Write(new ReceiptFile { receipts = list.ToArray() })));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("ReceiptStore :: the round receipts could not be saved (" + e.Message + "); they stay in memory");
        }
    }

    private List<RoundReceipt> Load()
    {
        if (_files is null || !_files.Exists(FileName)) return new List<RoundReceipt>();
        var bytes = _files.Read(FileName);
        if (bytes is null)
        {
            _log.Warning("ReceiptStore :: the round receipts file cannot be read; it is replaced by the next round's");
            return new List<RoundReceipt>();
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            _log.Warning("ReceiptStore :: the round receipts file is not text; it is replaced by the next round's");
            return new List<RoundReceipt>();
        }
        if (!JsonRecords.TryRead<ReceiptFile>(text, out var file, out var error))
        {
            _log.Warning("ReceiptStore :: the round receipts file is damaged (" + error + "); it is replaced by the next round's");
            return new List<RoundReceipt>();
        }
        var kept = (file.receipts ?? []).Where(r => r is not null).ToList();
        if (kept.Count > Kept) kept.RemoveRange(0, kept.Count - Kept);
        return kept;
    }

    /// <summary>The file's form.</summary>
    public sealed class ReceiptFile
    {
        public RoundReceipt[]? receipts;
    }
}
