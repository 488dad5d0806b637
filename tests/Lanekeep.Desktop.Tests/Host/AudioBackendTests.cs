using System.Runtime.InteropServices;
using Lanekeep.Desktop.Devices;
using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Tests.Host;

/// <summary>Needs the ALSA library; the test points it at a null device, so no sound card is needed.</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the null sound device is set up through ALSA (Linux only)";
        else if (!NativeLibrary.TryLoad("libasound.so.2", out _)) Skip = "no ALSA library (libasound.so.2) on this machine";
    }
}

public class AudioBackendTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static AudioClip Tone(string name, float seconds) =>
        new(name, Enumerable.Range(0, (int)(44100 * seconds)).Select(i => 0.2f * MathF.Sin(i * 0.05f)).ToArray(), 44100);

    private static void Pump(RaylibAudioBackend audio, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until) { audio.Update(); Thread.Sleep(5); }
    }

    private static bool WaitUntil(RaylibAudioBackend audio, Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            audio.Update();
            Thread.Sleep(5);
        }
        return condition();
    }

    [AlsaFact]
    public void Voices_of_one_clip_are_capped_one_shots_end_and_loops_keep_going()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("asound.conf"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // Read by the ALSA library itself, so it must be in the native environment.
        SetEnv("ALSA_CONFIG_PATH", dir.File("asound.conf"), 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        try
        {
            Assert.True(Raylib.IsAudioDeviceReady(), "the null ALSA device did not open");
            using var audio = new RaylibAudioBackend();
            var blip = Tone("blip", 0.15f);
            var loop = Tone("loop", 0.1f);

            // The null device takes samples as fast as they come, so nothing here may rest on how long a
            // sound lasts in real time: only on what has ended and what must still be going.
            int a = audio.Play(blip, 1f, loop: false);
            int b = audio.Play(blip, 0.5f, loop: false);
            int m = audio.Play(loop, 0.3f, loop: true);
            Assert.Equal(3, new[] { a, b, m }.Where(v => v > 0).Distinct().Count());

            audio.Stop(a);
            Assert.False(audio.IsPlaying(a));
            Assert.True(WaitUntil(audio, () => !audio.IsPlaying(b), 3.0), "a one-shot voice never ended");

            // Many times the loop's length later, the loop is still sounding.
            Pump(audio, 0.5);
            Assert.True(audio.IsPlaying(m));

            // More voices of one clip than allowed: the oldest gives way to the newest.
            var shot = Tone("shot", 2f);
            var voices = Enumerable.Range(0, RaylibAudioBackend.MaxVoicesPerClip + 3).Select(_ => audio.Play(shot, 1f, false)).ToList();
            Assert.All(voices, v => Assert.True(v > 0));
            Assert.Equal(voices.Count, voices.Distinct().Count());
            Assert.Equal(RaylibAudioBackend.MaxVoicesPerClip, audio.VoiceCount(shot));
            Assert.False(audio.IsPlaying(voices[0]));

            audio.Stop(m);
            Assert.False(audio.IsPlaying(m));
            Assert.Equal(-1, audio.Play(new AudioClip("empty", [], 44100), 1f, false));
        }
        finally
        {
            Raylib.CloseAudioDevice();
        }
    }
}
