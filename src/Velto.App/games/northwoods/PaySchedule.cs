namespace VeltoTV;

/// <summary>What a reel game pays: one line per symbol and kind of win.</summary>
public class PaySchedule
{
    public string game_id = "";
    public PayScheduleLine[] lines = Array.Empty<PayScheduleLine>();

    /// <summary>The smallest and the largest prize of the schedule (0, 0 when it pays nothing).</summary>
    public (int smallest, int largest) Range()
    {
        var pays = lines.SelectMany(l => l.pays).Where(p => p > 0).ToArray();
        return pays.Length == 0 ? (0, 0) : (pays.Min(), pays.Max());
    }
}

/// <summary>The points of three, four and five alike of one symbol, on a line ("left") or anywhere ("any").</summary>
public class PayScheduleLine
{
    public string symbol = "";
    public string mode = "left";
    public int[] pays = Array.Empty<int>();
}
