using System.Diagnostics.CodeAnalysis;
using System.Collections;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>Raised when the picker closes: whether an avatar was chosen, and its path (the default avatar when none was).</summary>
public delegate void AvatarConfirmed(bool success, string avatarPath);

/// <summary>
/// The promo lobby's avatar picker: a grid of the venue's stock avatars five to a row, a preview
/// of the one clicked, and a confirmation that hands the chosen avatar's path to the lobby. The
/// catalogue's names come from the avatar cache when the lobby opens; the pictures are downloaded
/// from it under those names the first time the picker is shown, a few at a time.
/// </summary>
public class AvatarList : Component
{
    /// <summary>The catalogue's names in order, on the avatar cache: {"names":["avatar1", …]}.</summary>
    public const string CataloguePath = "/avatars/default/catalogue.json";
    public const string LoadingText = "Loading avatars…";
    public const string UnavailableText = "The avatars cannot be loaded right now. Close this and try again in a moment.";
    public const string ChooseText = "Tap an avatar to see it here.";
    public const string ChosenText = "Use this avatar to keep it.";
    /// <summary>Picture downloads under way at once.</summary>
    public const int ParallelDownloads = 6;

    private static readonly HostEvent<AvatarConfirmed> Confirmed = new();

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event AvatarConfirmed? OnAfterConfirmAvatar
    {
        add => Confirmed.Add(value);
        remove => Confirmed.Remove(value);
    }

    /// <summary>The catalogue's pictures, as they have arrived.</summary>
    public List<Sprite> avatarList = new();
    public Transform? avatarListContent;
    public Prefab? rowTemplate;
    public Button? changeAvatarButton;
    public Button? confirmButton;
    /// <summary>Closes the picker and changes nothing.</summary>
    public Button? closeButton;
    public string selectedAvatar = "";
    public string defaultAvatar = "";
    public GameObject? menu;
    public RawImage? displayAvatar;
    /// <summary>Says what the picker is waiting for, or how to use it.</summary>
    public Label? statusText;
    /// <summary>The avatar cache (setting), without the trailing slash.</summary>
    public string avatarCacheURL = "";

    /// <summary>The catalogue's names in order.</summary>
    public readonly List<string> names = new();
    public readonly List<AvatarListItem> items = new();

    private enum Catalogue { NotLoaded, Loading, Loaded, Failed }
    private Catalogue _catalogue;
    private bool _downloading;

    protected override void Start()
    {
        if (menu is not null)
        {
            menu.SetActive(false);
            Layout.ViewPlacement.ToOrigin(menu);
        }
        changeAvatarButton?.onClick.AddListener(ShowSelection);
        confirmButton?.onClick.AddListener(ConfirmSelection);
        closeButton?.onClick.AddListener(Hide);
        if (avatarListContent is null) return;
        if (avatarList.Count > 0)
        {
            // Pictures given with the scene: they are the catalogue.
            names.AddRange(avatarList.Select(s => s.name));
            _catalogue = Catalogue.Loaded;
            Fill();
        }
        else LoadCatalogue();
    }

    /// <summary>The change-avatar button: clears the choice and shows the picker.</summary>
    public void ShowSelection()
    {
        selectedAvatar = "";
        foreach (var item in items) item.SetSelected(false);
        if (displayAvatar is not null) displayAvatar.enabled = false;
        menu?.SetActive(true);
        if (_catalogue is Catalogue.Failed or Catalogue.NotLoaded && avatarListContent is not null) LoadCatalogue();
        else if (_catalogue == Catalogue.Loaded) DownloadPictures();
        ShowStatus();
    }

    public void OnAvatarClicked(string avatarName)
    {
        Debug.Log($"{name} :: OnAvatarClicked :: {avatarName}");
        var sprite = GetSpriteByName(avatarName);
        if (changeAvatarButton?.GetComponentInChildren<RawImage>() is { } preview && sprite is not null) preview.texture = sprite.texture;
        if (displayAvatar is not null)
        {
            displayAvatar.texture = sprite?.texture;
            displayAvatar.enabled = sprite is not null;
        }
        selectedAvatar = avatarName;
        foreach (var item in items) item.SetSelected(item.avatarName == avatarName);
        ShowStatus();
    }

    /// <summary>The confirm button: hides the picker and tells the lobby what was chosen.</summary>
    public void ConfirmSelection()
    {
        menu?.SetActive(false);
        var subscribers = Confirmed.listeners;
        if (selectedAvatar.Length > 0)
        {
            if (subscribers is null) return;
            Debug.Log($"{name} :: ConfirmSelection :: {selectedAvatar}");
            subscribers(true, GetAvatarPath(selectedAvatar));
            return;
        }
        subscribers?.Invoke(false, defaultAvatar);
    }

    public void Hide() => menu?.SetActive(false);

