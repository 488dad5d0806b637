/*
 * Lets a component play one clip through the world's IAudioBackend. Play only marks the source as
 * pending and queues it with the world; StartNow later asks the backend for a voice and keeps the
 * handle that Stop and volume changes need. NullAudioBackend makes no sound but times each voice,
 * so IsPlaying still turns false when the clip would have ended.
 */
namespace Lanekeep.Engine;

/// <summary>What the host's sound system offers the engine. Voices are small integer handles.</summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
}

/// <summary>Silent backend: voices "play" for their clip's length of real time.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>
    /// End is a reading of _clock in seconds; it is ignored for looping voices, which last until
    /// Stop.
    /// </summary>
    private readonly Dictionary<int, (double end, bool loop)> _voices = new();
    private int _next = 1;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // Handles count up from 1, which leaves AudioSource free to use -1 for no voice.
        int v = _next++;
        _voices[v] = (_clock.Elapsed.TotalSeconds + clip.Length, loop);
        return v;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var e) && (e.loop || _clock.Elapsed.TotalSeconds < e.end);
}

/// <summary>Plays one clip. Starting is deferred to the end of the frame so a source destroyed in the frame it starts never sounds.</summary>
public sealed class AudioSource : Component
{
    [ContentField("The sound it plays.")] public AudioClip? Clip;
    [ContentField("Loudness of the sound.", Unit = "×", Min = 0, Max = 1)] public float Volume = 1f;
    [ContentField("Plays again from the start when it ends.")] public bool Loop;
    [ContentField("Starts playing as soon as the object wakes.")] public bool PlayOnAwake;

    private int _voice = -1;
    private bool _pending;
    private float _appliedVolume = -1f;

    public bool IsPlaying => _pending || (_voice >= 0 && GameObject.World.Audio.IsPlaying(_voice));

    public void Play()
    {
        // Playing again restarts the sound; with no clip, Play amounts to Stop.
        Stop();
        if (Clip == null) return;
        _pending = true;
        GameObject.World.QueueAudio(this);
    }

    public void Stop()
    {
        _pending = false;
        if (_voice >= 0) GameObject.World.Audio.Stop(_voice);
        _voice = -1;
    }

    internal void StartNow()
    {
        // Stop, destruction or a cleared Clip may have come after queueing. Clearing _pending also
        // means a source queued twice starts one voice.
        if (!_pending || IsDestroyed || Clip == null) { _pending = false; return; }
        _pending = false;
        _voice = GameObject.World.Audio.Play(Clip, Volume, Loop);
        _appliedVolume = Volume;
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected internal override void LateUpdate()
    {
        // Only volume follows changes while playing; Clip and Loop are read at the next start.
        if (_voice >= 0 && _appliedVolume != Volume)
        {
            GameObject.World.Audio.SetVolume(_voice, Volume);
            _appliedVolume = Volume;
        }
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
    /// <summary>
    /// Drops the voice handle, so a copy cannot stop or adjust its source's sound.
    /// </summary>
    protected internal override void OnCloned(Component source) { _voice = -1; _pending = false; }
}
