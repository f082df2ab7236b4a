using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// What the scheduled list says while it has no tournament to show: that it is looking, that the
/// tournament server is not answering (with a control that connects again), or that none is open.
/// </summary>
public class TournamentListStatus : Component
{
    public const string LookingText = "Looking for tonight's tournaments…";
    public const string NotAnsweringText = "The tournament server is not answering.";
    public const string NoneOpenText = "No tournaments are open right now. New ones show up here as soon as they open.";
    /// <summary>Seconds without a first list before the server counts as not answering.</summary>
    public const double NotAnsweringSeconds = 20;

    public VeltoPromoTournamentListController? listController;
    public VeltoPromoTournamentComms? comms;
    public GameObject? view;
    public Label? text;
    public GameObject? spinner;
    public Button? retryButton;

    private double _since;

    protected override void Start()
    {
        _since = host.time.time;
        retryButton?.onClick.AddListener(Retry);
    }

    protected override void Update()
    {
        var empty = listController is null || listController.tournamentsList.Count == 0;
        view?.SetActive(empty);
        if (!empty) return;
        var listed = listController?.refreshCount > 0;
        var silent = !listed && host.time.time - _since >= NotAnsweringSeconds;
        if (text is not null) text.text = listed ? NoneOpenText : silent ? NotAnsweringText : LookingText;
        spinner?.SetActive(!listed && !silent);
        retryButton?.gameObject.SetActive(silent);
    }

    /// <summary>The retry control: connects the tournament client again and waits anew.</summary>
    public void Retry()
    {
        _since = host.time.time;
        if (comms is not null) comms.Connect(comms.deviceID, comms.sessionManager);
    }
}
