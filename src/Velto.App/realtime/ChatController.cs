using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Nakama;
using Velto.App.Settings;
using Velto.Engine;
using Debug = Velto.Engine.Debug;

namespace Velto.App.Realtime;

/// <summary>Raised with the line the player typed.</summary>
public delegate void SubmitChatHandler(string message);

/// <summary>
/// The public chat panel: shows the lines of the public room and lets the player write one. It
/// does not talk to the realtime server: it raises <see cref="OnSubmitChatClicked"/>, which the
/// realtime session manager sends, and shows what the manager receives (the player's own lines
/// included). Every received line passes the banned-word rules downloaded from the promo host
/// when the panel starts; lines that arrive before the rules are held back until the rules reply
/// (or its failure) is in. The list keeps every line but only the rows in view exist as objects.
/// Lives on "Chat-Controller" inside "Chat(Clone)", kept across scene loads.
/// </summary>
public class ChatController : Component
{
    public const string ObjectName = "Chat-Controller";
    public const string PanelName = "Chat(Clone)";
    public const string TemplateName = "Chat";
    public const string ButtonIDSubmitChat = "SUBMIT";
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public const string buttonIDToggleChat = "TOGGLE";
    public const string BannedText = "<CONTENT CONTAINS BANNED WORD/PHRASE>";
    public const string RulesPath = "/promo/get_user_id_rules.php";
    public const double RulesTimeoutSeconds = 10;
    /// <summary>Tries of an avatar download before the picture is given up for the run.</summary>
    public const int AvatarAttempts = 3;
    /// <summary>Wait before the next try of a failed avatar download, times the tries so far.</summary>
    public const double AvatarRetrySeconds = 20;
    /// <summary>
    /// Longest time one pattern may take on one line; a pattern that takes longer counts as a match.
    /// Generous enough that a busy device does not ban ordinary lines, short enough not to freeze chat.
    /// </summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);
    /// <summary>Longest time all patterns together may take on one line before it counts as banned.</summary>
    public static readonly TimeSpan FilterBudget = TimeSpan.FromMilliseconds(1000);
    /// <summary>Rules beyond this many are not used (a list that long is not a venue's word list).</summary>
    public const int MaxRules = 500;

    private static readonly HostEvent<SubmitChatHandler> SubmitClicked = new();

    /// <summary>Raised with the typed line when the player submits.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event SubmitChatHandler? OnSubmitChatClicked
    {
        add => SubmitClicked.Add(value);
        remove => SubmitClicked.Remove(value);
    }

    /// <summary>Template of one line (an object with a <see cref="ChatListItem"/>).</summary>
    public Prefab? chatTemplate;
    /// <summary>The scrolling list; its virtual list makes the rows in view.</summary>
    public ScrollRect? chatContent;
    public VirtualList? chatList;
    public InputField? chatInputField;
    public Button? chatSubmitButton;
    public Button? chatToggleButton;
    /// <summary>The layout container rebuilt after each new line.</summary>
    public RectTransform? leftContent;
    /// <summary>The banned-word rules; null until downloaded.</summary>
    public ChatRule[]? chatRules;
    /// <summary>The promo host (setting), no trailing slash.</summary>
    public string promoURL = "";
    /// <summary>Width of a line's message text, for the line heights.</summary>
    public float messageWidth = 320f;
    public float messageFontSize = 18f;
    /// <summary>Height of a line around its message text (name row, padding).</summary>
    public float lineChrome = 44f;
    public float minLineHeight = 64f;

    /// <summary>Every line received since the panel was created, oldest first.</summary>
    public readonly List<ChatLine> lines = new();

    private readonly List<(IApiUser? sender, string name, string message)> _held = new();
    private ChatFilter _filter = null!;
    private bool _rulesSettled;
    private readonly Dictionary<string, AvatarPicture> _avatars = new();
    private RealtimeSessionManager? _realtime;

