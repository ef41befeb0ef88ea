using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Valdry.Scene;

namespace Valdry.Desktop.CommandLine;

/// <summary>
/// The game's command line. A mistake in an option or its value is reported with the option's name and
/// ends the program with <see cref="UsageError"/>; <c>--help</c> lists every option.
/// </summary>
internal sealed class DesktopCommandLine
{
    public const int UsageError = 2;

    private readonly RootCommand root;
    private readonly Option<WindowSize?> window;
    private readonly Option<bool> fullscreen;
    private readonly Option<string?> dataDir;
    private readonly Option<string?> screenshot;
    private readonly Option<int?> screenshotFrame;
    private readonly Option<int?> frames;
    private readonly Option<double?> seconds;
    private readonly Option<bool> headless;
    private readonly Option<string?> preview;

    public DesktopCommandLine()
    {
        window = new Option<WindowSize?>("--window")
        {
            Description = $"Window size in pixels, WIDTHxHEIGHT (default {WindowSize.Default}; {WindowSize.Smallest} to {WindowSize.Largest} each way).",
            HelpName = "WxH",
            CustomParser = ParseWindow,
        };
        fullscreen = new Option<bool>("--fullscreen") { Description = "Full screen, at the monitor's size unless --window is given." };
        dataDir = new Option<string?>("--data-dir")
        {
            Description = "Keep the settings store and other saved files in DIR instead of the user's folders.",
            HelpName = "DIR",
        };
        screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save a PNG picture of the window to FILE, then quit.",
            HelpName = "FILE",
        };
        screenshotFrame = new Option<int?>("--screenshot-frame")
        {
            Description = $"Take the --screenshot picture after N frames (default {DesktopOptions.DefaultScreenshotFrame}).",
            HelpName = "N",
            CustomParser = ParseCount,
        };
        frames = new Option<int?>("--frames") { Description = "Quit after N frames.", HelpName = "N", CustomParser = ParseCount };
        seconds = new Option<double?>("--seconds")
        {
            Description = "Quit after S seconds of frame time; with --headless, how long to run.",
            HelpName = "S",
            CustomParser = ParseSeconds,
        };
        headless = new Option<bool>("--headless")
        {
            Description = "Run the frame loop at a fixed 1/60 s step with no window, then print a one-line summary. Needs --seconds or --frames.",
        };
        preview = new Option<string?>("--preview")
        {
            Description = $"Open a preview scene instead of the default: {string.Join(", ", PreviewCatalog.Names)}.",
            HelpName = "NAME",
        };

        preview.Validators.Add(result =>
        {
            var name = result.GetValue(preview);
            if (name is not null && PreviewCatalog.Find(name) is null)
            {
                result.AddError($"There is no preview named '{name}'. Known previews: {string.Join(", ", PreviewCatalog.Names)}.");
            }
        });
        dataDir.Validators.Add(result =>
        {
            var value = result.GetValue(dataDir);
            if (value is not null && (value.Trim().Length == 0 || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
            {
                result.AddError($"--data-dir needs a folder path; got '{value}'.");
            }
        });

        root = new RootCommand("Valdry: steer your squad down the lane, shoot the gates and beat the bosses.")
        {
            window, fullscreen, dataDir, screenshot, screenshotFrame, frames, seconds, headless, preview,
        };
        root.Validators.Add(CheckCombinations);
    }

    /// <summary>Parses <paramref name="args"/> and hands the options to <paramref name="launch"/>; returns the
    /// exit status.</summary>
    public static int Run(string[] args, Func<DesktopOptions, int> launch, TextWriter output, TextWriter error)
    {
        var commandLine = new DesktopCommandLine();
        commandLine.root.SetAction(parsed => launch(commandLine.Read(parsed)));
        var result = commandLine.root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var problem in result.Errors)
            {
                error.WriteLine($"valdry: {problem.Message}");
            }

            error.WriteLine("Run with --help to see every option.");
            return UsageError;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    private DesktopOptions Read(ParseResult result) => new()
    {
        Window = result.GetValue(window),
        Fullscreen = result.GetValue(fullscreen),
        DataDirectory = result.GetValue(dataDir),
        ScreenshotPath = result.GetValue(screenshot),
        ScreenshotFrame = result.GetValue(screenshotFrame) ?? DesktopOptions.DefaultScreenshotFrame,
        Frames = result.GetValue(frames),
        Seconds = result.GetValue(seconds),
        Headless = result.GetValue(headless),
        Preview = result.GetValue(preview) is { } name ? PreviewCatalog.Find(name)! : PreviewCatalog.Default,
    };

    private void CheckCombinations(CommandResult result)
    {
        var isHeadless = result.GetValue(headless);
        if (isHeadless && result.GetValue(seconds) is null && result.GetValue(frames) is null)
        {
            result.AddError("--headless needs --seconds S (or --frames N) to know how long to run.");
        }

        if (isHeadless && result.GetValue(screenshot) is not null)
        {
            result.AddError("--screenshot needs a window; it cannot be used with --headless.");
        }

        if (isHeadless && (result.GetValue(fullscreen) || result.GetResult(window) is not null))
        {
            result.AddError("--window and --fullscreen have no meaning with --headless.");
        }

        if (result.GetValue(screenshot) is not null && result.GetValue(frames) < (result.GetValue(screenshotFrame) ?? DesktopOptions.DefaultScreenshotFrame))
        {
            result.AddError("--frames ends the run before the --screenshot picture is taken; give a --screenshot-frame within it.");
        }

        if (result.GetResult(screenshotFrame) is not null && result.GetValue(screenshot) is null)
        {
            result.AddError("--screenshot-frame needs --screenshot FILE.");
        }

        if (result.GetValue(screenshot) is { } file && (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || file.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
        {
            result.AddError($"--screenshot needs a path to a .png file; got '{file}'.");
        }
    }

    private static WindowSize? ParseWindow(ArgumentResult result)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (WindowSize.TryParse(token, out var size))
        {
            return size;
        }

        result.AddError($"--window expects WIDTHxHEIGHT with each side from {WindowSize.Smallest} to {WindowSize.Largest}, like 540x960; got '{token}'.");
        return null;
    }

    private static int? ParseCount(ArgumentResult result)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count >= 1)
        {
            return count;
        }

        result.AddError($"{OptionName(result)} expects a whole number of 1 or more; got '{token}'.");
        return null;
    }

    private static double? ParseSeconds(ArgumentResult result)
    {
        var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && double.IsFinite(value))
        {
            return value;
        }

        result.AddError($"--seconds expects a number of seconds above 0, like 2 or 0.5; got '{token}'.");
        return null;
    }

    private static string OptionName(ArgumentResult result) =>
        result.Parent is OptionResult option ? option.Option.Name : "the option";
}
