using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>Says which tournament server the lobby talks to, and whether it is the operators' choice for this visit only.</summary>
public sealed class CurrentServerText : Component
{
    public const string Caption = "Tournament server: ";
    public const string ForThisVisit = " (chosen for this lobby visit; production again on the next start)";

    private Label? _label;

    protected override void Awake() => _label = GetComponent<Label>();

    protected override void OnEnable()
    {
        if (_label is null) return;
        var session = SessionManager.FindOrCreate().sessionData;
        var choice = PlayerPrefs.GetString(PreferenceKeys.ConnectedServer);
        _label.text = Caption + session.tournamentProtocol + session.tournamentServer + ":" + session.tournamentPort
            + (choice is SettingsController.DevelopmentServer or SettingsController.CustomServer ? ForThisVisit : "");
    }
}
