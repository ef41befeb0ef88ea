/*
 * Turns the program's arguments into one action and its exit status. The constructor builds the
 * options, their own validators and the root validators that weigh options against each other. Run
 * attaches an action to the root and to each subcommand, parses, and invokes only when the parse
 * gave no error, so Read can fill DesktopOptions for a game run relying on the checks having
 * passed. The option fields tie these steps together: the object registered on the root is the one
 * the checks and Read look values up by, so a new option has to be created, registered and read
 * through the same field.
 */
using System.CommandLine.Parsing;
using System.CommandLine;
using Valdry.Desktop.Install;
using Valdry.Desktop.Rendering;
using Valdry.Scene;
using Valdry.Scene.Composition;
using Valdry.Tuning;
using Valdry.Updates;

namespace Valdry.Desktop.CommandLine;

/// <summary>
/// The game's command line: the options of a run, and the <c>publish-update</c>, <c>bench</c>, <c>balance</c>,
/// <c>soak</c> and <c>tuning</c> commands. A mistake in an option or its value is reported with the option's name and ends the program with <see cref="UsageError"/>;
/// <c>--help</c> lists every option.
/// </summary>
internal sealed class DesktopCommandLine
{
    /// <summary>
    /// The exit status for a refused command line, distinct from the 1 that balance returns when it
    /// cannot write its CSV.
    /// </summary>
    public const int UsageError = 2;

    private readonly RootCommand root;
    /// <summary>
    /// An option object is the key its value is read by, so each one is kept in a field. The
    /// nullable types keep "not given" apart from a real value: an absent --frames reads as null,
    /// not 0, and both the checks and the defaults in Read depend on that.
    /// </summary>
    private readonly Option<WindowSize?> window;
    private readonly Option<bool> fullscreen;
    private readonly Option<Antialiasing> antialias;
    private readonly Option<string?> dataDir;
    private readonly Option<string?> screenshot;
    private readonly Option<int?> screenshotFrame;
    private readonly Option<int?> frames;
    private readonly Option<double?> seconds;
    private readonly Option<bool> headless;
    private readonly Option<string?> preview;
    private readonly Option<bool> play;
    private readonly Option<int?> level;
    private readonly Option<string?> updateOrigin;
    private readonly Option<string?> updateCertificate;
    private readonly Option<string?> qaUrl;
    private readonly Option<string?> qa;
    private readonly Option<string?> qaOut;
    /// <summary>
    /// This one serves the root command; bench and balance create their own through the same
    /// factory, so the option is spelled and parsed alike in all three.
    /// </summary>
    private readonly Option<GameTuning?> tuning = TuningOption.Create();
    private readonly PublishUpdateCommand publishUpdate = new();
    private readonly BenchCommand bench = new();
    /// <summary>
    /// These options plug in at four points: All registers them on the root, Check validates them,
    /// ReplayGiven lifts the rule that --headless needs a length, and Apply adds them to the
    /// options that Read builds.
    /// </summary>
    private readonly ReplayOptions replays = new();
    private readonly BalanceCommand balance = new();
    private readonly SoakCommand soak = new();
    private readonly IconsCommand icons = new();
    private readonly Option<bool> installDesktopEntry = new("--install-desktop-entry")
    {
        Description = "Linux, in an unpacked package: add the game to the desktop's menus (a valdry.desktop entry and its icon in the user's XDG data folder), then exit.",
    };
    private readonly TuningCommand tuningFiles = new();

