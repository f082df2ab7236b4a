using System.Numerics;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Realtime;

/// <summary>
/// "Reconnecting…" with a spinner at the top of the screen while the realtime session manager has
/// lost its connection, over everything else of the scene. It waits a second before it shows, so
/// a reconnect that succeeds at once does not flash it. A scene adds it with one call,
/// <see cref="Build"/>.
/// </summary>
public sealed class ReconnectingBanner : Component
{
    public const string ObjectName = "ReconnectingBanner";
    public const string Text = "Reconnecting…";
    /// <summary>Seconds of an outage before the banner shows.</summary>
    public const double GraceSeconds = 1;
    /// <summary>Above the scene's canvases and the chat panel's.</summary>
    public const int SortingOrder = 40;

    public GameObject banner = null!;

    private RealtimeSessionManager? _manager;
    private double _nextLookAt;

    protected override void Update()
    {
        var manager = Manager();
        var show = manager is { reconnecting: true } m && host.time.realtimeSinceStartup - m.reconnectingSince >= GraceSeconds;
        if (banner.activeSelf != show) banner.SetActive(show);
    }

    /// <summary>The running manager; looked for at most once a second while there is none (a login that skipped the realtime server).</summary>
    private RealtimeSessionManager? Manager()
    {
        if (_manager is { destroyed: false }) return _manager;
        _manager = null;
        var now = host.time.realtimeSinceStartup;
        if (now < _nextLookAt) return null;
        _nextLookAt = now + 1;
        _manager = GameObject.Find(RealtimeSessionManager.ObjectName)?.GetComponent<RealtimeSessionManager>();
        return _manager;
    }

    /// <summary>The banner on a canvas of its own, in the scene being built.</summary>
    public static ReconnectingBanner Build()
    {
        var canvas = UI.Canvas(ObjectName, sortingOrder: SortingOrder);
        VeltoArt.Load(canvas.host);
        var pill = UI.Panel(canvas.transform, "Banner", Palette.PanelRaised, 24f);
        pill.borderColor = Palette.Warning;
        pill.borderWidth = 2;
        pill.raycastTarget = false;
        pill.Rect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(260, 48));
        var spinner = UI.Image(pill.transform, "Spinner", SpriteLibrary.Of(canvas.host).Get(StartArt.Spinner), new Vector2(28, 28));
        spinner.raycastTarget = false;
        spinner.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(32, 0), new Vector2(28, 28));
        spinner.gameObject.AddComponent<Spinner>();
        var label = UI.Label(pill.transform, Text, TypeScale.Body + 2, TextAnchor.MiddleLeft, Palette.Text, "Text");
        label.raycastTarget = false;
        label.Rect().Stretch(58, 0, 16, 0);

        pill.gameObject.SetActive(false);
        var component = canvas.gameObject.AddComponent<ReconnectingBanner>();
        component.banner = pill.gameObject;
        return component;
    }
}
