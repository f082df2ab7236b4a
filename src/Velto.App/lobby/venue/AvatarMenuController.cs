using System.Globalization;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// The venue lobby's paged avatar menu: the stock avatars of the avatar cache on pages of
/// buttons, a random first choice for a device without one, and a confirmation that shows the
/// choice in the player popups, gives it to the tournament client and stores it. The catalogue's
/// names come from the avatar cache; a page's pictures are downloaded when it is first shown.
/// </summary>
public class AvatarMenuController : Component
{
    /// <summary>The random first choice is made among this many avatars at most.</summary>
    public const int RandomChoices = 152;
    public const int PerPage = 8;
    /// <summary>Width and height of one avatar's place on a page, gap included.</summary>
    public const float Cell = 110f;

    public TournamentComms? tournamentComms;
    /// <summary>The catalogue's names, in order.</summary>
    public List<string> avatarList = new();
    public GameObject[] pages = Array.Empty<GameObject>();
    public List<Button> avatars = new();
    public Button? arrowLeftButton;
    public Button? arrowRightButton;
    public Button? confirmButton;
    public Popup[] menus = Array.Empty<Popup>();
    public string selectedAvatar = "";
    public int page;
    /// <summary>Where the pages are made, one child each, and the button each page holds eight of.</summary>
    public Transform? pagesParent;
    public Prefab? buttonTemplate;
    /// <summary>Shows the selection on the page.</summary>
    public Label? selectedText;
    /// <summary>The menu's popup, hidden by a confirmation.</summary>
    public GameObject? menu;

    private readonly Dictionary<string, Texture?> _pictures = new();
    private readonly Dictionary<string, List<RawImage>> _waiting = new();
    private bool _randomWanted;

    private string CacheURL => VeltoSettings.Of(host).Avatars.BaseUrl;

    protected override void Start()
    {
        arrowLeftButton?.onClick.AddListener(ShowPreviousPage);
        arrowRightButton?.onClick.AddListener(ShowNextPage);
        confirmButton?.onClick.AddListener(ConfirmAvatar);
        if (avatarList.Count > 0) Fill();
        else LoadCatalogue();
    }

    private void LoadCatalogue() => Http.Send(new HttpRequestData { url = CacheURL + AvatarList.CataloguePath }, this, op =>
    {
        if (!op.isSuccess || !JsonRecords.TryRead<AvatarCatalogueList>(op.text, out var list, out _) || list.names is null)
        {
            Debug.LogWarning($"{name} :: the avatar catalogue cannot be used ({(op.isSuccess ? "no names in the reply" : op.error)}); the menu stays empty");
            return;
        }
        avatarList = list.names.Where(n => !string.IsNullOrWhiteSpace(n)).ToList();
        Fill();
    });

