using Velto.Engine;

namespace Velto.App.Games;

/// <summary>
/// The game's rules and prizes as pages of pictures, turned with two arrows or opened at a
/// section by the section buttons. Every time the view is shown it starts at <see cref="startPage"/>.
/// </summary>
public class GameInfo : Component
{
    public Button? arrowRightButton;
    public Button? arrowLeftButton;
    public Image? displayedPage;
    public List<Sprite> pages = new();
    public int startPage;
    public int page;
    public int prizeStartPage;
    public int jinkoStartPage = 3;
    public int tournamentStartPage = 5;

    protected override void Awake()
    {
        arrowRightButton?.onClick.AddListener(ShowNextPage);
        arrowLeftButton?.onClick.AddListener(ShowPreviousPage);
    }

    protected override void OnDestroy()
    {
        arrowRightButton?.onClick.RemoveListener(ShowNextPage);
        arrowLeftButton?.onClick.RemoveListener(ShowPreviousPage);
    }

    protected override void OnEnable() => SetPage(startPage);

    public void SetPage(int idx)
    {
        if (idx < 0 || idx >= pages.Count)
        {
            Debug.LogWarning(name + " :: there is no page " + idx + " of " + pages.Count);
            return;
        }
        if (displayedPage is not null) displayedPage.sprite = pages[idx];
        page = idx;
        if (arrowLeftButton is not null) arrowLeftButton.interactable = idx != 0;
        if (arrowRightButton is not null) arrowRightButton.interactable = idx + 1 != pages.Count;
    }

    public void ShowNextPage() => SetPage(page + 1);
    public void ShowPreviousPage() => SetPage(page - 1);
    public void ShowPrize() => SetPage(prizeStartPage);
    public void ShowJinko() => SetPage(jinkoStartPage);
    public void ShowTournament() => SetPage(tournamentStartPage);
}
