namespace Velto.Engine;

/// <summary>
/// One clip playing (or waiting to play) on a track. Time runs from 0 when it starts; a clip that
/// does not loop holds its last pose once through.
/// </summary>
public sealed class TrackEntry
{
    public SkeletonClip animation { get; }
    public int trackIndex { get; }
    public bool loop { get; set; }
    /// <summary>Seconds it waits: after the entry before it has played once through, or, on an empty track, from being set.</summary>
    public float delay { get; }
    /// <summary>Seconds played since it started (times its speeds).</summary>
    public float trackTime { get; internal set; }
    /// <summary>Speed of this entry, times the track set's and the component's.</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>Seconds over which this entry blends in over what the track showed before.</summary>
    public float mixDuration { get; set; }
    public float mixTime { get; internal set; }
    /// <summary>The entry being blended out while this one comes in.</summary>
    public TrackEntry? mixingFrom { get; internal set; }
    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? next { get; internal set; }
    public bool started { get; internal set; }
    /// <summary>Passes completed so far (a clip that does not loop completes once).</summary>
    public int completions { get; internal set; }
    internal float waitLeft;
    internal bool fresh = true;

    internal TrackEntry(SkeletonClip animation, int trackIndex, bool loop, float delay)
    {
        this.animation = animation;
        this.trackIndex = trackIndex;
        this.loop = loop;
        this.delay = delay;
    }

    /// <summary>Where in the clip it stands: within the pass for a loop, held at the end otherwise.</summary>
    public float animationTime
    {
        get
        {
            var d = animation.duration;
            if (d <= 0) return 0;
            if (!loop) return Math.Clamp(trackTime, 0, d);
            var t = trackTime % d;
            return t < 0 ? t + d : t;
        }
    }

    /// <summary>Played once through (never true of a loop).</summary>
    public bool isComplete => !loop && trackTime >= animation.duration;

    public override string ToString() => $"{animation.name} (track {trackIndex})";
}

/// <summary>
/// The clips a skeleton plays, on numbered tracks: each track plays one entry at a time and
/// keeps a queue of entries to follow; higher tracks pose over lower ones, keyed values only.
/// A new entry blends in over the mix time the definition gives for the pair. Advanced by the
/// host clock once a frame; its notices (start, complete once per pass, end, keyed events once
/// per pass) are raised after the step, so a handler may set or queue clips.
/// </summary>
public sealed class SkeletonTracks
{
    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<(Notice kind, TrackEntry entry, SkeletonEvent? e)> _notices = new();
    private readonly Log? _log;
    private readonly string _owner;
    private readonly Skeleton.Pose _base;
    private readonly Skeleton.Pose _from;
    private bool _dispatching;

    private enum Notice { Start, Complete, End, Event }

    public Skeleton skeleton { get; }
    /// <summary>Speed of every track.</summary>
    public float timeScale { get; set; } = 1f;

    public event Action<TrackEntry>? started;
    /// <summary>An entry played a pass through: once for a clip that does not loop, at every pass of a loop.</summary>
    public event Action<TrackEntry>? completed;
    /// <summary>An entry left its track (replaced, cleared, or blended out).</summary>
    public event Action<TrackEntry>? ended;
    /// <summary>A keyed event of a playing clip was passed.</summary>
    public event Action<TrackEntry, SkeletonEvent>? eventFired;

    public SkeletonTracks(Skeleton skeleton, Log? log = null, string? owner = null)
    {
        this.skeleton = skeleton;
        _log = log;
        _owner = owner ?? skeleton.data.name;
        _base = new Skeleton.Pose(skeleton);
        _from = new Skeleton.Pose(skeleton);
    }

    public int trackCount => _tracks.Count;