    /// <summary>
    /// The order matters: the root's list takes the options' current values, so every field must be
    /// assigned before the root is built. The validators run only at parse time and look their
    /// options up then.
    /// </summary>
    public DesktopCommandLine()
    {
        window = new Option<WindowSize?>("--window")
        {
            Description = $"Window size in pixels, WIDTHxHEIGHT, {WindowSize.Smallest} to {WindowSize.Largest} each way (default: the size the window was left at, else {WindowSize.Default}).",
            HelpName = "WxH",
            CustomParser = OptionParsers.Window,
        };
        fullscreen = new Option<bool>("--fullscreen") { Description = "Full screen, at the monitor's size unless --window is given." };
        // No default is set here, so a run without the option gets whichever Antialiasing member
        // has the value zero.
        antialias = new Option<Antialiasing>("--antialias")
        {
            Description = "Smooth edges by multisampling: auto (on with a graphics card, off on a software renderer such as a virtual display's), on or off.",
            HelpName = "auto|on|off",
        };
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
            CustomParser = OptionParsers.Count,
        };
        frames = new Option<int?>("--frames") { Description = "Quit after N frames.", HelpName = "N", CustomParser = OptionParsers.Count };
        seconds = new Option<double?>("--seconds")
        {
            Description = "Quit after S seconds of frame time; with --headless, how long to run.",
            HelpName = "S",
            CustomParser = OptionParsers.Seconds,
        };
        headless = new Option<bool>("--headless")
        {
            Description = "Run the frame loop at a fixed 1/60 s step with no window, then print a one-line summary. Needs --seconds or --frames.",
        };
        // The help text is built from the catalogue, and the validator below looks names up there
        // too, so a scene added to the catalogue is both listed and accepted without a change
        // here.
        preview = new Option<string?>("--preview")
        {
            Description = $"Open a preview scene instead of the default, {SceneCatalog.DefaultName}:"
                + string.Concat(SceneCatalog.All.Select(entry => $"\n  {entry.Name}: {entry.Description}")),
            HelpName = "NAME",
        };
        play = new Option<bool>("--play") { Description = "Start a run at once instead of waiting on the meta screen's tap." };
        level = new Option<int?>("--level")
        {
            Description = $"Play level N (1 to {RunStart.Levels}) when it is unlocked; otherwise the level last chosen.",
            HelpName = "N",
        };
        updateOrigin = new Option<string?>("--update-origin")
        {
            Description = "Look for updates on this server instead of the one the game was built with: https://host[:port], or plain http on 127.0.0.1, ::1 or localhost.",
            HelpName = "URL",
            CustomParser = OptionParsers.Origin,
        };
        updateCertificate = new Option<string?>("--update-certificate")
        {
            Description = "With an --update-origin on this machine only: the signing certificate's SHA-256 its packages must name, instead of the game's own (for development and tests).",
            HelpName = "HEX",
            CustomParser = OptionParsers.Certificate,
        };

        qaUrl = new Option<string?>("--qa-url")
        {
            Description = "Start the QA session on the game with this page address, e.g. \"app?qa=level2mass\"; its records go to --qa-out or standard output.",
            HelpName = "URL",
        };
        qa = new Option<string?>("--qa") { Description = "Short for --qa-url \"?qa=NAME\" (see the README for the scenarios).", HelpName = "NAME" };
        qaOut = new Option<string?>("--qa-out")
        {
            Description = "Write the QA session's records to FILE, one JSON object a line, instead of standard output.",
            HelpName = "FILE",
        };

