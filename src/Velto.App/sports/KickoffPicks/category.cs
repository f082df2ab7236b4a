using System.Diagnostics.CodeAnalysis;

#pragma warning disable CS8981 // named as the rest of the screen knows it
namespace KickoffPicks;

/// <summary>One entry of the category selector: its key (a group's identifier in the history, empty in Bets mode) and the text shown.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the screen knows it")]
public class category
{
    public string key = "";
    public string value = "";
}
