namespace Lanekeep.Engine;

/// <summary>Which playing animations a fade-in fades out.</summary>
public enum AnimationFadeOutMode
{
    /// <summary>Those on the same layer and in the same group (null matches null).</summary>
    SameLayerAndGroup,
    SameLayer,
    SameGroup,
    /// <summary>Every other animation.</summary>
    All,
    /// <summary>None: the new animation blends on top of what plays.</summary>
    None,
}

/// <summary>
/// What a fade-in asked for: the animation, its layer and group, play count and blend time. Units fade in the
/// same few requests over and over, so one request object serves every state made from it.
/// </summary>
internal sealed class AnimationRequest
{
    public readonly AnimationData Data;
    public readonly EventKey[] Events;
    public readonly float Duration, FadeInTime;
    public readonly int Layer, PlayTimes;
    public readonly string? Group;

    private AnimationRequest(AnimationData data, int playTimes, float fadeInTime, int layer, string? group)
    {
        Data = data;
        Events = data.Events;
        Duration = data.Duration;
        PlayTimes = playTimes;
        FadeInTime = fadeInTime;
        Layer = layer;
        Group = group;
    }

    /// <summary>The request kept on the data when it asks the same (bit for bit), else a new one kept in its place.</summary>
    public static AnimationRequest For(AnimationData data, int playTimes, float fadeInTime, int layer, string? group)
    {
        var r = data.LastRequest;
        if (r != null && r.PlayTimes == playTimes && r.Layer == layer && ReferenceEquals(r.Group, group) &&
            BitConverter.SingleToInt32Bits(r.FadeInTime) == BitConverter.SingleToInt32Bits(fadeInTime))
            return r;
        // Another thread's armature may read the field meanwhile: it gets one whole request or the other.
        return data.LastRequest = new AnimationRequest(data, playTimes, fadeInTime, layer, group);
    }
}

/// <summary>
/// One playing instance of an animation: its playhead, play count, time scale and blend weight.
/// The behaviour that faded it in keeps it to set <see cref="TimeScale"/> every frame.
/// A state is made per fade-in and stays what it was once removed; what the fade-in asked for is shared.
/// </summary>
public sealed class AnimationState
{
    private const byte CompletedBit = 1, FadingInBit = 2, FadingOutBit = 4, RemovedBit = 8, StartedBit = 16, JustCompletedBit = 32;

    internal readonly AnimationRequest Request;
    private float _timeScale = 1f;
    private float _weight, _time;
    internal int Loops;
    private byte _flags;

    internal AnimationState(AnimationRequest request)
    {
        Request = request;
        if (request.FadeInTime > 0f) IsFadingIn = true;
        else _weight = 1f;
    }

    public AnimationData Data => Request.Data;
    public string Name => Request.Data.Name;
    public int Layer => Request.Layer;
    public string? Group => Request.Group;
    /// <summary>How many times it plays; 0 loops for ever.</summary>
    public int PlayTimes => Request.PlayTimes;
    public float FadeInTime => Request.FadeInTime;

    /// <summary>Speed of this state's playhead; 0 freezes it. Negative or non-finite values count as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Blend weight, 0..1: rises over the fade-in, falls over a fade-out.</summary>
    public float Weight { get => _weight; internal set => _weight = value; }

    /// <summary>Playhead within the current play, 0..duration.</summary>
    public float CurrentTime { get => _time; internal set => _time = value; }

    /// <summary>Plays finished so far (equals <see cref="PlayTimes"/> once completed).</summary>
    public int CurrentPlayTimes => IsCompleted ? PlayTimes : Loops;

    /// <summary>A counted animation that reached its end; it holds its last pose until faded out.</summary>
    public bool IsCompleted { get => Has(CompletedBit); internal set => Set(CompletedBit, value); }
    public bool IsFadingIn { get => Has(FadingInBit); internal set => Set(FadingInBit, value); }
    /// <summary>Being replaced; a fading-out state fires no events.</summary>
    public bool IsFadingOut { get => Has(FadingOutBit); internal set => Set(FadingOutBit, value); }
    /// <summary>Gone from the armature (faded out completely, or cut by a fade-in of 0 s).</summary>
    public bool IsRemoved { get => Has(RemovedBit); internal set => Set(RemovedBit, value); }
    public bool IsPlaying => (_flags & (RemovedBit | FadingOutBit | CompletedBit)) == 0;

