using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Valdry.Platform;

namespace Valdry.Core;

/// <summary>
/// A recorded session of the game as JSON lines: a header (format, version, level, seed, start mode, progression
/// record), then in frame order the input and step of each run of equal frames, a sync line after every second of
/// run time and one end line with the final state.
/// </summary>
public sealed class RunRecording
{
    public const string Format = "valdry-replay";
    public const int Version = 1;

    public RunRecording(ReplayHeader header) => Header = header;

    public ReplayHeader Header { get; }

    public List<ReplayFrames> Frames { get; } = new();

    public List<SyncPoint> Syncs { get; } = new();

    /// <summary>The state after the last frame, <see cref="SyncPoint.Frame"/> being the number of frames.</summary>
    public SyncPoint? End { get; set; }

    public string Summary { get; set; } = string.Empty;

    public int FrameCount => Frames.Sum(frames => frames.Count);

    public void Write(TextWriter writer)
    {
        WriteLine(writer, json =>
        {
            json.WriteString("format", Format);
            json.WriteNumber("version", Version);
            json.WriteNumber("level", Header.Level);
            json.WriteNumber("seed", Header.Seed);
            json.WriteBoolean("play", Header.Play);
            json.WriteString("progression", Header.Progression);
            if (Header.Tuning is { } tuning)
            {
                json.WriteString("tuning", tuning);
            }
        });
        var frame = 0;
        var nextSync = 0;
        foreach (var frames in Frames)
        {
            WriteLine(writer, json => WriteFrames(json, frames));
            frame += frames.Count;
            for (; nextSync < Syncs.Count && Syncs[nextSync].Frame < frame; nextSync++)
            {
                var sync = Syncs[nextSync];
                WriteLine(writer, json =>
                {
                    json.WriteNumber("sync", sync.Second);
                    json.WriteNumber("frame", sync.Frame);
                    WriteState(json, sync.State);
                });
            }
        }

        if (End is { } end)
        {
            WriteLine(writer, json =>
            {
                json.WriteNumber("end", end.Frame);
                WriteState(json, end.State);
                json.WriteString("summary", Summary);
            });
        }
    }

    public void Save(string path)
    {
        using var writer = new StreamWriter(path, false, new UTF8Encoding(false));
        Write(writer);
    }