        // An absent option reads as null and passes. Refusing unknown names here is what lets Read
        // use the result of SceneCatalog.Find without a null check.
        preview.Validators.Add(result =>
        {
            var name = result.GetValue(preview);
            if (name is not null && SceneCatalog.Find(name) is null)
            {
                result.AddError($"There is no preview named '{name}'. Known previews: {string.Join(", ", SceneCatalog.Names)}.");
            }
        });
        // Both ends are allowed: 1 and RunStart.Levels pass, 0 and RunStart.Levels + 1 are
        // refused. Whether the level is unlocked is not looked at here.
        level.Validators.Add(result =>
        {
            if (result.GetValue(level) is { } chosen && (chosen < 1 || chosen > RunStart.Levels))
            {
                result.AddError($"There is no level {chosen}: the levels are 1 to {RunStart.Levels}.");
            }
        });
        // Blank text such as "  " is refused, and so are characters the platform bars from paths.
        // The disk is not consulted, so a folder that does not exist passes this check.
        dataDir.Validators.Add(result =>
        {
            var value = result.GetValue(dataDir);
            if (value is not null && (value.Trim().Length == 0 || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
            {
                result.AddError($"--data-dir needs a folder path; got '{value}'.");
            }
        });

        // The parser knows only what is registered on the root: an option left out of this list
        // would be reported as a mistake when given, even though its field exists.
        root = new RootCommand("Valdry: steer your squad down the lane, shoot the gates and beat the bosses.")
        {
            window, fullscreen, antialias, dataDir, screenshot, screenshotFrame, frames, seconds, headless, preview, play, level,
            updateOrigin, updateCertificate, qaUrl, qa, qaOut, tuning, installDesktopEntry, publishUpdate.Command, bench.Command, balance.Command, soak.Command, tuningFiles.Command, icons.Command,
        };
        foreach (var option in replays.All)
        {
            root.Options.Add(option);
        }

        // RootCommand brings its own version option; only its action is replaced, so its name
        // stays. Single throws at start-up if the root has no such option or more than one.
        root.Options.OfType<VersionOption>().Single().Action = new GameVersion();
        // Rules that span several options sit on the root, since an option's own validator speaks
        // for that option. The replay check is handed the options owned here that it has to be
        // weighed against.
        root.Validators.Add(result => replays.Check(result, preview, play, level, updateOrigin));
        root.Validators.Add(CheckCombinations);
        root.Validators.Add(CheckQa);
        root.Validators.Add(CheckUpdateServer);
    }

    /// <summary>Parses <paramref name="args"/> and hands the options to <paramref name="launch"/>, those of
    /// <c>publish-update</c> to <paramref name="publish"/>, those of <c>bench</c> to <paramref name="benchmark"/>, or
    /// those of <c>soak</c> to <paramref name="soakRuns"/>; returns the exit status.</summary>
    public static int Run(
        string[] args,
        Func<DesktopOptions, int> launch,
        Func<UpdatePublishOptions, int> publish,
        Func<BenchOptions, int> benchmark,
        Func<SoakOptions, int> soakRuns,
        TextWriter output,
        TextWriter error)
    {
        var commandLine = new DesktopCommandLine();
        // Installing the menu entry wins over launching: Read is not called, so the other run
        // options are validated but have no effect.
        commandLine.root.SetAction(parsed => parsed.GetValue(commandLine.installDesktopEntry)
            ? DesktopEntry.Install(output, error)
            : launch(commandLine.Read(parsed)));
        commandLine.icons.Command.SetAction(parsed => commandLine.icons.Run(parsed, output));
        // For publish-update, bench and soak the action only turns the parse result into options
        // and hands them to the caller's delegate; icons, balance and tuning do their work in
        // their own command objects.
        commandLine.publishUpdate.Command.SetAction(parsed => publish(commandLine.publishUpdate.Read(parsed)));
        commandLine.bench.Command.SetAction(parsed => benchmark(commandLine.bench.Read(parsed)));
        commandLine.balance.Command.SetAction(parsed => commandLine.balance.Run(parsed, output, error));
        commandLine.soak.Command.SetAction(parsed => soakRuns(commandLine.soak.Read(parsed)));
        commandLine.tuningFiles.Command.SetAction(parsed => commandLine.tuningFiles.Run(parsed, output, error));
        var result = commandLine.root.Parse(args);
        // Errors are reported here, before Invoke, so no action has run, each message carries the
        // program's prefix, and the status is UsageError. Every problem found is printed, not just
        // the first.
        if (result.Errors.Count > 0)
        {
            foreach (var problem in result.Errors)
            {
                error.WriteLine($"valdry: {problem.Message}");
            }

            error.WriteLine("Run with --help to see every option.");
            return UsageError;
        }

        // Passing the writers sends the library's own output, such as the help, to the caller's
        // streams. With the default handler off, an exception thrown by an action leaves Run
        // instead of being turned into a message and a status by the library.
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// Runs from the root's action, after Run has turned back any parse error, so the values read
    /// here have been converted and checked. A full --qa-url is taken as it stands, while a --qa
    /// name is made into an address: "level2" becomes "?qa=level2". CheckQa has already refused the
    /// two together, so the order of the fallback hides nothing. The replay options are applied
    /// last, on top of the finished object.
    /// </summary>
    private DesktopOptions Read(ParseResult result) => replays.Apply(result, new()
    {
        Window = result.GetValue(window),
        Fullscreen = result.GetValue(fullscreen),
        Antialiasing = result.GetValue(antialias),
        DataDirectory = result.GetValue(dataDir),
        ScreenshotPath = result.GetValue(screenshot),
        ScreenshotFrame = result.GetValue(screenshotFrame) ?? DesktopOptions.DefaultScreenshotFrame,
        Frames = result.GetValue(frames),
        Seconds = result.GetValue(seconds),
        Headless = result.GetValue(headless),
        Preview = result.GetValue(preview) is { } name ? SceneCatalog.Find(name)! : SceneCatalog.Default,
        Start = new RunStart(result.GetValue(play), result.GetValue(level))
        {
            QaAddress = result.GetValue(qaUrl) ?? (result.GetValue(qa) is { } scenario ? "?qa=" + scenario : null),
            Assembly = RunOptions.Game with { Tuning = result.GetValue(tuning) ?? GameTuning.Defaults },
        },
        QaOutput = result.GetValue(qaOut),
        UpdateOrigin = result.GetValue(updateOrigin),
        UpdateCertificate = result.GetValue(updateCertificate),
    });

    /// <summary>
    /// Each rule stands alone and only adds an error, so one command line can collect several.
    /// Seconds, frames and the screenshot frame are read through Usable because their parsers may
    /// have refused the value, and a plain GetValue would then throw.
    /// </summary>
    private void CheckCombinations(CommandResult result)
    {
        var isHeadless = result.GetValue(headless);
        if (isHeadless && Usable(result, seconds) is null && Usable(result, frames) is null && !replays.ReplayGiven(result))
        {
            result.AddError("--headless needs --seconds S (or --frames N) to know how long to run, unless it plays a --replay to its end.");
        }

        if (isHeadless && result.GetValue(screenshot) is not null)
        {
            result.AddError("--screenshot needs a window; it cannot be used with --headless.");
        }

        // The window is tested by presence, so a malformed size is not converted here; fullscreen
        // is tested by value, so an explicit false is accepted.
        if (isHeadless && (result.GetValue(fullscreen) || result.GetResult(window) is not null))
        {
            result.AddError("--window and --fullscreen have no meaning with --headless.");
        }

        // With --frames 30 and --screenshot-frame 60 the run would end first, as 30 < 60, and is
        // refused; 60 and 60 pass. Without --frames the left side is null, the comparison is
        // false, and there is no limit to break.
        if (result.GetValue(screenshot) is not null && Usable(result, frames) < (Usable(result, screenshotFrame) ?? DesktopOptions.DefaultScreenshotFrame))
        {
            result.AddError("--frames ends the run before the --screenshot picture is taken; give a --screenshot-frame within it.");
        }

        // Presence is what counts, so this also speaks up when the frame number itself was
        // refused.
        if (result.GetResult(screenshotFrame) is not null && result.GetValue(screenshot) is null)
        {
            result.AddError("--screenshot-frame needs --screenshot FILE.");
        }

        // The ending is matched in any letter case: "shot.PNG" passes and "shot.jpg" does not.
        if (result.GetValue(screenshot) is { } file && (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || file.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
        {
            result.AddError($"--screenshot needs a path to a .png file; got '{file}'.");
        }
    }

    /// <summary>The QA session runs on the game scene, from one address.</summary>
    private void CheckQa(CommandResult result)
    {
        // Both flags record that the option was typed, whatever its value, so a blank --qa still
        // counts as given and reaches the check for a blank name below.
        var address = result.GetResult(qaUrl) is not null;
        var name = result.GetResult(qa) is not null;
        if (address && name)
        {
            result.AddError("--qa and --qa-url both name the QA scenario; give one of them.");
        }

        // Without this, Read would build an address with no scenario name after "?qa=".
        if (name && string.IsNullOrWhiteSpace(result.GetValue(qa)))
        {
            result.AddError("--qa needs a scenario name, like level2 or profile82.");
        }

        // Naming the default scene outright is allowed, in any letter case, because it is the
        // scene the session runs on anyway.
        if ((address || name) && result.GetValue(preview) is { } scene && !string.Equals(scene, SceneCatalog.DefaultName, StringComparison.OrdinalIgnoreCase))
        {
            result.AddError($"--qa and --qa-url run on the game scene, {SceneCatalog.DefaultName}; they cannot be used with --preview {scene}.");
        }

        if (result.GetResult(qaOut) is not null && !address && !name)
        {
            result.AddError("--qa-out needs --qa NAME or --qa-url URL.");
        }

        // Only the text of the path is judged; the file is not opened here.
        if (result.GetValue(qaOut) is { } file && (file.Trim().Length == 0 || file.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
        {
            result.AddError($"--qa-out needs a file path; got '{file}'.");
        }
    }

    /// <summary>The update options must make settings the update flow can use.</summary>
    private void CheckUpdateServer(CommandResult result)
    {
        // Kept apart from the value read further down: given but null means the certificate was
        // refused by its parser, which is not the same as absent.
        var certificateGiven = result.GetResult(updateCertificate) is not null;
        // Without an origin there is only the stray certificate to report, and everything after
        // this block can count on --update-origin having been typed.
        if (result.GetResult(updateOrigin) is null)
        {
            if (certificateGiven)
            {
                result.AddError("--update-certificate needs --update-origin URL.");
            }

            return;
        }

        if (result.GetValue(headless))
        {
            // Nobody could answer the prompt, and it would hold the game still for the whole run.
            result.AddError("--update-origin needs a window for the update prompt; it cannot be used with --headless.");
            return;
        }

        var origin = Usable(result, updateOrigin);
        var certificate = Usable(result, updateCertificate);
        // A refused value already has its own error. If a refused certificate went on from here,
        // it would look like an absent one and could draw the message about the game's build in
        // the last branch.
        if (origin is null || (certificateGiven && certificate is null))
        {
            return;
        }

        if (certificate is not null)
        {
            try
            {
                // Called only for the ArgumentException it may throw; the settings it builds are
                // dropped. Asking UpdateSettings itself keeps this check in step with the rule the
                // settings apply.
                _ = UpdateSettings.Build.WithLocalServer(origin, certificate);
            }
            catch (ArgumentException)
            {
                result.AddError($"--update-certificate is accepted only with an --update-origin on this machine (127.0.0.1, ::1 or localhost); a remote server must name the certificate the game was built with. Got '{origin}'.");
            }
        }
        else if (UpdateSettings.Build.Certificate.Length == 0)
        {
            // This branch is for an origin given without --update-certificate: the certificate
            // built into the game then has to serve, so a build that has none is refused.
            result.AddError("--update-origin needs a game built with its update certificate (-p:ValdryUpdateCertificate=HEX); for a server on this machine, --update-certificate HEX can name it instead.");
        }
    }

    /// <summary>
    /// The option's value for a check of how options combine; null when it was not given, or when the value itself
    /// was refused (that is reported on its own, and reading it would throw).
    /// </summary>
    private static T? Usable<T>(CommandResult result, Option<T> option)
    {
        // The callers pass options of nullable types, such as int?, so default is null here. With
        // a plain int or bool option a refused value would come back as 0 or false and could not
        // be told from a real one.
        try
        {
            return result.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }
}