    internal bool Started { get => Has(StartedBit); set => Set(StartedBit, value); }
    internal bool JustCompleted { get => Has(JustCompletedBit); set => Set(JustCompletedBit, value); }

    private bool Has(byte bit) => (_flags & bit) != 0;
    private void Set(byte bit, bool on) => _flags = on ? (byte)(_flags | bit) : (byte)(_flags & ~bit);

    /// <summary>Where a fade of this state begins; <paramref name="fade"/> is its place in the armature's fades.</summary>
    internal void BeginFadeIn(ref Fade fade) => fade = new Fade { Duration = Request.FadeInTime };

    internal void BeginFadeOut(float duration, AnimationState? replacement, ref Fade fade)
    {
        IsFadingIn = false;
        IsFadingOut = true;
        fade = new Fade { Replacement = replacement, From = _weight, Duration = duration };
        if (duration <= 0f) { _weight = 0f; IsRemoved = true; }
    }

    /// <summary>The time scale this state advances at this frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal float EffectiveTimeScale(in Fade fade) => (_flags & FadingOutBit) == 0 ? _timeScale : ReplacedTimeScale(fade.Replacement);

    private float ReplacedTimeScale(AnimationState? r) => r != null && !r.IsRemoved && !r.IsFadingOut ? r._timeScale : _timeScale;

    /// <summary>Moves weights along; returns true when the weight changed.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool AdvanceFade(float d, ref Fade fade) => (_flags & (FadingInBit | FadingOutBit)) != 0 && AdvanceFading(d, ref fade);

    private bool AdvanceFading(float d, ref Fade fade)
    {
        if (IsFadingIn)
        {
            fade.Elapsed += d;
            float w = fade.Duration > 0f ? MathF.Min(1f, fade.Elapsed / fade.Duration) : 1f;
            if (w >= 1f) { w = 1f; IsFadingIn = false; }
            bool changed = w != _weight;
            _weight = w;
            return changed;
        }
        if (IsFadingOut)
        {
            fade.Elapsed += d;
            float w = fade.Duration > 0f ? fade.From * (1f - fade.Elapsed / fade.Duration) : 0f;
            if (w <= 0f) { w = 0f; IsRemoved = true; }
            bool changed = w != _weight;
            _weight = w;
            return changed;
        }
        return false;
    }

    /// <summary>
    /// Moves the playhead by <paramref name="d"/> seconds, noting in <paramref name="crossed"/> (when given) the
    /// stretches of the timeline it passed, in order. Events at 0 fire on the first advance; each loop fires them again.
    /// </summary>
    internal void AdvanceTime(float d, ref Crossings crossed, bool collect)
    {
        JustCompleted = false;
        bool first = !Started;
        Started = true;
        if (IsCompleted) return;
        var rq = Request;
        float dur = rq.Duration;
        if (dur <= 0f)
        {
            // A pose: nothing moves; its events fire once.
            if (first && collect) crossed.All = true;
            if (rq.PlayTimes > 0) { IsCompleted = JustCompleted = true; Loops = rq.PlayTimes; }
            return;
        }
        float from = _time, t = _time + d;
        bool inclusive = first;
        for (int guard = 0; ; guard++)
        {
            bool lastPlay = rq.PlayTimes > 0 && Loops >= rq.PlayTimes - 1;
            float to = MathF.Min(t, dur);
            if (collect) crossed.Add(from, to, inclusive);
            if (t < dur) { _time = t; return; }
            if (lastPlay)
            {
                _time = dur;
                IsCompleted = JustCompleted = true;
                Loops = rq.PlayTimes;
                return;
            }
            Loops++;
            t -= dur;
            from = 0f;
            inclusive = true;
            if (guard > 1000)
            {
                // A tiny animation at a huge step: skip ahead rather than spin.
                t %= dur;
                collect = false;
            }
        }
    }