    public static RunRecording Load(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8);
        return Read(reader);
    }

    /// <summary>Reads a recording; throws <see cref="FormatException"/> naming the line that is wrong.</summary>
    public static RunRecording Read(TextReader reader)
    {
        RunRecording? recording = null;
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }

            try
            {
                using var document = JsonDocument.Parse(line);
                var root = document.RootElement;
                if (recording is null)
                {
                    recording = new RunRecording(ReadHeader(root));
                }
                else if (root.TryGetProperty("n", out _))
                {
                    recording.Frames.Add(ReadFrames(root));
                }
                else if (root.TryGetProperty("sync", out var second))
                {
                    recording.Syncs.Add(new SyncPoint(root.GetProperty("frame").GetInt32(), second.GetInt32(), ReadState(root)));
                }
                else if (root.TryGetProperty("end", out var end))
                {
                    recording.End = new SyncPoint(end.GetInt32(), -1, ReadState(root));
                    recording.Summary = root.TryGetProperty("summary", out var summary) ? summary.GetString() ?? string.Empty : string.Empty;
                }
                else
                {
                    throw new FormatException("neither frames, a sync point nor the end");
                }
            }
            catch (Exception problem) when (problem is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException or IndexOutOfRangeException)
            {
                throw new FormatException($"line {number}: {problem.Message}", problem);
            }
        }

        return recording ?? throw new FormatException("the recording is empty");
    }

    private static ReplayHeader ReadHeader(JsonElement root)
    {
        if (!root.TryGetProperty("format", out var format) || format.GetString() != Format)
        {
            throw new FormatException($"not a {Format} recording");
        }

        var version = root.GetProperty("version").GetInt32();
        if (version != Version)
        {
            throw new FormatException($"a recording of version {version}; this game reads version {Version}");
        }

        return new ReplayHeader(root.GetProperty("level").GetInt32(), root.GetProperty("seed").GetInt32(),
            root.GetProperty("play").GetBoolean(), root.GetProperty("progression").GetString() ?? string.Empty,
            root.TryGetProperty("tuning", out var tuning) ? tuning.GetString() : null);
    }

    private static void WriteFrames(Utf8JsonWriter json, ReplayFrames frames)
    {
        var input = frames.Input;
        json.WriteNumber("n", frames.Count);
        json.WriteNumber("dt", frames.Dt);
        WritePair(json, "screen", input.Width, input.Height);
        if (input.Keys != 0)
        {
            json.WriteStartArray("keys");
            foreach (var key in input.HeldKeys())
            {
                json.WriteStringValue(key.ToString());
            }

            json.WriteEndArray();
        }

        if (input.PadConnected)
        {
            json.WriteStartArray("pad");
            foreach (var button in input.HeldButtons())
            {
                json.WriteStringValue(button.ToString());
            }

            json.WriteEndArray();
            WritePair(json, "stick", input.Stick.X, input.Stick.Y);
        }

        if (!input.MousePresent)
        {
            json.WriteBoolean("noMouse", true);
        }

        WritePair(json, "mouse", input.Mouse.X, input.Mouse.Y);
        if (input.MouseDown)
        {
            json.WriteBoolean("mouseDown", true);
        }

        if (input.TouchSupported)
        {
            json.WriteBoolean("touchSupported", true);
        }

        if (input.TouchDown || input.Touch != Vector2.Zero)
        {
            WritePair(json, "touch", input.Touch.X, input.Touch.Y);
            json.WriteBoolean("touchDown", input.TouchDown);
        }

        if (!input.Focus)
        {
            json.WriteBoolean("unfocused", true);
        }
    }

    private static ReplayFrames ReadFrames(JsonElement root)
    {
        var keys = 0;
        if (root.TryGetProperty("keys", out var held))
        {
            foreach (var name in held.EnumerateArray())
            {
                keys |= 1 << (int)Enum.Parse<Key>(name.GetString() ?? string.Empty);
            }
        }

        var pad = 0;
        var connected = root.TryGetProperty("pad", out var buttons);
        if (connected)
        {
            foreach (var name in buttons.EnumerateArray())
            {
                pad |= 1 << (int)Enum.Parse<GamepadButton>(name.GetString() ?? string.Empty);
            }
        }

        var screen = root.GetProperty("screen");
        var input = new InputFrame(keys, pad, ReadVector(root, "stick"), connected, !Flag(root, "noMouse"), Flag(root, "mouseDown"),
            ReadVector(root, "mouse"), Flag(root, "touchSupported"), Flag(root, "touchDown"), ReadVector(root, "touch"),
            !Flag(root, "unfocused"), screen[0].GetInt32(), screen[1].GetInt32());
        var count = root.GetProperty("n").GetInt32();
        if (count < 1)
        {
            throw new FormatException("a frame count below 1");
        }

        return new ReplayFrames(input, root.GetProperty("dt").GetSingle(), count);
    }

    private static void WriteState(Utf8JsonWriter json, SyncState state)
    {
        json.WriteString("hash", SyncState.Hex(state.Hash));
        for (var i = 0; i < SyncState.PartNames.Length; i++)
        {
            json.WriteString(SyncState.PartNames[i], SyncState.Hex(state.Part(i)));
        }

        json.WriteString("state", state.State);
        json.WriteNumber("soldiers", state.Soldiers);
        json.WriteNumber("enemiesStanding", state.EnemiesAlive);
        json.WriteNumber("coinCount", state.CoinCount);
    }

    private static SyncState ReadState(JsonElement root)
    {
        var parts = new ulong[SyncState.PartNames.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = ulong.Parse(root.GetProperty(SyncState.PartNames[i]).GetString() ?? string.Empty, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        }

        var state = new SyncState(parts[0], parts[1], parts[2], parts[3], parts[4], parts[5], root.GetProperty("state").GetString() ?? string.Empty,
            root.GetProperty("soldiers").GetInt32(), root.GetProperty("enemiesStanding").GetInt32(), root.GetProperty("coinCount").GetInt32());
        if (SyncState.Hex(state.Hash) != root.GetProperty("hash").GetString())
        {
            throw new FormatException("the hash does not match its parts");
        }

        return state;
    }

    private static bool Flag(JsonElement root, string name) => root.TryGetProperty(name, out var value) && value.GetBoolean();

    private static Vector2 ReadVector(JsonElement root, string name) =>
        root.TryGetProperty(name, out var pair) ? new Vector2(pair[0].GetSingle(), pair[1].GetSingle()) : Vector2.Zero;

    private static void WritePair(Utf8JsonWriter json, string name, float x, float y)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(x);
        json.WriteNumberValue(y);
        json.WriteEndArray();
    }

    private static void WriteLine(TextWriter writer, Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        // The progression record is JSON itself: keep its quotes readable.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
        }

        writer.WriteLine(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }
}
