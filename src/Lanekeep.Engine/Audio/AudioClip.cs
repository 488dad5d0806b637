namespace Lanekeep.Engine;

/// <summary>Mono sample data in [-1, 1]. Clips are shared assets: copying an object shares its clips.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###}s)";
}
