using Raylib_cs;
using Valdry.Platform;

namespace Valdry.Desktop.Audio;

/// <summary>
/// Plays the sounds a frame asked for. Each cue plays at most once a frame, a little louder the more it was asked
/// for, on a few voices of its own so that quick repeats overlap; with no audio device the game stays silent.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private const int Voices = 4;

    private readonly Sound[,] voices;
    private readonly int[] next = new int[Platform.Audio.CueCount];

    private AudioOutput(bool ready)
    {
        Ready = ready;
        voices = new Sound[Platform.Audio.CueCount, Voices];
    }

    /// <summary>Whether a device plays the sounds; false where there is none, as on a virtual display.</summary>
    public bool Ready { get; }

    public static unsafe AudioOutput Open()
    {
        // A machine without a sound device is normal (a server, a virtual display): no warning about it, and on
        // Linux not even a try, since the sound library's own complaints cannot be silenced.
        if (!MayHaveSound())
        {
            return new AudioOutput(false);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var output = new AudioOutput(Raylib.IsAudioDeviceReady());
        if (!output.Ready)
        {
            return output;
        }

        foreach (var cue in Enum.GetValues<AudioCue>())
        {
            var samples = SoundBank.Make(cue);
            fixed (short* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = SoundBank.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                var sound = Raylib.LoadSoundFromWave(wave);
                output.voices[(int)cue, 0] = sound;
                for (var voice = 1; voice < Voices; voice++)
                {
                    output.voices[(int)cue, voice] = Raylib.LoadSoundAlias(sound);
                }
            }
        }

        Raylib.SetMasterVolume(0.8f);
        return output;
    }

    /// <summary>Off Linux, always; on Linux, when a sound card or a sound server is there to be opened.</summary>
    public static bool MayHaveSound()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            var cards = File.ReadAllText("/proc/asound/cards");
            return cards.Length > 0 && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Play(Platform.Audio requests)
    {
        if (!Ready)
        {
            return;
        }

        for (var cue = 0; cue < next.Length; cue++)
        {
            var count = requests.Requests((AudioCue)cue);
            if (count == 0)
            {
                continue;
            }

            var voice = voices[cue, next[cue]];
            next[cue] = (next[cue] + 1) % Voices;
            Raylib.SetSoundVolume(voice, SoundBank.Loudness((AudioCue)cue) * MathF.Min(1.6f, 1f + 0.2f * MathF.Log2(count)));
            Raylib.PlaySound(voice);
        }
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        for (var cue = 0; cue < next.Length; cue++)
        {
            for (var voice = Voices - 1; voice >= 1; voice--)
            {
                Raylib.UnloadSoundAlias(voices[cue, voice]);
            }

            Raylib.UnloadSound(voices[cue, 0]);
        }

        Raylib.CloseAudioDevice();
    }
}