    internal AnimationState CopyFor(Dictionary<AnimationState, AnimationState> map)
    {
        var c = (AnimationState)MemberwiseClone();
        map[this] = c;
        return c;
    }

    public override string ToString() => $"AnimationState({Name}, t={CurrentTime:0.###}, w={Weight:0.###})";
}

/// <summary>
/// How far a state's fade has gone. Only a listed state fades, so the armature keeps these beside its states and
/// reuses them; a removed state keeps only what it shows.
/// </summary>
internal struct Fade
{
    public float Elapsed, Duration, From;
    /// <summary>The state that replaced this one: a fade-out runs at its time scale, so a frozen unit stays frozen.</summary>
    public AnimationState? Replacement;
}

/// <summary>
/// The stretches of the timeline one advance passed, kept as bounds rather than as a list of events: the first
/// stretch, then whole plays from 0 (each ends at the duration), the last of them ending at <see cref="LastTo"/>.
/// </summary>
internal struct Crossings
{
    public float From, To, LastTo;
    public bool Inclusive;
    /// <summary>A pose: every event once.</summary>
    public bool All;
    /// <summary>Stretches noted, the first included.</summary>
    public int Count;

    public void Add(float from, float to, bool inclusive)
    {
        if (Count++ == 0) { From = from; To = to; Inclusive = inclusive; }
        else LastTo = to;
    }
}

/// <summary>
/// The animations of one armature: fade-ins, cross-fades by layer and group, playheads and frame events.
/// Advanced by the armature once per frame.
/// </summary>
public sealed class ArmatureAnimation
{
    private static readonly HashSet<string> WarnedMissing = new();

    private readonly Armature _armature;
    // The states in a plain array made with the animation, so stepping an armature reads one block less.
    private AnimationState[] _items = new AnimationState[4];
    /// <summary>The fade of the state at the same place in <see cref="_items"/>.</summary>
    private Fade[] _fades = new Fade[4];
    private int _count;
    private StateView? _view;
    private AnimationState? _last;
    private bool _advancing;

    internal ArmatureAnimation(Armature armature) { _armature = armature; }

    /// <summary>Every state that still counts, oldest first.</summary>
    public IReadOnlyList<AnimationState> States => _view ??= new StateView(this);
    internal AnimationState[] StateItems => _items;
    internal int StateCount => _count;

    /// <summary>The live list of states, as <see cref="States"/> hands it out.</summary>
    private sealed class StateView(ArmatureAnimation owner) : IReadOnlyList<AnimationState>
    {
        public int Count => owner._count;

        public AnimationState this[int index] =>
            (uint)index < (uint)owner._count ? owner._items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<AnimationState> GetEnumerator()
        {
            for (int i = 0; i < owner._count; i++) yield return owner._items[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private ref Fade Add(AnimationState s)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _fades, _count * 2);
        }
        _items[_count] = s;
        return ref _fades[_count++];
    }

    /// <summary>Name of the animation faded in last (null before the first).</summary>
    public string? LastAnimationName => _last?.Name;
    public AnimationState? LastAnimationState => _last;

