using System.Diagnostics.CodeAnalysis;
using Velto.App.Core;
using Velto.App.Media;
using Velto.App.Settings;
using Velto.Engine;

namespace VeltoTV;

/// <summary>
/// Keeps the venue's TV stream playing: asks the promo web host for the stream's address, opens
/// it in the stream player, reopens it after 20 seconds of stalling or buffering without a break,
/// checks every 120 seconds that there is a picture, and mutes it while the app's sound is paused.
/// The jurisdiction's switch (the session's <c>hideVeltoTV</c>) keeps all of it off.
/// </summary>
public class VeltoTVConfig : Component
{
    public const string ConfigPath = "/promo/get_stream_url.php";
    public const float StallLimit = 20f;
    public const float RetryInterval = 120f;

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public IStreamPlayer? Source;
    public StreamDisplay? portraitDisplay;
    public StreamDisplay? landscapeDisplay;
    public string configUrl = VeltoSettings.Current.Promo.BaseUrl + ConfigPath;
    public string streamUrl = "";
    /// <summary>Seconds of stalling or buffering without a break.</summary>
    public float timer;
    public bool hideVeltoTV;
    public SessionManager? sessionManager;

    protected override void Awake()
    {
        sessionManager = GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>();
        if (sessionManager is not null) hideVeltoTV = sessionManager.sessionData.hideVeltoTV;
    }

    protected override void Start()
    {
        if (hideVeltoTV) return;
        if (Source is not null) Source.events += OnStreamEvent;
        Initialise();
        StartRoutine(RetryTimer());
    }

    protected override void OnDestroy()
    {
        if (Source is not null) Source.events -= OnStreamEvent;
    }

    /// <summary>Asks for the stream's address and opens it.</summary>
    public void Initialise()
    {
        if (hideVeltoTV) return;
        Http.Send(new HttpRequestData { method = Velto.Engine.HttpMethod.Get, url = configUrl }, this, OnStreamAddress);
    }

    /// <summary>Closes the stream.</summary>
    public void CloseVideo() => Source?.CloseVideo();

    protected override void Update()
    {
        if (hideVeltoTV || Source is null) return;
        Source.MuteAudio(AudioListener.pause);
        if (Source.isStalled || Source.isBuffering)
        {
            timer += Time.deltaTime;
            if (timer < StallLimit) return;
            Debug.Log($"VeltoTVConfig :: no picture for {StallLimit:0} seconds; opening the stream again");
            CloseVideo();
            Initialise();
        }
        timer = 0;
    }

    private System.Collections.IEnumerator RetryTimer()
    {
        while (true)
        {
            yield return Wait.Seconds(RetryInterval);
            if (Source is { hasVideo: false }) Initialise();
        }
    }

    private void OnStreamAddress(HttpOperation reply)
    {
        if (!reply.isSuccess)
        {
            Debug.LogWarning($"VeltoTVConfig :: the stream address could not be had from {configUrl}: {reply.error ?? $"status {reply.status}"}");
            return;
        }
        var address = reply.text.Trim();
        if (address.Length == 0)
        {
            Debug.LogWarning($"VeltoTVConfig :: {configUrl} answered no stream address");
            return;
        }
        streamUrl = address;
        if (Source is null) return;
        Source.videoPath = streamUrl;
        Source.OpenVideo(streamUrl);
    }

    private void OnStreamEvent(StreamEvent e, StreamError code) => Debug.Log($"VeltoTVConfig :: stream event {e}, error {code}");
}