    /// <summary>One button per catalogue avatar, on pages of eight; then the random choice if one was asked for meanwhile.</summary>
    private void Fill()
    {
        if (pagesParent is not null && buttonTemplate is not null)
        {
            var made = new List<GameObject>();
            for (var i = 0; i < avatarList.Count; i++)
            {
                if (i % PerPage == 0)
                {
                    var pageObject = UI.Create("Page" + (i / PerPage).ToString(CultureInfo.InvariantCulture), pagesParent);
                    pageObject.Rect().Stretch();
                    made.Add(pageObject);
                }
                var button = GameObject.Instantiate(buttonTemplate, made[^1].transform);
                // Four to a row, two rows, centred on the page.
                var slot = i % PerPage;
                button.Rect().Set(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f),
                    new System.Numerics.Vector2((slot % 4 - 1.5f) * Cell, (0.5f - slot / 4) * Cell), new System.Numerics.Vector2(Cell - 14, Cell - 14));
            }
            pages = made.ToArray();
        }
        foreach (var p in pages) p.SetActive(false);
        avatars = pages.SelectMany(p => p.transform.children.Select(c => c.gameObject.GetComponent<Button>()).OfType<Button>()).ToList();
        for (var i = 0; i < avatars.Count; i++)
        {
            var button = avatars[i];
            if (i < avatarList.Count) button.gameObject.name = avatarList[i];
            var avatarName = button.gameObject.name;
            button.onClick.AddListener(() => OnClicked(avatarName));
        }
        SetPage(Math.Clamp(page, 0, Math.Max(0, pages.Length - 1)));
        if (_randomWanted) SelectRandomAvatar();
    }

    public void SetPage(int index)
    {
        if (pages.Length == 0) return;
        if (page >= 0 && page < pages.Length) pages[page].SetActive(false);
        page = Math.Clamp(index, 0, pages.Length - 1);
        pages[page].SetActive(true);
        if (arrowLeftButton is not null) arrowLeftButton.interactable = page > 0;
        if (arrowRightButton is not null) arrowRightButton.interactable = page < pages.Length - 1;
        foreach (var child in pages[page].transform.children)
            if (child.gameObject.GetComponentInChildren<RawImage>() is { } picture) ShowPicture(picture, child.gameObject.name);
    }

    public void ShowNextPage() => SetPage(page + 1);

    public void ShowPreviousPage() => SetPage(page - 1);

    public void OnClicked(string avatarName)
    {
        Debug.Log($"{name} :: OnClicked :: {avatarName}");
        selectedAvatar = avatarName;
        if (selectedText is not null) selectedText.text = avatarName;
    }

    /// <summary>A random stock avatar for a device that has none.</summary>
    public void SelectRandomAvatar()
    {
        if (PlayerPrefs.HasKey(PreferenceKeys.Avatar))
        {
            Debug.Log($"{name} :: the device keeps its avatar {PlayerPrefs.GetString(PreferenceKeys.Avatar)}");
            _randomWanted = false;
            return;
        }
        if (avatars.Count == 0)
        {
            // The catalogue has not arrived: the choice is made when it does.
            _randomWanted = true;
            return;
        }
        _randomWanted = false;
        selectedAvatar = avatars[Rng.Range(0, Math.Min(RandomChoices, avatars.Count))].gameObject.name;
        ConfirmAvatar();
    }

    /// <summary>Opens the menu on the page it was left at.</summary>
    public void Show()
    {
        menu?.SetActive(true);
        if (pages.Length > 0) SetPage(page);
    }

    public void ConfirmAvatar()
    {
        if (selectedAvatar.Length == 0) return;
        menu?.SetActive(false);
        foreach (var popup in menus) popup.UpdateAvatar(selectedAvatar);
        if (tournamentComms is not null) tournamentComms._avatar = selectedAvatar;
        PlayerPrefs.SetString(PreferenceKeys.Avatar, selectedAvatar);
    }

    /// <summary>Shows the stock avatar <paramref name="avatarName"/> in <paramref name="target"/>, downloading it once.</summary>
    public void ShowPicture(RawImage target, string avatarName)
    {
        if (avatarName.Length == 0) return;
        if (_pictures.TryGetValue(avatarName, out var known))
        {
            target.texture = known;
            target.enabled = known is not null;
            return;
        }
        if (_waiting.TryGetValue(avatarName, out var waiting))
        {
            waiting.Add(target);
            return;
        }
        _waiting[avatarName] = new List<RawImage> { target };
        Http.Send(new HttpRequestData { url = CacheURL + "/avatars/" + TournamentComms.AvatarFileName(avatarName) }, this, op =>
        {
            var picture = op.isSuccess && op.bytes.Length > 0 ? host.textures.FromImageBytes(op.bytes) : null;
            if (picture is not { valid: true })
            {
                Debug.LogWarning($"{name} :: the picture of {avatarName} did not arrive ({op.error ?? "not a picture"})");
                picture = null;
            }
            _pictures[avatarName] = picture;
            if (!_waiting.Remove(avatarName, out var targets)) return;
            foreach (var t in targets)
            {
                t.texture = picture;
                t.enabled = picture is not null;
            }
        });
    }
}
