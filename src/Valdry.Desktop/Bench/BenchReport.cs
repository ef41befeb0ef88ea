/*
 * Turns benchmark results into text for two readers: a table for people, then JSON lines for
 * scripts. Each table column pairs a title with a function that renders a result's cell, where an
 * empty string means the result has no such figure. Write drops the columns that stay empty for
 * all results, measures the rest and pads them through Row. The JSON goes by the options here and
 * not by the columns, so a new column changes the table alone.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Valdry.Desktop.Bench;

/// <summary>Prints the results as one aligned table, then one JSON line per result for scripts to read.</summary>
internal static class BenchReport
{
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new RoundedNumber() },
    };

    /// <summary>
    /// Order matters: Row left-aligns the first two columns and right-aligns the rest, so a new
    /// figure belongs after them.
    /// </summary>
    private static readonly (string Title, Func<BenchResult, string> Cell)[] Columns =
    [
        ("case", r => r.Case),
        ("measure", r => r.Measure),
        ("start", r => r.Start ?? ""),
        ("size", r => r.Width is { } w ? $"{w}x{r.Height}" : ""),
        ("fps", r => Number(r.Fps, "0")),
        ("mean ms", r => Number(r.MeanFrameMs, "0.00")),
        ("p95 ms", r => Number(r.P95FrameMs, "0.00")),
        ("p99 ms", r => Number(r.P99FrameMs, "0.00")),
        ("x bare", r => Number(r.TimesBare, "0.0")),
        ("game ms", r => Number(r.GameFrameMs, "0.00")),
        ("x raw", r => Number(r.TimesRaw, "0.00")),
        ("scene ms", r => Number(r.SceneMs, "0.00")),
        ("draw ms", r => Number(r.DrawMs, "0.00")),
        ("tick us", r => Number(r.MeanTickUs, "0.0")),
        ("p95 us", r => Number(r.P95TickUs, "0.0")),
        ("p99 us", r => Number(r.P99TickUs, "0.0")),
        ("B/tick", r => Number(r.BytesPerTick, "0")),
        ("ticks", r => Number(r.Ticks, "0")),
        ("wall ms", r => Number(r.WallMs, "0")),
        ("draws", r => Number(r.DrawCalls, "0")),
        ("triangles", r => Number(r.Triangles, "0")),
        ("max tri", r => Number(r.TrianglesMax, "0")),
        ("first frame ms", r => Number(r.FirstFrameMs, "0")),
        ("peak MiB", r => Number(r.PeakResidentBytes / (1024.0 * 1024.0), "0.0")),
    ];

    public static void Write(IReadOnlyList<BenchResult> results, int cores, TextWriter output)
    {
        output.WriteLine($"bench on {cores} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        // The two naming columns stay whatever they hold; another needs one non-empty cell. A
        // measured zero prints as "0" and so keeps its column.
        var used = Columns.Where(column => column.Title is "case" or "measure" || results.Any(r => column.Cell(r).Length > 0)).ToArray();
        var cells = results.Select(r => used.Select(column => column.Cell(r)).ToArray()).ToArray();
        // The title's length joins the cell lengths, so a column is never narrower than its
        // heading and Max has a value even with no results.
        var widths = used.Select((column, i) => cells.Select(row => row[i].Length).Append(column.Title.Length).Max()).ToArray();
        output.WriteLine(Row(used.Select(column => column.Title).ToArray(), widths));
        foreach (var row in cells)
        {
            output.WriteLine(Row(row, widths));
        }

        foreach (var result in results)
        {
            // The options leave indenting off, which keeps each result on a single line.
            output.WriteLine(JsonSerializer.Serialize(result, Json));
        }
    }

    /// <summary>Names left-aligned, figures right-aligned.</summary>
    private static string Row(string[] cells, int[] widths) =>
        string.Join("  ", cells.Select((cell, i) => i < 2 ? cell.PadRight(widths[i]) : cell.PadLeft(widths[i]))).TrimEnd();

    /// <summary>
    /// The invariant culture keeps the decimal point a dot on any machine.
    /// </summary>
    private static string Number(double? value, string format) =>
        value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "";

    /// <summary>
    /// The lifted cast keeps null as null, so a missing count also ends as an empty cell.
    /// </summary>
    private static string Number(long? value, string format) => Number((double?)value, format);
}