    protected override void Awake() => _filter = new ChatFilter(name);

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        if (chatList is not null)
        {
            chatList.bind = BindLine;
            chatList.itemHeightFunc = LineHeight;
            if (chatTemplate is not null) chatList.itemTemplate = chatTemplate;
        }
        DownloadRules();
        chatToggleButton?.onClick.AddListener(() => OnButtonClick(buttonIDToggleChat));
        chatSubmitButton?.onClick.AddListener(() => OnButtonClick(ButtonIDSubmitChat));
        chatInputField?.onSubmit.AddListener(_ => OnButtonClick(ButtonIDSubmitChat));
        RealtimeSessionManager.OnRealtimeChatReceived += AddChat;
    }

    protected override void OnDestroy() => RealtimeSessionManager.OnRealtimeChatReceived -= AddChat;

    // Rules ----------------------------------------------------------------------------------

    private void DownloadRules()
    {
        if (promoURL.Length == 0) promoURL = VeltoSettings.Current.Promo.BaseUrl;
        // Lines wait for this reply, so a host that does not answer holds them for 10 seconds at most.
        Http.Send(new HttpRequestData { url = promoURL + RulesPath, timeoutSeconds = RulesTimeoutSeconds }, this, op =>
        {
            if (op.error is not null) Debug.Log(name + " :: Error when downloading chat rules config");
            else ProcessRules(op.text);
            // Held lines wait for the reply, not for its success: without rules they show unfiltered.
            SettleRules();
        });
    }

    /// <summary>Takes a rules reply; an unreadable one keeps the rules there are.</summary>
    public void ProcessRules(string reply)
    {
        if (!JsonRecords.TryRead<ChatRuleList>(reply, out var list, out var error))
        {
            Debug.Log($"{name} :: ProcessRules :: the chat rules cannot be read ({error}); keeping the rules I have");
            return;
        }
        var rules = list.answer ?? Array.Empty<ChatRule>();
        if (rules.Length > MaxRules)
        {
            Debug.LogWarning($"{name} :: ProcessRules :: {rules.Length} chat rules; only the first {MaxRules} are used");
            rules = rules[..MaxRules];
        }
        chatRules = rules;
        _filter.Use(rules);
    }

    private void SettleRules()
    {
        if (_rulesSettled) return;
        _rulesSettled = true;
        var held = _held.ToArray();
        _held.Clear();
        foreach (var (sender, shown, message) in held) Append(sender, shown, message);
    }

    /// <summary>
    /// The text to show for a received line: the banned text when any rule matches anywhere in the
    /// line (case-insensitive), the line unchanged otherwise. A rule that runs out of time counts
    /// as a match, so no pattern can freeze the app or let a line through by being slow.
    /// </summary>
    public string FilterMessage(string message) => IsBanned(message ?? "") ? BannedText : message ?? "";

    private bool IsBanned(string message) => _filter.IsBanned(message);

    // Lines ----------------------------------------------------------------------------------

    /// <summary>Subscribed to the realtime manager's received-line event: appends one line.</summary>
    public void AddChat(IApiUser? sender, string message) => AddLine(sender, sender?.DisplayName ?? "", message);

    /// <summary>Bound to a debug control: a sample line without a sender.</summary>
    public void DebugAddChat() => AddLine(null, "USERNAME", "message-message");

    private void AddLine(IApiUser? sender, string shownName, string message)
    {
        Debug.Log(name + " :: AddChat");
        if (!_rulesSettled)
        {
            _held.Add((sender, shownName, message ?? ""));
            return;
        }
        Append(sender, shownName, message ?? "");
    }

    private void Append(IApiUser? sender, string shownName, string message)
    {
        // Only a line the rules replaced is a notice: a guest typing the notice's words gets a plain line.
        var banned = IsBanned(message);
        lines.Add(new ChatLine(sender, shownName, banned ? BannedText : message, host.now, IsOwn(sender), banned));
        if (sender is not null) Avatar(sender.AvatarUrl);
        if (chatList is null) return;
        chatList.Append();
        if (leftContent is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(leftContent);
        chatList.ScrollToEnd();
    }

    /// <summary>Whether a line came from the player on this device (the realtime session's user).</summary>
    private bool IsOwn(IApiUser? sender)
    {
        if (string.IsNullOrEmpty(sender?.Id)) return false;
        if (_realtime is not { destroyed: false }) _realtime = GameObject.Find(RealtimeSessionManager.ObjectName)?.GetComponent<RealtimeSessionManager>();
        return _realtime?.session?.UserId is { Length: > 0 } me && me == sender.Id;
    }

    /// <summary>The width a line's text has (the panel was laid out anew); line heights are worked out again.</summary>
    public void SetMessageWidth(float width)
    {
        if (width <= 0 || Math.Abs(width - messageWidth) < 0.5f) return;
        messageWidth = width;
        if (chatList is not null) chatList.itemHeightFunc = LineHeight;
    }

    private float LineHeight(int index)
    {
        if (index < 0 || index >= lines.Count) return minLineHeight;
        // Lines are shown as typed, so no tag of theirs may size the measure (a "<size=…>" would).
        var text = Label.MeasureText(lines[index].message.Replace('<', '‹'), messageFontSize, messageWidth);
        return MathF.Max(minLineHeight, text.Y + lineChrome);
    }

    private void BindLine(int index, GameObject row)
    {
        if (index < 0 || index >= lines.Count) return;
        if (row.GetComponent<ChatListItem>() is not { } item) return;
        var line = lines[index];
        item.Show(this, line, line.sender is null ? null : Avatar(line.sender.AvatarUrl));
    }

    public void OnChatItemClicked(ChatListItem chatItem)
    {
        Debug.Log($"{name} :: OnChatItemClicked :: {chatItem.usernameText?.text} :: {chatItem.messageText?.text}");
    }

    // Buttons --------------------------------------------------------------------------------

    public void OnButtonClick(string buttonID)
    {
        Debug.Log(name + " :: OnButtonClicked :: " + buttonID);
        if (buttonID != ButtonIDSubmitChat)
        {
            // The toggle's visible effect belongs to the orientation toggles acting on the same button.
            Debug.Log("<color=red>ERROR, UNKNOW BUTTON</color>");
            return;
        }
        var typed = chatInputField?.text ?? "";
        if (SubmitClicked.listeners is { } submit && typed.Length > 0) submit(typed);
        if (chatInputField is null) return;
        chatInputField.text = "";
        // The player usually goes on typing.
        chatInputField.ActivateInputField();
    }

    // Avatars --------------------------------------------------------------------------------

    /// <summary>The picture of an avatar address, downloaded once per address and shared by every line.</summary>
    private AvatarPicture? Avatar(string? address)
    {
        var url = ChatListItem.AvatarUrl(address, VeltoSettings.Current);
        if (url is null) return null;
        if (_avatars.TryGetValue(url, out var known)) return known;
        var picture = new AvatarPicture();
        _avatars[url] = picture;
        Download(url, picture);
        return picture;
    }

    private void Download(string url, AvatarPicture picture)
    {
        picture.attempts++;
        Http.Send(new HttpRequestData { url = url }, this, op =>
        {
            if (!op.isSuccess || op.bytes.Length == 0)
            {
                // The avatar host may be back in a while; a picture it never serves is given up after a few tries.
                if (picture.attempts >= AvatarAttempts)
                {
                    Debug.Log($"{name} :: the avatar {url} could not be downloaded in {AvatarAttempts} tries; lines show none");
                    return;
                }
                Invoke(() => Download(url, picture), (float)(AvatarRetrySeconds * picture.attempts));
                return;
            }
            var texture = host.textures.FromImageBytes(op.bytes);
            if (!texture.valid)
            {
                Debug.Log($"{name} :: the avatar {url} is not a picture; lines show none");
                return;
            }
            picture.texture = texture;
            chatList?.Refresh();
        });
    }
}

/// <summary>
/// One line of the chat: the sender's record (or none), the name and text shown, when it arrived
/// (local time of the host clock), whether the player wrote it and whether the rules replaced it.
/// </summary>
public sealed record ChatLine(IApiUser? sender, string username, string message, DateTime at, bool own, bool banned);

/// <summary>A downloaded avatar picture; empty until the download has arrived.</summary>
public sealed class AvatarPicture
{
    public Texture? texture;
    /// <summary>Downloads started so far.</summary>
    public int attempts;
}
