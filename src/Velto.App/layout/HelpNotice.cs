using System.Numerics;
using Velto.App.Art;
using Velto.Engine;

namespace Velto.App.Layout;

/// <summary>
/// A small window over everything else that tells the player what to do when the app could not do
/// it for them (no browser or settings page could be opened): a title, the explanation and, when
/// there is one, an address in a read-only field to select and copy. OK closes it.
/// </summary>
public sealed class HelpNotice : Component
{
    public const string ObjectName = "HelpNotice";

    public GameObject window = null!;
    public Label title = null!;
    public Label text = null!;
    public InputField address = null!;
    public Button okButton = null!;

    protected override void Awake()
    {
        okButton.onClick.AddListener(Close);
        window.SetActive(false);
    }

    public bool isShown => window.activeSelf;

    public void Show(string heading, string body, string? link = null)
    {
        title.text = heading;
        text.text = body;
        address.text = link ?? "";
        address.gameObject.SetActive(!string.IsNullOrEmpty(link));
        // Above the warning or window that asked for it.
        transform.SetAsLastSibling();
        window.SetActive(true);
        if (!string.IsNullOrEmpty(link)) address.Select();
    }

    public void Close() => window.SetActive(false);

    /// <summary>The notice under <paramref name="parent"/> (a canvas), hidden until shown.</summary>
    public static HelpNotice Build(Transform parent)
    {
        var holder = UI.Create(ObjectName, parent);
        holder.Rect().Stretch();
        var (backdrop, panel) = ModalWindow.Build(holder.transform, new Vector2(680, 380));

        var heading = UI.Label(panel.transform, "", TypeScale.Title, TextAnchor.MiddleCenter, Palette.Text, "Title");
        heading.bold = true;
        heading.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(-40, 50));
        var body = UI.Label(panel.transform, "", TypeScale.Body + 2, TextAnchor.UpperCenter, Palette.Text, "Text");
        body.enableWordWrapping = true;
        body.Rect().Stretch(32, 170, 32, 80);
        var link = UI.InputField(panel.transform, "", "Address");
        link.readOnly = true;
        link.textComponent!.fontSize = TypeScale.Body;
        link.Rect().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(-64, 52));
        var ok = UI.Button(panel.transform, "OK", "OkButton", Palette.Primary, new Vector2(200, 56));
        var okRect = ok.Rect();
        okRect.anchorMin = okRect.anchorMax = new Vector2(0.5f, 0);
        okRect.pivot = new Vector2(0.5f, 0);
        okRect.anchoredPosition = new Vector2(0, 24);

        // Built inactive so the references are set before the component wakes.
        holder.SetActive(false);
        var notice = holder.AddComponent<HelpNotice>();
        notice.window = backdrop.gameObject;
        notice.title = heading;
        notice.text = body;
        notice.address = link;
        notice.okButton = ok;
        holder.SetActive(true);
        return notice;
    }
}