    /// <summary>The entry playing or waiting on a track.</summary>
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>
    /// Plays a clip on a track at once, dropping what was queued there; what played before blends
    /// out over the pair's mix time. An unknown clip is logged and changes nothing.
    /// </summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        if (Find(animationName, track) is not { } clip) return null;
        var current = GetCurrent(track);
        var entry = new TrackEntry(clip, track, loop, 0)
        {
            mixDuration = skeleton.data.GetMix(current is { started: true } ? current.animation.name : null, clip.name),
        };
        if (current is not null) current.next = null;
        Replace(track, current, entry);
        Dispatch();
        return entry;
    }

    /// <summary>
    /// Queues a clip on a track: it starts <paramref name="delay"/> seconds after the last entry
    /// queued there has played once through (a loop: its first pass), or after
    /// <paramref name="delay"/> on an empty track. An unknown clip is logged and queues nothing.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string animationName, bool loop, float delay)
    {
        if (Find(animationName, track) is not { } clip) return null;
        var last = GetCurrent(track);
        var entry = new TrackEntry(clip, track, loop, MathF.Max(0, delay));
        if (last is null)
        {
            entry.waitLeft = entry.delay;
            entry.mixDuration = skeleton.data.GetMix(null, clip.name);
            Put(track, entry);
            if (entry.waitLeft <= 0) Begin(entry);
            Dispatch();
            return entry;
        }
        while (last.next is not null) last = last.next;
        entry.mixDuration = skeleton.data.GetMix(last.animation.name, clip.name);
        last.next = entry;
        return entry;
    }

    /// <summary>Empties a track: its entry ends and its queue is dropped; lower tracks show again.</summary>
    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current is null) return;
        _tracks[track] = null;
        EndWithPrevious(current);
        Dispatch();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds and raises what happened.</summary>
    public void Update(float deltaTime)
    {
        var dt = MathF.Max(0, deltaTime * timeScale);
        for (var i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e is null) continue;
            if (!e.started)
            {
                e.waitLeft -= dt;
                if (e.waitLeft > 0) continue;
                var over = -e.waitLeft;
                Begin(e);
                Advance(e, over * e.timeScale);
            }
            else Advance(e, dt * e.timeScale);

            if (e.mixTime < e.mixDuration) e.mixTime += dt;
            if (e.mixingFrom is { } old)
            {
                old.trackTime += dt * old.timeScale;
                if (e.mixTime >= e.mixDuration)
                {
                    e.mixingFrom = null;
                    Queue(Notice.End, old);
                }
            }

            // Queued entries follow once the one before has played through and waited their delay.
            while (e.next is { } n && e.trackTime >= e.animation.duration + n.delay)
            {
                var over = (e.trackTime - e.animation.duration - n.delay) / MathF.Max(e.timeScale, 1e-6f);
                e.next = null;
                Replace(i, e, n);
                Advance(n, over * n.timeScale);
                e = n;
            }
        }
        Dispatch();
    }

    /// <summary>Poses the skeleton: setup pose, then every track in order, blending entries that mix; then the bones' places.</summary>
    public void Apply()
    {
        var s = skeleton;
        s.SetToSetupPose();
        foreach (var e in _tracks)
        {
            if (e is not { started: true }) continue;
            var blending = e.mixDuration > 0 && e.mixTime < e.mixDuration;
            if (!blending)
            {
                e.animation.Apply(s, e.animationTime);
                continue;
            }
            // The entry comes in over what was there: the one it replaces, or the tracks below.
            s.Save(_base);
            if (e.mixingFrom is { } old)
            {
                old.animation.Apply(s, old.animationTime);
                s.Save(_from);
                s.Restore(_base);
            }
            e.animation.Apply(s, e.animationTime);
            s.Blend(e.mixingFrom is null ? _base : _from, 1f - e.mixTime / e.mixDuration);
        }
        s.UpdateWorldTransform();
    }

    private SkeletonClip? Find(string animationName, int track)
    {
        if (track < 0)
        {
            _log?.Warning($"SkeletonAnimation :: '{_owner}' has no track {track}");
            return null;
        }
        var clip = skeleton.data.FindClip(animationName);
        if (clip is null) _log?.Warning($"SkeletonAnimation :: '{_owner}' has no animation '{animationName}'");
        return clip;
    }

    private void Put(int track, TrackEntry? entry)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        _tracks[track] = entry;
    }

    /// <summary>Puts an entry in the place of the current one, which blends out over the entry's mix time or ends.</summary>
    private void Replace(int track, TrackEntry? current, TrackEntry entry)
    {
        if (current is { started: true })
        {
            // Only one entry blends out at a time: an older one still blending ends now.
            if (current.mixingFrom is { } older)
            {
                current.mixingFrom = null;
                Queue(Notice.End, older);
            }
            if (entry.mixDuration > 0) entry.mixingFrom = current;
            else Queue(Notice.End, current);
        }
        Put(track, entry);
        Begin(entry);
    }

    private void Begin(TrackEntry e)
    {
        e.started = true;
        e.waitLeft = 0;
        Queue(Notice.Start, e);
    }

    private void EndWithPrevious(TrackEntry e)
    {
        if (e.mixingFrom is { } old)
        {
            e.mixingFrom = null;
            Queue(Notice.End, old);
        }
        if (e.started) Queue(Notice.End, e);
    }

    /// <summary>Keyed events and completions between two track times; a long step crosses at most a few passes.</summary>
    private void Advance(TrackEntry e, float d)
    {
        var from = e.trackTime;
        var to = from + d;
        e.trackTime = to;
        var inclusive = e.fresh;
        e.fresh = false;
        var clip = e.animation;
        var length = clip.duration;
        if (!e.loop || length <= 0)
        {
            if (e.completions > 0) return;
            foreach (var (time, ev) in clip.events)
                if ((inclusive ? time >= from : time > from) && time <= to) Queue(Notice.Event, e, ev);
            if (to >= length)
            {
                e.completions = 1;
                Queue(Notice.Complete, e);
            }
            return;
        }
        var pass = MathF.Floor(from / length);
        for (var n = 0; n < 8 && pass * length <= to; n++, pass++)
        {
            foreach (var (time, ev) in clip.events)
            {
                var at = pass * length + time;
                if ((inclusive ? at >= from : at > from) && at <= to) Queue(Notice.Event, e, ev);
            }
            var end = (pass + 1) * length;
            if (end > from && end <= to)
            {
                e.completions++;
                Queue(Notice.Complete, e);
            }
        }
    }

    private void Queue(Notice kind, TrackEntry entry, SkeletonEvent? e = null) => _notices.Add((kind, entry, e));

    private void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            for (var i = 0; i < _notices.Count; i++)
            {
                var (kind, entry, e) = _notices[i];
                try
                {
                    switch (kind)
                    {
                        case Notice.Start: started?.Invoke(entry); break;
                        case Notice.Complete: completed?.Invoke(entry); break;
                        case Notice.End: ended?.Invoke(entry); break;
                        case Notice.Event: eventFired?.Invoke(entry, e!); break;
                    }
                }
                catch (Exception x) when (_log is not null)
                {
                    _log.Error($"SkeletonAnimation :: a {kind.ToString().ToLowerInvariant()} handler of '{_owner}' ({entry}) failed: {x}");
                }
            }
        }
        finally
        {
            _notices.Clear();
            _dispatching = false;
        }
    }
}
