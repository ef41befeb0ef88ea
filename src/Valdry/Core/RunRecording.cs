/*
 * Holds a recorded session in memory and turns it into JSON lines and back. RunRecorder fills the
 * frames, sync points and end; Save and Write put them out, each sync line following the frame
 * line that covers it. Load checks a file's bytes and hands the text to Read, which accepts a line
 * only if it fits those before it: header first, end last. After the header, the property n, sync
 * or end tells a line's kind, so writing and reading must change together.
 */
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
    /// <summary>
    /// ReadHeader accepts this number only, so raising it makes recordings of the earlier version
    /// unreadable.
    /// </summary>
    public const int Version = 1;

    /// <summary>Largest recording read: far beyond an hour of steering, far below what would strain memory.</summary>
    public const long MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Longest line read, in characters; the header's progression record is the longest a game writes.</summary>
    public const int MaxLineLength = 1024 * 1024;

    /// <summary>Longest frame step read, in seconds.</summary>
    public const float MaxStep = 60f;

    /// <summary>Largest size of the screen and farthest pointer position from it read, in pixels.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>
    /// Limit on mouse and touch coordinates in either direction from zero; MaxScreenSide bounds
    /// just the screen's width and height.
    /// </summary>
    private const float MaxPointer = 1_000_000f;

    /// <summary>
    /// Exact, case-sensitive names. ToDictionary throws on a repeated name, so two enum members
    /// sharing one value would keep this class from initializing.
    /// </summary>
    private static readonly Dictionary<string, Key> KeyNames = Enum.GetValues<Key>().ToDictionary(key => key.ToString());

    private static readonly Dictionary<string, GamepadButton> ButtonNames =
        Enum.GetValues<GamepadButton>().ToDictionary(button => button.ToString());

    public RunRecording(ReplayHeader header) => Header = header;

    public ReplayHeader Header { get; }

    /// <summary>
    /// In play order. A frame's number is its position across the counts, not its index in this
    /// list: after an entry of 60, the next entry starts at frame 60.
    /// </summary>
    public List<ReplayFrames> Frames { get; } = new();

    /// <summary>
    /// Must rise by frame: Write walks the list once without sorting, and Read refuses any other
    /// order.
    /// </summary>
    public List<SyncPoint> Syncs { get; } = new();

    /// <summary>The state after the last frame, <see cref="SyncPoint.Frame"/> being the number of frames.</summary>
    public SyncPoint? End { get; set; }

    public string Summary { get; set; } = string.Empty;

    /// <summary>
    /// Sums the counts anew on each call: entries of 60 and 30 give 90. Sum throws when the total
    /// passes int.MaxValue, which Read refuses earlier.
    /// </summary>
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
            // Left out when null, which ReadHeader turns back into null.
            if (Header.Tuning is { } tuning)
            {
                json.WriteString("tuning", tuning);
            }
        });
        // Frames written so far, which is also the number of the first frame not yet written.
        var frame = 0;
        var nextSync = 0;
        foreach (var frames in Frames)
        {
            WriteLine(writer, json => WriteFrames(json, frames));
            frame += frames.Count;
            // Read demands that a sync point's frame is below the count of frames read so far, so
            // it has to follow the line holding that frame. With entries of 60 and 30, a sync at
            // frame 59 goes after the first line (59 < 60), and one at frame 60 waits for the
            // second (60 < 90).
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

        // With no end set, the output stops after the frames, and Read will refuse it as
        // incomplete.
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
        // Replaces an existing file. No byte order mark is written, because Load's GetString would
        // keep it as a character before the first brace and the JSON parser would reject the
        // header.
        using var writer = new StreamWriter(path, false, new UTF8Encoding(false));
        Write(writer);
    }

    /// <summary>Reads the recording at <paramref name="path"/>: only a regular file of at most
    /// <see cref="MaxFileBytes"/> in UTF-8. Throws <see cref="FormatException"/> for anything else, or
    /// <see cref="IOException"/> when it cannot be opened.</summary>
    public static RunRecording Load(string path)
    {
        string text;
        try
        {
            var bytes = RegularFile.Read(path, MaxFileBytes);
            RefuseLongLines(bytes);
            // Strict decoding: the default would quietly replace invalid bytes and so change the
            // recorded text.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (Exception problem) when (problem is InvalidDataException or DecoderFallbackException)
        {
            // Bad content reaches the caller as one exception type; an IOException is not caught
            // above and passes through unchanged.
            throw new FormatException(problem is DecoderFallbackException ? "not UTF-8 text" : problem.Message, problem);
        }

        return Read(new StringReader(text));
    }

    /// <summary>A line too long is refused before any text is made of it, so it never costs more than its bytes.</summary>
    private static void RefuseLongLines(ReadOnlySpan<byte> bytes)
    {
        for (var line = 1; bytes.Length > 0; line++)
        {
            var end = bytes.IndexOf((byte)'\n');
            // With no line feed left, the remaining bytes are the last line. UTF-8 never takes
            // fewer bytes than the text has chars, so a line that passes here also passes the
            // character limit in Read.
            if ((end < 0 ? bytes.Length : end) > MaxLineLength)
            {
                throw new FormatException($"line {line}: longer than {MaxLineLength} bytes");
            }

            bytes = end < 0 ? [] : bytes[(end + 1)..];
        }
    }

    /// <summary>
    /// Reads a recording and checks that it can be played and checked: a header, frames, sync points in frame
    /// order within the frames, and the end line, whose frame count is that of the frames. Throws
    /// <see cref="FormatException"/> naming the line that is wrong.
    /// </summary>
    public static RunRecording Read(TextReader reader)
    {
        RunRecording? recording = null;
        // A long, so that adding an int count to a total of at most int.MaxValue cannot overflow
        // before the check that follows.
        long frames = 0;
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            // Counted before empty lines are skipped, so error messages give the line's true
            // position in the text.
            number++;
            if (line.Length == 0)
            {
                continue;
            }

            try
            {
                // Read takes any reader, not just the text Load has already measured.
                if (line.Length > MaxLineLength)
                {
                    throw new FormatException($"longer than {MaxLineLength} characters");
                }

                if (recording?.End is not null)
                {
                    throw new FormatException("a line after the end line");
                }

                using var document = JsonDocument.Parse(line);
                var root = document.RootElement;
                if (recording is null)
                {
                    recording = new RunRecording(ReadHeader(root));
                }
                else if (root.TryGetProperty("n", out _))
                {
                    var read = ReadFrames(root);
                    frames += read.Count;
                    if (frames > int.MaxValue)
                    {
                        throw new FormatException("more frames than a recording can hold");
                    }

                    recording.Frames.Add(read);
                }
                else if (root.TryGetProperty("sync", out var second))
                {
                    var sync = new SyncPoint(root.GetProperty("frame").GetInt32(), second.GetInt32(), ReadState(root));
                    // Frames count from 0, and -1 lets the first sync point sit at frame 0. With
                    // 90 frames read and the last sync at frame 59, frames 60 to 89 are accepted;
                    // 59 and 90 are refused.
                    var previous = recording.Syncs.Count > 0 ? recording.Syncs[^1].Frame : -1;
                    if (sync.Frame <= previous || sync.Frame >= frames || sync.Second < 0)
                    {
                        throw new FormatException($"a sync point at frame {sync.Frame}, out of frame order");
                    }

                    recording.Syncs.Add(sync);
                }
                else if (root.TryGetProperty("end", out var end))
                {
                    var count = end.GetInt32();
                    // Compared with the sum of the counts, not the number of lines, so a lost or
                    // repeated frame line is noticed here.
                    if (count != frames)
                    {
                        throw new FormatException($"the end line counts {count} frames, the recording holds {frames}");
                    }

                    // The second is not in the file; -1 marks the end, as in RunRecorder.Finish.
                    recording.End = new SyncPoint(count, -1, ReadState(root));
                    recording.Summary = root.TryGetProperty("summary", out var summary) ? summary.GetString() ?? string.Empty : string.Empty;
                }
                else
                {
                    throw new FormatException("neither frames, a sync point nor the end");
                }
            }
            catch (Exception problem) when (problem is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException or IndexOutOfRangeException)
            {
                // Wrong value types, missing properties, short arrays and malformed JSON throw
                // different exceptions; each becomes a FormatException with the line number,
                // keeping the first as its inner exception.
                throw new FormatException($"line {number}: {problem.Message}", problem);
            }
        }

        if (recording is null)
        {
            throw new FormatException("the recording is empty");
        }

        // A recording with nothing to compare against would pass whatever the game did.
        return recording.End is not null
            ? recording
            : throw new FormatException($"line {number + 1}: the recording ends before its end line");
    }

    private static ReplayHeader ReadHeader(JsonElement root)
    {
        // Checked before the other properties, so a foreign JSON file gets this message and not
        // one about a missing property.
        if (!root.TryGetProperty("format", out var format) || format.GetString() != Format)
        {
            throw new FormatException($"not a {Format} recording");
        }

        var version = root.GetProperty("version").GetInt32();
        if (version != Version)
        {
            throw new FormatException($"a recording of version {version}; this game reads version {Version}");
        }

        var level = root.GetProperty("level").GetInt32();
        // A further level has to be admitted here before its recordings can be read.
        if (level is not (1 or 2))
        {
            throw new FormatException($"level {level}; the game has levels 1 and 2");
        }

        return new ReplayHeader(level, root.GetProperty("seed").GetInt32(),
            root.GetProperty("play").GetBoolean(), root.GetProperty("progression").GetString() ?? string.Empty,
            root.TryGetProperty("tuning", out var tuning) ? tuning.GetString() : null);
    }

    private static void WriteFrames(Utf8JsonWriter json, ReplayFrames frames)
    {
        var input = frames.Input;
        // Read recognizes a frame line by this property.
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

        // The array's presence is what records the connection, so it is written even with no
        // button held. Without a pad, buttons and stick are dropped and read back as zero.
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

        // Flags are written only in their less usual state, and Flag reads a missing one as false.
        // This one and "unfocused" are therefore stored negated.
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

        // A touch position can outlast the touch and counts when frames are compared, so it is
        // kept even with the finger up. Only an untouched zero position is omitted, and it reads
        // back the same.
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
                // A name listed twice sets the same bit again and changes nothing.
                keys |= 1 << (int)Named(KeyNames, name, "key");
            }
        }

        var pad = 0;
        var connected = root.TryGetProperty("pad", out var buttons);
        if (connected)
        {
            foreach (var name in buttons.EnumerateArray())
            {
                pad |= 1 << (int)Named(ButtonNames, name, "gamepad button");
            }
        }

        // The screen is required, and its absence throws; ReadVector gives zero for a missing pair
        // instead.
        var screen = root.GetProperty("screen");
        var input = new InputFrame(keys, pad, ReadVector(root, "stick", 1f), connected, !Flag(root, "noMouse"), Flag(root, "mouseDown"),
            ReadVector(root, "mouse", MaxPointer), Flag(root, "touchSupported"), Flag(root, "touchDown"), ReadVector(root, "touch", MaxPointer),
            !Flag(root, "unfocused"), ScreenSide(screen[0]), ScreenSide(screen[1]));
        var count = root.GetProperty("n").GetInt32();
        if (count < 1)
        {
            throw new FormatException("a frame count below 1");
        }

        var dt = root.GetProperty("dt").GetSingle();
        // Zero is a valid step. The negated form also refuses whatever fails both comparisons, and
        // a number too large for a float reads as infinity and exceeds the limit.
        if (!(dt >= 0f && dt <= MaxStep))
        {
            throw new FormatException($"a frame step of {dt} s, outside 0 to {MaxStep} s");
        }

        return new ReplayFrames(input, dt, count);
    }

    private static void WriteState(Utf8JsonWriter json, SyncState state)
    {
        // Repeats what the parts imply, so that ReadState can recompute it and notice an altered
        // line.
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
        // PartNames sets the order, which must match the first six constructor arguments below. A
        // seventh name would be read but not passed on.
        var parts = new ulong[SyncState.PartNames.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = ReadHash(root, SyncState.PartNames[i]);
        }

        var state = new SyncState(parts[0], parts[1], parts[2], parts[3], parts[4], parts[5], root.GetProperty("state").GetString() ?? string.Empty,
            root.GetProperty("soldiers").GetInt32(), root.GetProperty("enemiesStanding").GetInt32(), root.GetProperty("coinCount").GetInt32());
        // The hash comes from the state just rebuilt and is compared as text, so the letter case
        // must match what Hex writes.
        if (SyncState.Hex(state.Hash) != root.GetProperty("hash").GetString())
        {
            throw new FormatException("the hash does not match its parts");
        }

        return state;
    }

    /// <summary>A hash as the recorder writes it: 16 hexadecimal digits.</summary>
    private static ulong ReadHash(JsonElement root, string name)
    {
        var text = root.GetProperty(name).GetString() ?? string.Empty;
        // TryParse alone would take shorter text, so the length is checked first:
        // "00000000000000ff" gives 255, while "ff" is refused. The hex style allows neither spaces
        // nor a 0x prefix.
        return text.Length == 16 && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{name}\" is not 16 hexadecimal digits");
    }

    /// <summary>An input name exactly as the recorder writes it; numbers are refused, as no name is one.</summary>
    private static T Named<T>(Dictionary<string, T> names, JsonElement name, string what) =>
        names.TryGetValue(name.GetString() ?? string.Empty, out var value)
            ? value
            : throw new FormatException($"an unknown {what} \"{name.GetString()}\"");

    private static int ScreenSide(JsonElement side)
    {
        // Both bounds are included: 0 and 16384 pass, -1 and 16385 do not. A fraction already
        // fails in GetInt32.
        var pixels = side.GetInt32();
        return pixels is >= 0 and <= MaxScreenSide
            ? pixels
            : throw new FormatException($"a screen side of {pixels} pixels, outside 0 to {MaxScreenSide}");
    }

    /// <summary>
    /// A missing flag is false; a value that is neither true nor false throws, which Read reports
    /// with the line number.
    /// </summary>
    private static bool Flag(JsonElement root, string name) => root.TryGetProperty(name, out var value) && value.GetBoolean();

    /// <summary>
    /// Gives zero for a missing pair, matching what WriteFrames leaves out. The limit holds for
    /// each axis by itself, so a stick at (1, 1) passes a limit of 1.
    /// </summary>
    private static Vector2 ReadVector(JsonElement root, string name, float limit)
    {
        if (!root.TryGetProperty(name, out var pair))
        {
            return Vector2.Zero;
        }

        var vector = new Vector2(pair[0].GetSingle(), pair[1].GetSingle());
        // Also false for NaN, and for a number beyond float range, which reads as infinity.
        return Math.Abs(vector.X) <= limit && Math.Abs(vector.Y) <= limit
            ? vector
            : throw new FormatException($"\"{name}\" [{vector.X}, {vector.Y}] outside -{limit} to {limit}");
    }

    private static void WritePair(Utf8JsonWriter json, string name, float x, float y)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(x);
        json.WriteNumberValue(y);
        json.WriteEndArray();
    }

    /// <summary>
    /// Writes one JSON object as one line: the body adds only properties, the braces come from
    /// here. The writer does not indent and escapes line breaks inside strings, so Read's
    /// line-by-line parsing holds.
    /// </summary>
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

        // Runs after the using block, whose disposal flushes the JSON into the buffer. GetBuffer
        // returns the whole backing array, so the length cuts off its unused tail.
        writer.WriteLine(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }
}
