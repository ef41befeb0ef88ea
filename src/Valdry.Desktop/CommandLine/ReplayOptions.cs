using System.CommandLine.Parsing;
using System.CommandLine;
using Valdry.Scene;

namespace Valdry.Desktop.CommandLine;

/// <summary>
/// <c>--record FILE</c>, <c>--replay FILE</c> and <c>--seed N</c>: the game written down as it is played, and played
/// back from what was written. A replay brings everything it needs, so it takes none of the options that choose
/// how the game starts.
/// </summary>
internal sealed class ReplayOptions
{
    private readonly Option<string?> record = new("--record")
    {
        Description = "Write the session to FILE as it is played (level, seed, progression at the start, every frame's input, a sync hash every second of run time).",
        HelpName = "FILE",
    };

    private readonly Option<string?> replay = new("--replay")
    {
        Description = "Play a --record FILE back, in a window or with --headless to its end, and check it ends in the same state; the first second that differs is reported.",
        HelpName = "FILE",
    };

    private readonly Option<int?> seed = new("--seed")
    {
        Description = "The enemy layout seed of every run (a whole number); by default each run draws one.",
        HelpName = "N",
    };

    public IEnumerable<Option> All => [record, replay, seed];

    public bool ReplayGiven(CommandResult result) => result.GetResult(replay) is not null;

    public DesktopOptions Apply(ParseResult result, DesktopOptions options) => options with
    {
        RecordPath = result.GetValue(record),
        ReplayPath = result.GetValue(replay),
        Start = options.Start with { Seed = result.GetValue(seed) },
    };

    public void Check(CommandResult result, Option<string?> preview, Option<bool> play, Option<int?> level, Option<string?> updateOrigin)
    {
        foreach (var (option, name) in new (Option Option, string Name)[] { (record, "--record"), (replay, "--replay") })
        {
            if (result.GetResult(option) is { } given && given.Tokens.Count == 1 && given.Tokens[0].Value.Trim().Length == 0)
            {
                result.AddError($"{name} needs a file path.");
            }
        }

        var previewGiven = result.GetValue(preview) is { } scene && scene != SceneCatalog.DefaultName;
        if (previewGiven && (result.GetResult(record) is not null || result.GetResult(replay) is not null || result.GetResult(seed) is not null))
        {
            result.AddError("--record, --replay and --seed are for the game; they cannot be used with --preview.");
        }

        if (result.GetResult(updateOrigin) is not null && (result.GetResult(record) is not null || result.GetResult(replay) is not null))
        {
            // The prompt would hold the game still for as long as nobody answered, which no recording keeps.
            result.AddError("--record and --replay leave the update prompt out; they cannot be used with --update-origin.");
        }

        if (result.GetResult(replay) is null)
        {
            return;
        }

        if (result.GetResult(record) is not null || result.GetResult(seed) is not null || result.GetValue(play) || result.GetResult(level) is not null)
        {
            result.AddError("--replay starts the game as it was recorded; it cannot be used with --record, --seed, --play or --level.");
        }
    }
}
