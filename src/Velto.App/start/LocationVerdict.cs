using System.Globalization;

namespace Velto.App.Start;

/// <summary>
/// A location check's outcome as the player reads it: the state allowed, the state found with its
/// accuracy and, close to a state line, how close.
/// </summary>
public sealed record LocationVerdict(string allowed, string? found, double accuracy, double minAccuracy, double? borderKm)
{
    /// <summary>What a check without a position says.</summary>
    public const string NoPositionText = "VeltoTV could not get your location. Allow location use for the app, then try again.";

    public bool NearBorder(double nearBorderKm) => borderKm is { } km && km <= nearBorderKm;

    /// <summary>The location warning's text.</summary>
    public string Text(double nearBorderKm)
    {
        var c = CultureInfo.InvariantCulture;
        var allowedText = "Play is only allowed in " + (StateNames.Describe(allowed) ?? "the venue's state") + ".";
        if (StateNames.Describe(found) is not { } foundText) return allowedText + " Your location could not be placed in a state.";
        var shown = Percent(accuracy);
        var text = accuracy >= minAccuracy
            ? allowedText + $" Your location was found in {foundText}, accuracy {shown}."
            : allowedText + $" Your location, near {foundText}, could not be told precisely enough: accuracy {shown}, {Percent(minAccuracy)} needed.";
        if (!NearBorder(nearBorderKm)) return text;
        var km = Math.Max(0.1, borderKm!.Value).ToString("0.#", c);
        return text + $" You are about {km} km from the state line, where a position can read either way: check again, away from the line if you can.";
    }

    private static string Percent(double fraction) =>
        Math.Round(Math.Clamp(fraction, 0, 1) * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
