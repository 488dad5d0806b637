namespace Lanekeep.Engine;

/// <summary>
/// Plays a <see cref="KeyframeClip"/> on its object after every Update (in LateUpdate), on the scaled frame time
/// unless <see cref="UseUnscaledTime"/> (time scale 0 freezes it). Each frame it moves the playhead, writes the
/// curves at the new time, then sends the events whose time the playhead passed, in time order: an event at t fires
/// once the playhead reaches t (an event at 0 on the first step), all of them when one long frame passes several,
/// and again on every loop.
/// </summary>
public sealed class KeyframeAnimator : Component
{
    [ContentField("The clip it plays.")] public KeyframeClip? Clip;
    [ContentField("Further clips that playing by name finds.")] public List<KeyframeClip> Clips = new();
    [ContentField("Starts playing the clip when the component starts.")] public bool PlayOnStart = true;
    [ContentField("Playback rate; 0 holds, negative counts as 0.", Unit = "×", Min = 0)] public float Speed = 1f;
    [ContentField("Runs on real time, so it keeps moving while the game is frozen or fast.")] public bool UseUnscaledTime;

    private float _time;
    private bool _playing;
    private bool _fresh;
    private int _generation;
    private List<ClipBinding>? _bindings;
    private KeyframeClip? _boundClip;

    /// <summary>Seconds played since the clip started (counts on across loops).</summary>
    public float PlayTime => _time;
    public bool IsPlaying => _playing;

    /// <summary>Completed loops of a looping clip.</summary>
    public int LoopCount => Clip is { Duration: > 0 } c && c.Wrap == ClipWrap.Loop ? (int)MathF.Floor(_time / c.Duration) : 0;

    [ContentField("Position inside the current pass, 0 to 1; setting it jumps there without firing events.", Unit = "share", Min = 0, Max = 1)] public float NormalizedTime
    {
        get => Clip is { Duration: > 0 } c ? LocalTime(c, _time) / c.Duration : 0f;
        set
        {
            if (Clip == null) return;
            _time = MathF.Max(0f, value) * Clip.Duration;
            _fresh = false;
            Sample();
        }
    }

    // Bindings point into this object's tree; a copy binds afresh.
    protected internal override void OnCloned(Component source)
    {
        _bindings = null;
        _boundClip = null;
    }

    protected internal override void Start()
    {
        if (PlayOnStart && Clip != null && !_playing && _time == 0f) Play(Clip);
    }

    /// <summary>Starts <paramref name="clip"/> (or the current clip) from the beginning and writes its first values.</summary>
    public void Play(KeyframeClip? clip = null)
    {
        clip ??= Clip;
        if (clip == null) return;
        Clip = clip;
        _time = 0f;
        _playing = true;
        _fresh = true;
        _generation++;
        Sample();
    }

    /// <summary>Plays the clip of that name from <see cref="Clips"/> (or the current clip if it has the name); false if none.</summary>
    public bool Play(string name)
    {
        var c = Clip?.Name == name ? Clip : Clips.FirstOrDefault(x => x.Name == name);
        if (c == null) return false;
        Play(c);
        return true;
    }

    /// <summary>Stops where it is; the values stay.</summary>
    public void Stop()
    {
        _playing = false;
        _generation++;
    }

    protected internal override void LateUpdate()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(dt * MathF.Max(0f, Speed));
    }

    /// <summary>Moves the playhead by <paramref name="seconds"/> of clip time: values, then the events passed.</summary>
    public void Advance(float seconds)
    {
        var clip = Clip;
        if (!_playing || clip == null || seconds <= 0f) return;
        float from = _time;
        bool includeFrom = _fresh;
        _fresh = false;
        float d = clip.Duration;
        float to = from + seconds;
        bool ends = clip.Wrap == ClipWrap.Once || d <= 0f;
        if (ends) to = MathF.Min(to, MathF.Max(d, 0f));
        _time = to;
        Sample();
        int gen = _generation;
        FireEvents(clip, from, to, includeFrom, gen);
        if (ends && _generation == gen && _time >= MathF.Max(d, 0f)) _playing = false;
    }

    private void FireEvents(KeyframeClip clip, float from, float to, bool includeFrom, int gen)
    {
        var events = clip.SortedEvents();
        if (events.Count == 0) return;
        float d = clip.Duration;
        if (clip.Wrap == ClipWrap.Once || d <= 0f)
        {
            foreach (var e in events)
            {
                if (!(e.Time > from || includeFrom && e.Time >= from) || e.Time > to) continue;
                Send(e);
                if (_generation != gen) return;
            }
            return;
        }
        // Loops: occurrence k of event e is at k·d + e.t; walk the loops the step touches.
        long first = (long)MathF.Floor(from / d), last = (long)MathF.Floor(to / d);
        if (last - first > 10000) first = last - 10000;
        for (long k = first; k <= last; k++)
        {
            foreach (var e in events)
            {
                if (e.Time < 0f || e.Time > d) continue;
                float at = k * d + e.Time;
                if (!(at > from || includeFrom && at >= from) || at > to) continue;
                Send(e);
                if (_generation != gen) return;
            }
        }
    }

    private void Send(ClipEvent e)
    {
        if (GameObject.IsDestroyed) return;
        GameObject.SendMessage(e.Method, e.Argument);
    }

    private static float LocalTime(KeyframeClip c, float t)
    {
        if (c.Duration <= 0f) return 0f;
        if (c.Wrap == ClipWrap.Once) return MathF.Min(t, c.Duration);
        float local = t % c.Duration;
        return local < 0 ? local + c.Duration : local;
    }

    /// <summary>Writes every curve at the current time.</summary>
    public void Sample()
    {
        var clip = Clip;
        if (clip == null) return;
        if (_boundClip != clip || _bindings == null) Rebind(clip);
        float t = LocalTime(clip, _time);
        var list = _bindings!;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Owner.IsDestroyed) continue;
            try { b.Set(b.Curve.Evaluate(t)); }
            catch (Exception ex) { GameObject.World.Report(ex, this, "keyframe " + b.Curve.Property); }
        }
    }

    private void Rebind(KeyframeClip clip)
    {
        _boundClip = clip;
        _bindings = new List<ClipBinding>(clip.Curves.Count);
        foreach (var c in clip.Curves)
            if (ClipBinding.Bind(GameObject, c) is { } b) _bindings.Add(b);
    }
}
