/*
 * Turns a GameTuning bundle into JSON files and back, and fingerprints it. Records pairs each file
 * name with a bundle property, and Hash, Export and Read all work from that table. Writing goes
 * through Write, WriteObject and WriteValue; reading goes through ReadRecord, ReadMembers and
 * ReadValue, and the last two call each other for lists of objects. Both directions ask Members
 * which parts of a type count, so files, hash and accepted input cover the same fields. Bad
 * content ends in a TuningFileException naming the path, and Read returns a bundle only once every
 * file has passed.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Valdry.Platform;

namespace Valdry.Tuning;

/// <summary>
/// The tuning records as JSON files a designer can edit, one file a record, its members the record's field
/// names. A folder need hold only the files and members that differ from the defaults; every value read is
/// checked against its allowed range before a run can see it.
/// </summary>
public static class TuningFiles
{
    /// <summary>
    /// Upper bound for a number without an AllowedRange; the lower bound is then 0, so such a field
    /// refuses -1 and accepts 1000000.
    /// </summary>
    private const double DefaultMax = 1_000_000;

    // File name, the bundle's member and the record type, in the order they are written and hashed.
    private static readonly (string File, PropertyInfo Member)[] Records =
    [
        ("run.json", Member(nameof(GameTuning.Run))),
        ("level-two.json", Member(nameof(GameTuning.LevelTwo))),
        ("rifle.json", Member(nameof(GameTuning.Rifle))),
        ("smg.json", Member(nameof(GameTuning.Smg))),
        ("standard-enemy.json", Member(nameof(GameTuning.StandardEnemy))),
        ("mini-boss.json", Member(nameof(GameTuning.MiniBoss))),
        ("boss.json", Member(nameof(GameTuning.Boss))),
        ("level-one-theme.json", Member(nameof(GameTuning.LevelOneTheme))),
        ("level-two-theme.json", Member(nameof(GameTuning.LevelTwoTheme))),
        ("enemy-field.json", Member(nameof(GameTuning.EnemyField))),
        ("economy.json", Member(nameof(GameTuning.Economy))),
    ];

    /// <summary>
    /// Used by Export only. Hash passes default options, so indentation has no effect on the
    /// fingerprint.
    /// </summary>
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>The names of the files a tuning folder may hold.</summary>
    public static IEnumerable<string> FileNames => Records.Select(record => record.File);

    /// <summary>The hash of the tuning's every value, the same on every machine: a replay carries it so it never
    /// plays under other numbers.</summary>
    public static string Hash(GameTuning tuning)
    {
        // Reads Records, so that table has to stay above the DefaultHash property: static
        // initializers run in textual order, and DefaultHash calls this method while the class is
        // being initialized.
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (file, member) in Records)
        {
            // The name goes in ahead of the record's bytes, so renaming a file or reordering
            // Records changes the hash even when no value does.
            hash.AppendData(Encoding.UTF8.GetBytes(file));
            hash.AppendData(Write(member.GetValue(tuning)!, default));
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The hash of the tuning the game ships with.</summary>
    public static string DefaultHash { get; } = Hash(GameTuning.Defaults);

    /// <summary>Writes every record of <paramref name="tuning"/> into <paramref name="directory"/>, one file each;
    /// returns the paths written.</summary>
    public static IReadOnlyList<string> Export(GameTuning tuning, string directory)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (var (file, member) in Records)
        {
            var path = Path.Combine(directory, file);
            // Replaces an existing file of that name. The closing newline is added here and not in
            // Write, which keeps it out of the hash.
            File.WriteAllBytes(path, [.. Write(member.GetValue(tuning)!, Indented), .. "\n"u8]);
            written.Add(path);
        }

        return written;
    }

    /// <summary>The defaults, with what the files of <paramref name="directory"/> give in their place.</summary>
    /// <exception cref="TuningFileException">A file or a value the game cannot play, or a missing folder.</exception>
    public static GameTuning Read(string directory)
    {
        if (!Directory.Exists(directory))
        {
            throw new TuningFileException($"no tuning folder {directory}");
        }

        // Ordinal comparison makes names case-sensitive: "Rifle.json" is refused as unknown rather
        // than read as "rifle.json".
        var known = Records.ToDictionary(record => record.File, record => record.Member, StringComparer.Ordinal);
        // A new bundle, because the loop replaces its members; doing that on GameTuning.Defaults
        // would change the shared defaults.
        var tuning = new GameTuning();
        // Sorted so that, with several bad files, the same one is reported first whatever order
        // the file system lists them in. Subfolders are not searched.
        foreach (var path in Directory.GetFiles(directory, "*.json").Order(StringComparer.Ordinal))
        {
            var file = Path.GetFileName(path);
            if (!known.TryGetValue(file, out var member))
            {
                throw new TuningFileException($"{path}: not a tuning file; the files are {string.Join(", ", FileNames)}");
            }

            member.SetValue(tuning, ReadRecord(path, member.PropertyType, member.GetValue(tuning)!));
        }

        // The kinds are what the scene is built around, not numbers to tune.
        KeepKind(directory, "standard-enemy.json", "role", tuning.StandardEnemy.role, EnemyRole.Standard);
        // Runs on the finished bundle, since ReadValue accepts any name of the enum: a boss.json
        // whose role is "MiniBoss" parses without error and is stopped only by these checks.
        KeepKind(directory, "mini-boss.json", "role", tuning.MiniBoss.role, EnemyRole.MiniBoss);
        KeepKind(directory, "boss.json", "role", tuning.Boss.role, EnemyRole.Boss);
        KeepKind(directory, "level-two.json", "mode", tuning.LevelTwo.mode, LevelGameplayMode.ArmyGateRush);
        return tuning;
    }

    private static void KeepKind<T>(string directory, string file, string field, T found, T kept)
        where T : struct, Enum
    {
        if (!found.Equals(kept))
        {
            throw new TuningFileException($"{Path.Combine(directory, file)}: {field} must be {kept} in this file; found \"{found}\"");
        }
    }

    /// <summary>
    /// The name must be that of a public property of GameTuning; nameof in the table lets the
    /// compiler catch a renamed one.
    /// </summary>
    private static PropertyInfo Member(string name) => typeof(GameTuning).GetProperty(name)!;

    private static byte[] Write(object record, JsonWriterOptions options)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block must close and flush before ToArray runs; otherwise the
        // array could lack the end of the JSON.
        using (var json = new Utf8JsonWriter(stream, options))
        {
            WriteObject(json, record);
        }

        return stream.ToArray();
    }

    private static void WriteObject(Utf8JsonWriter json, object record)
    {
        json.WriteStartObject();
        foreach (var member in Members(record.GetType()))
        {
            json.WritePropertyName(member.Name);
            WriteValue(json, member.Type, member.Get(record));
        }

        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, Type type, object? value)
    {
        // Chosen by the value's runtime type. Each type that Playable lets through needs a case
        // here and a branch in ReadValue.
        switch (value)
        {
            case float number:
                json.WriteNumberValue(number);
                break;
            case int number:
                json.WriteNumberValue(number);
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            // Written by name, so renumbering an enum leaves files and hash alone, while renaming
            // a member changes both.
            case Enum:
                json.WriteStringValue(value.ToString());
                break;
            // Lists arrive here. Primitive entries are written bare, as in [1,2], and others as
            // objects with their own members.
            default:
                json.WriteStartArray();
                var element = type.GetGenericArguments()[0];
                foreach (var item in (System.Collections.IEnumerable)value!)
                {
                    if (element.IsPrimitive)
                    {
                        WriteValue(json, element, item);
                    }
                    else
                    {
                        WriteObject(json, item);
                    }
                }

                json.WriteEndArray();
                break;
        }
    }

    private static object ReadRecord(string path, Type type, object defaults)
    {
        JsonDocument document;
        try
        {
            // Default parsing is strict: comments and trailing commas are refused. Only
            // JsonException is translated; a failure to read the file itself passes through
            // unchanged.
            document = JsonDocument.Parse(File.ReadAllBytes(path));
        }
        catch (JsonException error)
        {
            throw new TuningFileException($"{path}: not JSON ({error.Message})");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new TuningFileException($"{path}: must hold one JSON object of the record's fields");
            }

            // A copy of the defaults, so what the file leaves out keeps its default.
            var record = type.GetMethod("<Clone>$")!.Invoke(defaults, null)!;
            // The prefix is empty at the top level; entries of a list get one such as "waves[2]."
            // so that errors show the full place.
            ReadMembers(path, "", document.RootElement, record);
            return record;
        }
    }

    /// <summary>
    /// Fills target in place. It is passed as object so that a struct entry stays in one box, which
    /// the setters change directly. A member given twice is set twice, and the last value wins.
    /// </summary>
    private static void ReadMembers(string path, string prefix, JsonElement source, object target)
    {
        var members = Members(target.GetType()).ToDictionary(member => member.Name, StringComparer.Ordinal);
        foreach (var property in source.EnumerateObject())
        {
            var name = prefix + property.Name;
            if (!members.TryGetValue(property.Name, out var member))
            {
                throw new TuningFileException($"{path}: {name} is not a field here; the fields are {string.Join(", ", members.Keys)}");
            }

            member.Set(target, ReadValue(path, name, member.Type, member.Range, property.Value));
        }
    }

    private static object ReadValue(string path, string name, Type type, AllowedRangeAttribute? range, JsonElement value)
    {
        if (type == typeof(float) || type == typeof(int))
        {
            var (min, max) = range is null ? (0d, DefaultMax) : (range.Min, range.Max);
            var whole = type == typeof(int);
            double number = 0;
            // The assignments inside the conditions carry the parsed value out, and their
            // comparisons hold for whatever gets that far. For an int, 2.5 and 3000000000 fail
            // TryGetInt32; for a float, 1e39 is refused because it is not finite.
            var read = value.ValueKind == JsonValueKind.Number && (whole
                ? value.TryGetInt32(out var count) && (number = count) == count
                : value.TryGetSingle(out var single) && float.IsFinite(single) && (number = single) == single);
            if (!read || !(number >= min && number <= max))
            {
                throw new TuningFileException(string.Create(CultureInfo.InvariantCulture,
                    $"{path}: {name} must be {(whole ? "a whole number" : "a number")} from {min} to {max}; found {value.GetRawText()}"));
            }

            // Read as the type itself, so a written value comes back to the same bits.
            return whole ? (int)number : (object)value.GetSingle();
        }

        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 and <= 64 } text
                ? text
                : throw new TuningFileException($"{path}: {name} must be a text of 1 to 64 characters; found {value.GetRawText()}");
        }

        if (type.IsEnum)
        {
            // Names must match exactly. Checking the list first keeps out "0" and comma-joined
            // names, which Enum.Parse alone would take; "Clusters" gives WavePattern.Clusters.
            var names = Enum.GetNames(type);
            return value.ValueKind == JsonValueKind.String && names.Contains(value.GetString(), StringComparer.Ordinal)
                ? Enum.Parse(type, value.GetString()!)
                : throw new TuningFileException($"{path}: {name} must be one of {string.Join(", ", names)}; found {value.GetRawText()}");
        }

        var element = type.GetGenericArguments()[0];
        // On a list, the range's minimum is the least number of entries, not a bound on their
        // values. Its maximum is not consulted; the limit is 1000 for every list.
        var least = range is null ? 0 : (int)range.Min;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < least || value.GetArrayLength() > 1000)
        {
            throw new TuningFileException($"{path}: {name} must be a list of {least} to 1000 entries; found {Shorten(value.GetRawText())}");
        }

        var items = Array.CreateInstance(element, value.GetArrayLength());
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var at = $"{name}[{index}]";
            if (element.IsPrimitive)
            {
                // No range is handed down, so numbers in a list are held to 0 to 1000000.
                items.SetValue(ReadValue(path, at, element, null, item), index);
            }
            else if (item.ValueKind != JsonValueKind.Object)
            {
                throw new TuningFileException($"{path}: {at} must be an object of the fields {string.Join(", ", Members(element).Select(member => member.Name))}");
            }
            else
            {
                // A list in a file replaces the default list whole. Each entry starts newly
                // created, so a field it omits does not come from the default list's entry.
                var entry = Activator.CreateInstance(element)!;
                ReadMembers(path, at + ".", item, entry);
                // Must follow ReadMembers: for a struct, SetValue copies the box's content into
                // the array, and later changes to entry would not reach it.
                items.SetValue(entry, index);
            }

            index++;
        }

        // The element type is known only at run time, so the generic Create is found by
        // reflection: the one overload whose sole parameter is an array. Single throws if that
        // ever stops being unique.
        return typeof(ImmutableArray).GetMethods()
            .Single(method => method.Name == nameof(ImmutableArray.Create) && method.GetParameters() is [{ ParameterType.IsArray: true }])
            .MakeGenericMethod(element)
            .Invoke(null, [items])!;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>What a tuning file holds of a record: its settable numbers, texts, choices and tables. Materials,
    /// colours, sounds and references to other records are the scene's, not the designer's.</summary>
    private static IEnumerable<TuningMember> Members(Type type)
    {
        // Init-only properties count too, since their setter is public and reflection may call it.
        // A member left out here is not written, not hashed, and refused as unknown when a file
        // names it.
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(property => property.SetMethod is { IsPublic: true } && Playable(property.PropertyType))
            .Select(property => new TuningMember(
                property.Name, property.PropertyType, property.GetCustomAttribute<AllowedRangeAttribute>(),
                property.GetValue, property.SetValue));
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(field => Playable(field.FieldType))
            .Select(field => new TuningMember(
                field.Name, field.FieldType, field.GetCustomAttribute<AllowedRangeAttribute>(), field.GetValue, field.SetValue));
        // This order reaches the written bytes, so moving a member within its type changes the
        // hash.
        return properties.Concat(fields).OrderBy(member => member.Order(type));
    }

    private static bool Playable(Type type) =>
        type == typeof(float) || type == typeof(int) || type == typeof(string)
        || (type.IsEnum && type != typeof(AudioCue))
        || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ImmutableArray<>));

    /// <summary>
    /// Gives properties and fields one shape, so reading and writing need not tell them apart.
    /// </summary>
    private sealed record TuningMember(
        string Name, Type Type, AllowedRangeAttribute? Range, Func<object?, object?> Get, Action<object?, object?> Set)
    {
        // Declaration order, so a written file reads as the record does.
        public int Order(Type type) =>
            (type.GetProperty(Name) as MemberInfo ?? type.GetField(Name))!.MetadataToken;
    }
}
