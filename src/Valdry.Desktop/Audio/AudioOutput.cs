using System.Runtime.InteropServices;
using Raylib_cs;
using Valdry.Platform;

namespace Valdry.Desktop.Audio;

/// <summary>
/// Plays what a frame asked for: each cue on its variants in turn, no sooner than its minimum gap and a little louder
/// the more it was asked for, and the music loops at the levels the mix gives them, scaled by the player's volumes.
/// Sounds and loops are made on worker threads while the game starts, so the first frame does not wait for them, and
/// join in when ready. With no audio device the game stays silent.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private const float MusicLoudness = 0.55f;
    private const int MusicBufferFrames = 8192;
    private static readonly MusicTrack[] Tracks = [MusicTrack.LevelOne, MusicTrack.LevelTwo, MusicTrack.Boss];

    private readonly Sound[,] voices = new Sound[Platform.Audio.CueCount, SoundBank.Variants];
    private readonly int[] next = new int[Platform.Audio.CueCount];
    private readonly int[] pending = new int[Platform.Audio.CueCount];
    private readonly float[] lastPlayed = new float[Platform.Audio.CueCount];
    private readonly Music[] music = new Music[Tracks.Length];
    private readonly bool[] playing = new bool[Tracks.Length];
    private readonly bool[] started = new bool[Tracks.Length];
    private readonly unsafe byte*[] musicData = new byte*[Tracks.Length];
    private readonly MusicMix mix = new();
    private Task<(short[][][] Sounds, byte[][] Music)>? composing;
    private bool loaded;
    private float clock;

    private AudioOutput(bool ready) => Ready = ready;

    /// <summary>Whether a device plays the sounds; false where there is none, as on a virtual display.</summary>
    public bool Ready { get; }

    public MusicMix Mix => mix;

    public static AudioOutput Open()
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

        output.composing = Task.Run(Compose);
        Array.Fill(output.lastPlayed, float.NegativeInfinity);
        Raylib.SetMasterVolume(0.8f);
        return output;
    }

    /// <summary>Off Linux, always; on Linux, when a sound card, a sound server or an ALSA set-up of one's own is
    /// there to be opened.</summary>
    public static bool MayHaveSound()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        // An ALSA configuration of one's own (a file output, say) is there to be played into.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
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

    /// <summary>After each frame, with the frame's real length.</summary>
    public void Play(Platform.Audio requests, float seconds)
    {
        if (!Ready)
        {
            return;
        }

        clock += seconds;
        if (!loaded && !Load())
        {
            return;
        }

        if (requests.Requests(AudioCue.Victory) > 0 || requests.Requests(AudioCue.Defeat) > 0)
        {
            mix.DuckNow();
        }

        PlayCues(requests);
        PlayMusic(requests, seconds);
    }

    public unsafe void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        // Sounds still being made are left to finish on their own; nothing of them was loaded.
        if (!loaded)
        {
            Raylib.CloseAudioDevice();
            return;
        }

        for (var cue = 0; cue < next.Length; cue++)
        {
            for (var voice = 0; voice < SoundBank.Variants; voice++)
            {
                Raylib.UnloadSound(voices[cue, voice]);
            }
        }

        for (var i = 0; i < music.Length; i++)
        {
            Raylib.UnloadMusicStream(music[i]);
            NativeMemory.Free(musicData[i]);
        }

        Raylib.CloseAudioDevice();
    }

    private void PlayCues(Platform.Audio requests)
    {
        var effects = requests.EffectsVolume;
        for (var cue = 0; cue < next.Length; cue++)
        {
            pending[cue] += requests.Requests((AudioCue)cue);
            if (pending[cue] == 0 || clock - lastPlayed[cue] < SoundBank.MinimumGap((AudioCue)cue))
            {
                continue;
            }

            var count = pending[cue];
            pending[cue] = 0;
            lastPlayed[cue] = clock;
            if (effects <= 0f)
            {
                continue;
            }

            var voice = voices[cue, next[cue]];
            next[cue] = (next[cue] + 1) % SoundBank.Variants;
            Raylib.SetSoundVolume(voice, SoundBank.Loudness((AudioCue)cue) * effects * MathF.Min(1.5f, 1f + 0.15f * MathF.Log2(count)));
            Raylib.PlaySound(voice);
        }
    }

    private void PlayMusic(Platform.Audio requests, float seconds)
    {
        mix.Advance(seconds, requests.Music);

        for (var i = 0; i < Tracks.Length; i++)
        {
            var gain = mix.Gain(Tracks[i]) * MusicLoudness * requests.MusicVolume;
            if (gain <= 0f)
            {
                if (playing[i])
                {
                    Raylib.PauseMusicStream(music[i]);
                    playing[i] = false;
                }

                continue;
            }

            if (!playing[i])
            {
                // A boss fight starts its loop from the top; a level picks up where it was left.
                if (Tracks[i] == MusicTrack.Boss || !started[i])
                {
                    Raylib.StopMusicStream(music[i]);
                    Raylib.PlayMusicStream(music[i]);
                    started[i] = true;
                }
                else
                {
                    Raylib.ResumeMusicStream(music[i]);
                }

                playing[i] = true;
            }

            Raylib.SetMusicVolume(music[i], gain);
            Raylib.UpdateMusicStream(music[i]);
        }
    }

    // Every cue's variants and every loop, each made on its own worker.
    private static (short[][][] Sounds, byte[][] Music) Compose()
    {
        var sounds = new short[Platform.Audio.CueCount][][];
        var music = new byte[Tracks.Length][];
        Parallel.For(0, sounds.Length + music.Length, job =>
        {
            if (job < music.Length)
            {
                music[job] = WaveFile.Write(MusicBank.Make(Tracks[job]), MusicBank.SampleRate);
            }
            else
            {
                var cue = (AudioCue)(job - music.Length);
                sounds[(int)cue] = Enumerable.Range(0, SoundBank.VariantsOf(cue)).Select(variant => SoundBank.Make(cue, variant)).ToArray();
            }
        });
        return (sounds, music);
    }

    private unsafe bool Load()
    {
        if (composing is not { IsCompleted: true } done)
        {
            return false;
        }

        composing = null;
        if (!done.IsCompletedSuccessfully)
        {
            return false;
        }

        var (sounds, files) = done.Result;
        for (var cue = 0; cue < sounds.Length; cue++)
        {
            for (var voice = 0; voice < SoundBank.Variants; voice++)
            {
                var samples = sounds[cue][voice % sounds[cue].Length];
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
                    voices[cue, voice] = Raylib.LoadSoundFromWave(wave);
                }
            }
        }

        // A deep buffer, so that a slow frame (a boss arriving, a collection) does not leave the music a gap.
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        for (var i = 0; i < files.Length; i++)
        {
            // The stream reads its samples from this memory for as long as it plays, so it must not move or go.
            musicData[i] = (byte*)NativeMemory.Alloc((nuint)files[i].Length);
            files[i].CopyTo(new Span<byte>(musicData[i], files[i].Length));
            fixed (byte* type = ".wav"u8)
            {
                music[i] = Raylib.LoadMusicStreamFromMemory((sbyte*)type, musicData[i], files[i].Length);
            }

            music[i].Looping = true;
        }

        loaded = true;
        return true;
    }
}
