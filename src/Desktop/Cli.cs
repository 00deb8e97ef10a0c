/*
 * Turns the command-line words into one action and its exit code. Run tries the cheap ways first,
 * no words at all or only window flags, and builds the full parser only when neither fits. That
 * parser comes from an Options object, whose Build declares the flags, the checks between them and
 * the progress and prove commands. Parsing collects errors from the option parsers and the
 * validators, and an action runs only when there are none. Launch then turns the parsed values
 * into the LaunchOptions that GameRunner takes. ParseLaunch goes the same way but stops before the
 * game starts.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace CheckpointRush.Desktop;

/// <summary>The program's command line: the game's flags and the <c>progress</c> commands.</summary>
public static class Cli
{
    // "@name" is an ordinary argument: the parser's response files (arguments read from the file named
    // after the @) are off, so "@/dev/zero" or a file that names itself is refused like any other word.
    private static ParserConfiguration ParseRules => new() { ResponseFileTokenReplacer = null };

    /// <summary>Parses <paramref name="args"/> and runs what they ask for; returns the exit code.</summary>
    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        // Only args and error are checked, since each path below uses them; input and output
        // matter only to the commands behind RunParsed.
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(error);
        if (args.Length == 0)
        {
            // How a player starts the game: nothing to parse, so the parser is not even built.
            StartupTrace.Step("command line");
            return GameRunner.Run(new LaunchOptions(), error);
        }

        // A null result means that the words need the full parser. The window flags are thus read
        // in two places: a change to their meaning in Options must be made in QuickLaunch too, or
        // the same flag acts differently depending on what stands beside it.
        if (QuickLaunch.TryParse(args) is { } quick)
        {
            // Only the window flags, each as the full parser reads it: that parser need not be built.
            StartupTrace.Step("command line");
            return GameRunner.Run(quick, error);
        }

        return RunParsed(args, input, output, error);
    }

    // Apart, so that a start that needs no parser does not load its assembly to make ready this method's code.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunParsed(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        // The option objects are also the keys by which values are looked up, so the instance that
        // builds the root must be the one whose Launch reads the result.
        var cli = new Options();
        var root = cli.Build(input, output, error);
        var parsed = root.Parse(args, ParseRules);
        StartupTrace.Step("command line");
        // Errors of the parser, of the custom parsers and of the validators all arrive in this one
        // list. Returning here keeps a half-valid command line from starting the game or clearing
        // progress.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                error.WriteLine(e.Message);
            }

            error.WriteLine("Run 'checkpoint-rush --help' to see the options.");
            return ExitCodes.CannotRun;
        }

        // Runs the action of the command that was named and returns its exit code. With the
        // default exception handler off, an exception from the game or a command goes on to the
        // caller of Run instead of being printed and turned into an exit code.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Parses the game's flags without running anything; null and the errors when they are wrong.</summary>
    public static LaunchOptions? ParseLaunch(string[] args, out IReadOnlyList<string> errors)
    {
        // Build wants streams for its actions, but no action is invoked here, so the null ones are
        // never read or written.
        var cli = new Options();
        var root = cli.Build(TextReader.Null, TextWriter.Null, TextWriter.Null);
        var parsed = root.Parse(args, ParseRules);
        var list = new List<string>();
        foreach (var e in parsed.Errors)
        {
            list.Add(e.Message);
        }

        LaunchOptions? launch = null;
        // Values may be read only from a parse without errors, because reading an option that
        // failed to parse throws. Launch also loads the file of --input-script, so even this check
        // without a run can fail on that file.
        if (list.Count == 0)
        {
            try
            {
                launch = cli.Launch(parsed);
            }
            catch (InputScriptException e)
            {
                list.Add(e.Message);
            }
        }

        // A caller gets either options and an empty list, or null and at least one message. A
        // script that fails to load counts as an error like a mistyped flag.
        errors = list;
        return list.Count == 0 ? launch : null;
    }

    /// <summary>
    /// Holds the option objects and the command tree made from them. Build adds validators to the
    /// options themselves, so it is called once per instance; a second call would report the same
    /// mistake twice.
    /// </summary>
    private sealed class Options
    {
        /// <summary>
        /// Recursive lets the progress and prove commands take this option after their own names;
        /// the other root options belong to the root alone.
        /// </summary>
        private readonly Option<string?> _dataDir = new("--data-dir")
        {
            Description = "Keep progress, settings and the log in DIR",
            HelpName = "DIR",
            Recursive = true,
        };

        private readonly Option<bool> _windowed = new("--windowed") { Description = "Play in a window" };
        private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Play on the whole screen (F11 toggles while playing)" };

        private readonly Option<WindowSize?> _size = new("--size")
        {
            Description = "Window size, for example 1280x720",
            HelpName = "WxH",
            CustomParser = r => ParseWith(r, "--size", WindowSize.Parse),
        };

        /// <summary>
        /// NumberStyles.None takes digits only, so "-5", "+5" and "1,000" fail. "0" parses but is
        /// refused by n &gt; 0, and "3000000000" fails because it overflows an int.
        /// </summary>
        private readonly Option<int?> _frames = new("--frames")
        {
            Description = "Quit cleanly after N frames",
            HelpName = "N",
            CustomParser = r => ParseNumber<int>(r, "--frames", s => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : (int?)null, "a whole number of frames, 1 or more"),
        };

        /// <summary>
        /// The invariant culture makes the point the decimal sign on every machine. "1e-2" is read
        /// as 0.01 and "1" is still allowed, while "0", "1.5", "NaN" and infinity are refused.
        /// </summary>
        private readonly Option<float?> _fixedDt = new("--fixed-dt")
        {
            Description = "Every frame advances S seconds (repeatable runs)",
            HelpName = "S",
            CustomParser = r => ParseNumber<float>(r, "--fixed-dt", s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v > 0 && v <= 1 ? v : (float?)null, "seconds per frame, more than 0 and at most 1 (for example 0.0166667)"),
        };

        /// <summary>
        /// Unlike --frames, 0 is a valid answer here. It stays distinct from a missing flag, which
        /// gives null.
        /// </summary>
        private readonly Option<int?> _frameCap = new("--frame-cap")
        {
            Description = "Hold the window to N frames a second (0: as many as the machine draws; default 60)",
            HelpName = "N",
            CustomParser = r => ParseNumber<int>(r, "--frame-cap", s => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= LaunchOptions.MaxFrameCap ? n : (int?)null, $"a whole number of frames a second, 0 (no cap) to {LaunchOptions.MaxFrameCap}"),
        };

        private readonly Option<string?> _screenshot = new("--screenshot")
        {
            Description = "Save the last frame as PNG to FILE when quitting",
            HelpName = "FILE",
        };

        private readonly Option<bool> _headless = new("--headless") { Description = "Run the frame loop without a window (soak runs, benchmarks)" };

        private readonly Option<Quickstart?> _quickstart = new("--quickstart")
        {
            Description = "Store level L and vehicle V (default 1) and go straight to the play scene",
            HelpName = "L[:V]",
            CustomParser = r => ParseWith(r, "--quickstart", Quickstart.Parse),
        };

        private readonly Option<string?> _scene = new("--scene")
        {
            Description = "Start in the registered scene NAME instead of the splash (testtrack: the vehicle proving ground)",
            HelpName = "NAME",
        };

        private readonly Option<bool> _exitOnResult = new("--exit-on-result") { Description = "Quit when the result screen opens" };
        private readonly Option<bool> _autopilot = new("--autopilot") { Description = "The autopilot confirms the objective and drives the run" };

        private readonly Option<string?> _inputScript = new("--input-script")
        {
            Description = "Replay scripted input from FILE: lines 'FRAME click BUTTON', 'FRAME key KEY', 'FRAME hold KEY FRAMES'",
            HelpName = "FILE",
        };

        private readonly Option<string?> _ads = new("--ads")
        {
            Description = "off: the simulated ad networks fill no request; on: they do",
            HelpName = "off|on",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // Lower case makes "OFF" and "off" the same, and Launch compares with the
                // lower-case words only. The message below quotes the text as it was typed.
                var value = text.ToLowerInvariant();
                if (value is not ("on" or "off"))
                {
                    r.AddError($"--ads: \"{text}\" is not valid: use off or on.");
                    return null;
                }

                return value;
            },
        };

        private readonly Option<string?> _replay = new("--replay")
        {
            Description = "Play back the replay FILE (kept in the data folder's replays folder) and say whether it ends as recorded",
            HelpName = "FILE",
        };

        private readonly Option<string?> _ghost = new("--ghost")
        {
            Description = "Race the replay FILE (a friend's run of the same course and game version) as the ghost on its level",
            HelpName = "FILE",
        };

        /// <summary>
        /// This flag and --yes are not in the root's list; Build gives each to the one progress
        /// command that reads it.
        /// </summary>
        private readonly Option<bool> _json = new("--json") { Description = "Print the progress as JSON" };
        private readonly Option<bool> _yes = new("--yes") { Description = "Clear without asking" };

        private readonly Argument<string> _courseFile = new("FILE") { Description = "The course file to prove" };

        public RootCommand Build(TextReader input, TextWriter output, TextWriter error)
        {
            // These options take any text as a path, so a flag swallowed as their value would go
            // unnoticed without this check. Each pass has its own option and wording, which the
            // validator keeps for later.
            foreach (var (option, what) in new (Option<string?>, string)[] { (_dataDir, "a folder"), (_screenshot, "a file name"), (_inputScript, "a file name"), (_replay, "a file name"), (_ghost, "a file name") })
            {
                option.Validators.Add(r => RefuseFlagAsValue(r, option.Name, what));
            }

            var root = new RootCommand("Checkpoint Rush: beat the clock, knock it all down, reach the end.");
            // A new flag must be listed here to be recognised, and read in Launch to have an
            // effect.
            foreach (var o in new Option[] { _dataDir, _windowed, _fullscreen, _size, _frames, _fixedDt, _frameCap, _screenshot, _headless, _quickstart, _scene, _exitOnResult, _autopilot, _inputScript, _ads, _replay, _ghost })
            {
                root.Options.Add(o);
            }

            // Reads options through Value, since one of them may have failed its own parsing.
            // Checks don't stop at the first problem: --headless with both --screenshot and
            // --fullscreen gives two messages.
            root.Validators.Add(r =>
            {
                if (Value(r, _windowed) && Value(r, _fullscreen))
                {
                    r.AddError("--windowed and --fullscreen cannot be used together.");
                }

                if (Value(r, _headless))
                {
                    if (Value(r, _screenshot) is not null)
                    {
                        r.AddError("--screenshot needs a window; it cannot be used with --headless.");
                    }

                    if (Value(r, _fullscreen))
                    {
                        r.AddError("--fullscreen needs a window; it cannot be used with --headless.");
                    }
                }

                if (Value(r, _scene) is { } scene)
                {
                    // A blank name is reported as missing, and only a real name is tested against
                    // --quickstart, so one mistake gives one message here.
                    if (string.IsNullOrWhiteSpace(scene))
                    {
                        r.AddError("--scene needs the name of a scene.");
                    }
                    else if (Value(r, _quickstart) is not null)
                    {
                        r.AddError("--scene and --quickstart cannot be used together: each names the scene to start in.");
                    }
                }

                if (Value(r, _replay) is { } replay)
                {
                    if (string.IsNullOrWhiteSpace(replay))
                    {
                        r.AddError("--replay needs a file name.");
                    }
                    else if (Value(r, _quickstart) is not null || Value(r, _scene) is not null || Value(r, _inputScript) is not null || Value(r, _autopilot))
                    {
                        r.AddError("--replay plays the recorded run as it was: it cannot be used with --quickstart, --scene, --input-script or --autopilot.");
                    }
                }

                // The clash of --ghost with --replay is tested only here; testing it in the replay
                // block as well would report the pair twice.
                if (Value(r, _ghost) is { } ghost)
                {
                    if (string.IsNullOrWhiteSpace(ghost))
                    {
                        r.AddError("--ghost needs a file name.");
                    }
                    else if (Value(r, _replay) is not null)
                    {
                        r.AddError("--ghost races a replay in a run of your own; a replay played back with --replay has no ghost.");
                    }
                }

                if (Value(r, _screenshot) is { } shot && string.IsNullOrWhiteSpace(shot))
                {
                    r.AddError("--screenshot needs a file name.");
                }
            });

            // Runs when no subcommand is named. The script file is loaded at this point, after
            // parsing, so its error can't be among the parse errors and is printed here with the
            // same exit code. The try covers Launch alone, not the game's run.
            root.SetAction(parsed =>
            {
                LaunchOptions launch;
                try
                {
                    launch = Launch(parsed);
                }
                catch (InputScriptException e)
                {
                    error.WriteLine(e.Message);
                    return ExitCodes.CannotRun;
                }

                return GameRunner.Run(launch, error);
            });

            var show = new Command("show", "Print the stored progress, one 'key: value' line per key (strings in double quotes)");
            show.Options.Add(_json);
            show.SetAction(parsed => ProgressCommands.Show(parsed.GetValue(_dataDir), parsed.GetValue(_json), output, error));

            var reset = new Command("reset", "Clear the stored progress (asks first unless --yes)");
            reset.Options.Add(_yes);
            // Takes input as well, because without --yes the answer to the question is read from
            // there.
            reset.SetAction(parsed => ProgressCommands.Reset(parsed.GetValue(_dataDir), parsed.GetValue(_yes), input, output, error));

            var progress = new Command("progress", "Look at or clear the stored progress");
            progress.Subcommands.Add(show);
            progress.Subcommands.Add(reset);
            root.Subcommands.Add(progress);

            var prove = new Command("prove", "Drive a course file headless with every vehicle, as the keyboard player and as the expert, and print how each run ended (exit 0: the keyboard player finishes with a vehicle, 1: with none, 2: the file cannot be read or breaks a rule)");
            prove.Arguments.Add(_courseFile);
            // The argument has no default, so the parser reports a missing FILE and this action
            // isn't reached; that is what the null-forgiving mark relies on.
            prove.SetAction(parsed => ProveCommand.Run(parsed.GetValue(_courseFile)!, parsed.GetValue(_dataDir), output, error));
            root.Subcommands.Add(prove);
            return root;
        }

        /// <summary>
        /// Needs an error-free result from this instance's own root. Fullscreen and Ads have three
        /// states, where null means that the player didn't say: --windowed gives false, neither
        /// window flag gives null. Throws InputScriptException when the script can't be loaded.
        /// </summary>
        public LaunchOptions Launch(ParseResult parsed) => new()
        {
            DataDir = parsed.GetValue(_dataDir),
            Fullscreen = parsed.GetValue(_fullscreen) ? true : parsed.GetValue(_windowed) ? false : null,
            Size = parsed.GetValue(_size),
            Frames = parsed.GetValue(_frames),
            FixedDt = parsed.GetValue(_fixedDt),
            FrameCap = parsed.GetValue(_frameCap),
            Screenshot = parsed.GetValue(_screenshot),
            Headless = parsed.GetValue(_headless),
            Quickstart = parsed.GetValue(_quickstart),
            Scene = parsed.GetValue(_scene),
            ExitOnResult = parsed.GetValue(_exitOnResult),
            Autopilot = parsed.GetValue(_autopilot),
            InputScript = parsed.GetValue(_inputScript) is { } script ? InputScript.Load(script) : null,
            Ads = parsed.GetValue(_ads) switch { "on" => true, "off" => false, _ => null },
            Replay = parsed.GetValue(_replay),
            Ghost = parsed.GetValue(_ghost),
        };
    }

    /// <summary>The option's value for the checks across options; default when the option itself could not be read (the parser reports that).</summary>
    private static T? Value<T>(CommandResult r, Option<T> option)
    {
        // With --scene x and a malformed --quickstart, reading the latter throws. The default then
        // makes it look absent, so the clash check stays quiet and only the malformed value is
        // reported.
        try
        {
            return r.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    // "--data-dir --headless" almost always means a forgotten folder, not a folder named "--headless".
    private static void RefuseFlagAsValue(OptionResult r, string option, string what)
    {
        // A lone "-" is let through because the length must exceed 1. For "-runs" the message
        // suggests "./-runs", which names the same path and passes this check.
        if (r.Tokens.Count > 0 && r.Tokens[0].Value is { Length: > 1 } value && value[0] == '-')
        {
            r.AddError($"{option} needs {what}, not \"{value}\", which looks like a flag; for a name that starts with -, write ./{value}.");
        }
    }

    /// <summary>
    /// A reader returns null to refuse the text and then gives the reason in problem. The struct
    /// constraint makes T? a true nullable value, so a valid zero isn't taken for a refusal.
    /// </summary>
    private delegate T? Reader<T>(string text, out string? problem)
        where T : struct;

    private static T? ParseWith<T>(ArgumentResult r, string option, Reader<T> read)
        where T : struct
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var value = read(text, out var problem);
        if (value is null)
        {
            // The message adds the closing full stop itself, so a reader's reason should come
            // without one.
            r.AddError($"{option}: \"{text}\" is not valid: {problem}.");
        }

        return value;
    }

    /// <summary>
    /// Differs from ParseWith in that the reader gives no reason, so expected must read on after
    /// "use". For --frames 0 the player sees: --frames: "0" is not valid: use a whole number of
    /// frames, 1 or more.
    /// </summary>
    private static T? ParseNumber<T>(ArgumentResult r, string option, Func<string, T?> read, string expected)
        where T : struct
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var value = read(text);
        if (value is null)
        {
            r.AddError($"{option}: \"{text}\" is not valid: use {expected}.");
        }

        return value;
    }
}
