using Velto.Engine;

namespace Velto.App.Start;

/// <summary>Shows the version check's status line and its retry control while no usable answer has come.</summary>
public class VersionStatusView : Component
{
    public VersionCheck versionCheck = null!;
    public Label? statusLabel;
    public GameObject? retryButton;

    protected override void Update()
    {
        var message = versionCheck.statusMessage;
        if (statusLabel is not null)
        {
            if (statusLabel.text != message) statusLabel.text = message;
            if (statusLabel.gameObject.activeSelf != (message.Length > 0)) statusLabel.gameObject.SetActive(message.Length > 0);
        }
        if (retryButton is not null && retryButton.activeSelf != versionCheck.retryVisible) retryButton.SetActive(versionCheck.retryVisible);
    }
}