    /// <summary>Some animation is playing: neither completed nor fading out.</summary>
    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < _count; i++) if (_items[i].IsPlaying) return true;
            return false;
        }
    }

    /// <summary>The last faded-in animation has completed (true when nothing was ever played).</summary>
    public bool IsCompleted => _last == null || _last.IsCompleted;

    public IEnumerable<string> AnimationNames => (_armature.Data?.Animations ?? []).Select(a => a.Name);
    public bool HasAnimation(string name) => _armature.Data?.GetAnimation(name) != null;

    /// <summary>
    /// Fades in the named animation. A fade-in time or play count below 0 is taken from the animation data;
    /// play count 0 loops for ever. The animations <paramref name="mode"/> selects (by default those of the same
    /// layer and group) fade out over the same time, so poses blend; the animation that is already playing is
    /// among them, so fading it in again restarts it from its beginning. Unknown names change nothing and return null.
    /// </summary>
    public AnimationState? FadeIn(string name, float fadeInTime = -1f, int playTimes = -1, int layer = 0, string? group = null,
        AnimationFadeOutMode mode = AnimationFadeOutMode.SameLayerAndGroup)
    {
        _armature.EnsureBuilt();
        var data = _armature.Data?.GetAnimation(name);
        if (data == null)
        {
            var key = $"{_armature.Data?.Name ?? _armature.GameObject?.Name}/{name}";
            lock (WarnedMissing)
                if (WarnedMissing.Add(key)) Log.Warning($"armature '{_armature.Data?.Name ?? _armature.GameObject?.Name}': no animation '{name}'");
            return null;
        }
        float fade = float.IsFinite(fadeInTime) && fadeInTime >= 0f ? fadeInTime : data.FadeInTime;
        int times = playTimes >= 0 ? playTimes : data.PlayTimes;
        var state = new AnimationState(AnimationRequest.For(data, times, fade, layer, group));
        for (int i = 0; i < _count; i++)
        {
            var s = _items[i];
            if (s.IsRemoved) continue;
            bool hit = mode switch
            {
                AnimationFadeOutMode.SameLayerAndGroup => s.Layer == layer && s.Group == group,
                AnimationFadeOutMode.SameLayer => s.Layer == layer,
                AnimationFadeOutMode.SameGroup => s.Group == group,
                AnimationFadeOutMode.All => true,
                _ => false,
            };
            if (hit) s.BeginFadeOut(fade, state, ref _fades[i]);
        }
        state.BeginFadeIn(ref Add(state));
        _last = state;
        if (!_advancing) Compact();
        _armature.MarkPoseDirty();
        return state;
    }

    /// <summary>Plays the animation at once, cutting every other.</summary>
    public AnimationState? Play(string name, int playTimes = -1) => FadeIn(name, 0f, playTimes, 0, null, AnimationFadeOutMode.All);

    /// <summary>The newest state of that name, preferring one that is not fading out.</summary>
    public AnimationState? GetState(string name)
    {
        AnimationState? fading = null;
        for (int i = _count - 1; i >= 0; i--)
        {
            var s = _items[i];
            if (s.IsRemoved || s.Name != name) continue;
            if (!s.IsFadingOut) return s;
            fading ??= s;
        }
        return fading;
    }

    /// <summary>Drops every state: the armature goes back to its rest pose.</summary>
    public void Reset()
    {
        for (int i = 0; i < _count; i++) { var s = _items[i]; s.IsRemoved = true; s.Weight = 0f; }
        Array.Clear(_items, 0, _count);
        Array.Clear(_fades, 0, _count);
        _count = 0;
        _armature.MarkPoseDirty();
    }

    /// <summary>
    /// Advances every state by <paramref name="dt"/> × its time scale and fires the events crossed by states that
    /// are not fading out. Stops as soon as a listener destroyed the armature. Returns true if the pose may have moved.
    /// </summary>
    internal bool Advance(float dt)
    {
        if (_advancing || _count == 0) return false;
        _advancing = true;
        bool moved = false;
        try
        {
            // States a listener fades in meanwhile wait for the next frame.
            int n = _count;
            for (int i = 0; i < n && i < _count; i++)
            {
                var s = _items[i];
                if (s.IsRemoved) continue;
                // No reference into the fades is held past a listener: a fade-in there may grow them.
                float d = dt * s.EffectiveTimeScale(in _fades[i]);
                bool firstAdvance = !s.Started;
                if ((d > 0f && !s.IsCompleted) || firstAdvance) moved = true;
                if (s.AdvanceFade(d, ref _fades[i])) moved = true;
                if (s.IsRemoved) continue;
                bool fires = !s.IsFadingOut;
                var crossed = default(Crossings);
                // Only a timeline with events needs to know what it passed.
                s.AdvanceTime(d, ref crossed, fires && s.Request.Events.Length > 0);
                if (!fires) continue;
                if (!Dispatch(s, in crossed)) return true;
            }
        }
        finally
        {
            _advancing = false;
            Compact();
        }
        return moved;
    }

    /// <summary>Returns false when dispatching must stop for good (the armature is gone).</summary>
    private bool Dispatch(AnimationState s, in Crossings crossed)
    {
        if (crossed.All || crossed.Count > 0)
        {
            var events = s.Request.Events;
            Sent sent;
            if (crossed.All) sent = Fire(s, events, 0f, 0f, true, true);
            else
            {
                sent = Fire(s, events, crossed.From, crossed.To, crossed.Inclusive, false);
                float dur = s.Request.Duration;
                for (int k = 1; k < crossed.Count && sent == Sent.More; k++)
                    sent = Fire(s, events, 0f, k == crossed.Count - 1 ? crossed.LastTo : dur, true, false);
            }
            if (sent != Sent.More) return sent == Sent.StateDone;
        }
        if (s.JustCompleted && !s.IsFadingOut && !s.IsRemoved)
        {
            if (!_armature.CanDispatch) return false;
            if (!_armature.Emit(ArmatureEvent.Complete, Event(ArmatureEvent.Complete, s.Name, s))) return false;
        }
        return true;
    }

    private enum Sent { More, StateDone, ArmatureGone }

    /// <summary>Sends the events of one stretch of the timeline (or all of them), in the order they are kept.</summary>
    private Sent Fire(AnimationState s, EventKey[] events, float from, float to, bool inclusive, bool all)
    {
        for (int i = 0; i < events.Length; i++)
        {
            float et = events[i].T;
            if (!all && !((inclusive ? et >= from : et > from) && et <= to)) continue;
            if (!_armature.CanDispatch) return Sent.ArmatureGone;
            // Replaced by a listener: the rest of its events (and its completion) are not sent.
            if (s.IsFadingOut || s.IsRemoved) return Sent.StateDone;
            if (!_armature.Emit(ArmatureEvent.FrameEvent, Event(ArmatureEvent.FrameEvent, events[i].Name, s))) return Sent.ArmatureGone;
        }
        return Sent.More;
    }

    // One event object per armature: its listeners have all returned before the next event is sent
    // (an armature does not advance inside its own dispatch).
    private ArmatureEvent? _event;

    private ArmatureEvent Event(string type, string name, AnimationState s) =>
        _event?.Reuse(type, name, s) ?? (_event = new ArmatureEvent(type, name, s, _armature));

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var s = _items[i];
            if (s.IsRemoved) continue;
            if (kept != i) { _items[kept] = s; _fades[kept] = _fades[i]; }
            kept++;
        }
        if (kept == _count) return;
        Array.Clear(_items, kept, _count - kept);
        Array.Clear(_fades, kept, _count - kept);
        _count = kept;
    }

    /// <summary>As a new armature's: no states, nothing faded in yet. The states handed out before keep what they were.</summary>
    internal void Rewind()
    {
        Array.Clear(_items, 0, _count);
        Array.Clear(_fades, 0, _count);
        _count = 0;
        _last = null;
    }

    /// <summary>Copies the states of another armature's animation (a copied object keeps playing where it was).</summary>
    internal void CopyFrom(ArmatureAnimation other)
    {
        // A template has never played: nothing to copy (every shot is copied from one).
        if (other._count == 0 && other._last == null) return;
        var map = new Dictionary<AnimationState, AnimationState>();
        for (int i = 0; i < other._count; i++) Add(other._items[i].CopyFor(map)) = other._fades[i];
        for (int i = 0; i < _count; i++)
        {
            ref var f = ref _fades[i];
            if (f.Replacement != null) f.Replacement = map.GetValueOrDefault(f.Replacement);
        }
        if (other._last != null) _last = map.GetValueOrDefault(other._last) ?? other._last.CopyFor(map);
    }
}
