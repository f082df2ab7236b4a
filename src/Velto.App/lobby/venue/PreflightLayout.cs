using Velto.App.Layout;

namespace Velto.App.Lobby;

/// <summary>Lays the pre-flight rows out for the window's orientation (the canvas's units are its own canvas's business).</summary>
public sealed class PreflightLayout : OrientationLayout
{
    public PreflightRow[] rows = [];

    protected override void Lay(bool portrait)
    {
        foreach (var row in rows) row.Lay(portrait);
    }
}