    public Sprite? GetSpriteByName(string avatarName) => avatarList.FirstOrDefault(s => s.name == avatarName);

    /// <summary>The avatar's path on the avatar cache: "default/" + name + ".jpg" when that text contains "avatar", else ".png".</summary>
    public static string GetAvatarPath(string avatarName)
    {
        var path = "default/" + avatarName;
        return path + (path.Contains("avatar", StringComparison.Ordinal) ? ".jpg" : ".png");
    }

    // The grid ------------------------------------------------------------------------------

    private void Fill()
    {
        if (avatarListContent is null || rowTemplate is null) return;
        foreach (var child in avatarListContent.children.ToArray()) GameObject.Destroy(child.gameObject);
        items.Clear();
        AvatarListRow? row = null;
        for (var i = 0; i < names.Count; i++)
        {
            var column = i % AvatarListRow.PerRow;
            if (column == 0) row = GameObject.Instantiate(rowTemplate, avatarListContent).GetComponent<AvatarListRow>();
            if (row is null || column >= row.avatars.Length) continue;
            var item = row.avatars[column];
            var avatarName = names[i];
            item.avatarName = avatarName;
            if (GetSpriteByName(avatarName) is { } sprite) ShowPicture(item, sprite);
            item.gameObject.SetActive(true);
            item.selectButton?.onClick.AddListener(() => OnAvatarClicked(avatarName));
            items.Add(item);
        }
        ShowStatus();
    }

    private static void ShowPicture(AvatarListItem item, Sprite sprite)
    {
        if (item.avatarImage is null) return;
        item.avatarImage.texture = sprite.texture;
        item.avatarImage.enabled = true;
    }

    private void ShowStatus()
    {
        if (statusText is null) return;
        statusText.text = _catalogue switch
        {
            Catalogue.Failed => UnavailableText,
            Catalogue.Loaded when selectedAvatar.Length > 0 => ChosenText,
            Catalogue.Loaded => ChooseText,
            _ => LoadingText,
        };
    }

    // The catalogue --------------------------------------------------------------------------

    private string CacheURL => avatarCacheURL.Length > 0 ? avatarCacheURL : VeltoSettings.Current.Avatars.BaseUrl;

    private void LoadCatalogue()
    {
        _catalogue = Catalogue.Loading;
        ShowStatus();
        Http.Send(new HttpRequestData { url = CacheURL + CataloguePath }, this, op =>
        {
            if (!op.isSuccess || !JsonRecords.TryRead<AvatarCatalogueList>(op.text, out var list, out _) || list.names is null)
            {
                Debug.LogWarning($"{name} :: the avatar catalogue cannot be used ({(op.isSuccess ? "no names in the reply" : op.error)}); the picker says so");
                _catalogue = Catalogue.Failed;
                ShowStatus();
                return;
            }
            names.Clear();
            // Names that are no picture name are left out, so no odd text reaches a request path.
            names.AddRange(list.names.Where(n => !string.IsNullOrWhiteSpace(n) && !n.Contains('/') && !n.Contains('\\')).Distinct());
            _catalogue = Catalogue.Loaded;
            Fill();
            if (menu is { activeSelf: true }) DownloadPictures();
        });
    }

    private void DownloadPictures()
    {
        if (_downloading) return;
        var missing = items.Where(i => GetSpriteByName(i.avatarName) is null).ToList();
        if (missing.Count == 0) return;
        _downloading = true;
        StartRoutine(Download(missing));
    }

    private IEnumerator Download(List<AvatarListItem> missing)
    {
        var running = 0;
        foreach (var item in missing)
        {
            while (running >= ParallelDownloads) yield return null;
            var url = CacheURL + "/avatars/" + string.Join('/', GetAvatarPath(item.avatarName).Split('/').Select(Uri.EscapeDataString));
            running++;
            var avatarName = item.avatarName;
            Http.Send(new HttpRequestData { url = url }, this, op =>
            {
                running--;
                var texture = op.isSuccess && op.bytes.Length > 0 ? host.textures.FromImageBytes(op.bytes) : null;
                if (texture is not { valid: true })
                {
                    Debug.Log($"{name} :: the avatar {avatarName} did not arrive ({op.error ?? "not a picture"}); it is tried again the next time the picker opens");
                    return;
                }
                var sprite = Sprite.Whole(avatarName, texture);
                avatarList.Add(sprite);
                ShowPicture(item, sprite);
                if (selectedAvatar == avatarName && displayAvatar is not null)
                {
                    displayAvatar.texture = texture;
                    displayAvatar.enabled = true;
                }
            });
        }
        while (running > 0) yield return null;
        _downloading = false;
    }
}

/// <summary>The avatar cache's catalogue: the stock avatars' names in order.</summary>
public class AvatarCatalogueList
{
    public string[]? names;
}
