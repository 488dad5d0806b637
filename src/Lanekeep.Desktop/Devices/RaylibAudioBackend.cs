using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Devices;

/// <summary>
/// Plays the engine's clips through raylib. Each clip is uploaded once as a sound; every voice of it is a
/// sound alias sharing those samples, so one clip can sound several times at once. Looping voices are
/// music streams fed from an in-memory WAV, which loop without a gap. <see cref="Update"/> runs every frame.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Voices of one clip at once; a further start takes over the oldest.</summary>
    public const int MaxVoicesPerClip = 12;

    private sealed class ClipSound
    {
        /// <summary>The uploaded samples for one-shots (looping clips never need it).</summary>
        public Sound Base;
        public bool HasBase;
        public readonly List<int> Voices = new();
        /// <summary>Aliases of finished voices, ready for the next start.</summary>
        public readonly Stack<Sound> Spare = new();
        public byte[]? Wav;
    }

    private sealed class Voice
    {
        public required ClipSound Owner;
        public Sound Sound;
        public Music Music;
        public bool Loop;
    }

    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next = 1;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return -1;
        if (!_clips.TryGetValue(clip, out var owner)) _clips[clip] = owner = new ClipSound();
        Voice voice;
        if (loop)
        {
            owner.Wav ??= ToWav(clip);
            var music = Raylib.LoadMusicStreamFromMemory(".wav", owner.Wav);
            if (!Raylib.IsMusicValid(music)) return -1;
            music.Looping = true;
            voice = new Voice { Owner = owner, Music = music, Loop = true };
            Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
            Raylib.PlayMusicStream(music);
        }
        else
        {
            if (owner.Voices.Count >= MaxVoicesPerClip) Stop(owner.Voices[0]);
            Upload(clip, owner);
            voice = TakeAlias(owner);
            Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(voice.Sound);
        }
        int id = _next++;
        _voices[id] = voice;
        owner.Voices.Add(id);
        return id;
    }

    private static Voice TakeAlias(ClipSound owner) =>
        new() { Owner = owner, Sound = owner.Spare.Count > 0 ? owner.Spare.Pop() : Raylib.LoadSoundAlias(owner.Base) };

    private static void Upload(AudioClip clip, ClipSound entry)
    {
        if (entry.HasBase) return;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            entry.Base = Raylib.LoadSoundFromWave(wave);
        }
        entry.HasBase = true;
    }

    private static byte[] ToWav(AudioClip clip)
    {
        using var ms = new MemoryStream();
        WavFile.Write(clip, ms);
        return ms.ToArray();
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Owner.Voices.Remove(voice);
        if (v.Loop)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            v.Owner.Spare.Push(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        float vol = Math.Clamp(volume, 0f, 1f);
        if (v.Loop) Raylib.SetMusicVolume(v.Music, vol);
        else Raylib.SetSoundVolume(v.Sound, vol);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        return v.Loop ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    /// <summary>Voices of this clip not yet stopped or recycled.</summary>
    internal int VoiceCount(AudioClip clip) => _clips.TryGetValue(clip, out var c) ? c.Voices.Count : 0;

    /// <summary>Feeds the looping streams and recycles finished voices.</summary>
    public void Update()
    {
        List<int>? finished = null;
        foreach (var (id, v) in _voices)
        {
            if (v.Loop) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound)) (finished ??= new()).Add(id);
        }
        if (finished != null)
            foreach (int id in finished) Stop(id);
    }

    public void Dispose()
    {
        foreach (int id in _voices.Keys.ToArray()) Stop(id);
        foreach (var c in _clips.Values)
        {
            while (c.Spare.Count > 0) Raylib.UnloadSoundAlias(c.Spare.Pop());
            if (c.HasBase) Raylib.UnloadSound(c.Base);
        }
        _clips.Clear();
    }
}
