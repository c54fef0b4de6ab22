/*
 * Defines the options of the command line, checks them and turns an accepted line into a
 * DesktopOptions. Checks come in three layers: the parsers of numbers and sizes, the validators of
 * single options that refuse blank names, and the validators on the root command that refuse
 * options which don't go together. The constructor wires all of them; Invoke then parses, and
 * either prints the errors and returns BadOptions or runs the root's action, which the program
 * must have set by then. ToOptions reads the values of an accepted parse and fills in the defaults
 * that are not fixed text.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using KickArena.Desktop.Layers;

namespace KickArena.Desktop.Host;

/// <summary>The command line: its options, their checks and the mapping to <see cref="DesktopOptions"/>.</summary>
public sealed class DesktopCommand
{
    // The game has no response files: an "@name" argument is taken as it stands. Expanding them
    // would let one argument read a file that includes itself (a stack overflow), a device that
    // never ends or a pipe that never answers, before a single option is checked.
    private static readonly ParserConfiguration s_parsing = new() { ResponseFileTokenReplacer = null };

    private readonly Option<bool> _headless = new("--headless")
    {
        Description = "No window: run the frame loop at a fixed 1/60 s step as fast as it can.",
    };

    /// <summary>
    /// The least is 1, so "--frames 0" is refused here. Without the option the value is null, which
    /// FrameLoop takes as a budget of int.MaxValue frames.
    /// </summary>
    private readonly Option<int?> _frames = new("--frames")
    {
        Description = "Stop after N frames.",
        HelpName = "N",
        CustomParser = r => ParseInt(r, "--frames", 1, "a number of frames"),
    };

    /// <summary>
    /// Null when not given; ToOptions then takes DesktopOptions.DefaultWidth and DefaultHeight. The
    /// 1280x720 in the description is plain text, so it has to be changed by hand along with those
    /// constants.
    /// </summary>
    private readonly Option<(int Width, int Height)?> _size = new("--size")
    {
        Description = "Window size in pixels (default: 1280x720).",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        Description = "Folder of the settings file (default: the user's configuration folder + KickArena).",
        HelpName = "DIR",
    };

    /// <summary>
    /// The least is int.MinValue, so negative seeds and 0 are as good as any other. No number is
    /// left over to mean "not given"; null says that, and ToOptions depends on it.
    /// </summary>
    private readonly Option<int?> _seed = new("--seed")
    {
        Description = "Seed of the game's random numbers (default: from the clock, printed in the log).",
        HelpName = "N",
        CustomParser = r => ParseInt(r, "--seed", int.MinValue, "a whole number"),
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = "With --frames: write a PNG of the last frame.",
        HelpName = "FILE",
    };

    private readonly Option<string?> _screenshotMask = new("--screenshot-mask")
    {
        Description = "With --screenshot: also write a PNG of the same frame with each character flat in its outline colour, the rest black (to check how characters read).",
        HelpName = "FILE",
    };

    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start in borderless full screen." };

    private readonly Option<bool> _mute = new("--mute") { Description = "No sound." };

    private readonly Option<bool> _noAds = new("--no-ads") { Description = "No simulated ads: the ad controller only logs." };

    /// <summary>
    /// Level 0 can be asked for, so code that reads this must test for null, not for 0, to learn
    /// whether a level was given.
    /// </summary>
    private readonly Option<int?> _level = new("--level")
    {
        Description = "Play level N at once, skipping the screens before play, without storing N (a developer's option).",
        HelpName = "N",
        CustomParser = r => ParseInt(r, "--level", 0, "a level number"),
    };

    private readonly Option<int?> _preview = new("--preview")
    {
        Description = "Show level N's whole arena and its navigation mesh, with a walker that goes where the floor is clicked.",
        HelpName = "N",
        CustomParser = r => ParseInt(r, "--preview", 0, "a level number, 0 or more"),
    };

    private readonly Option<string?> _record = new("--record")
    {
        Description = "Write the input channels of every frame, with the seed and level, to FILE (implies --fixed-step).",
        HelpName = "FILE",
    };

    private readonly Option<string?> _replay = new("--replay")
    {
        Description = "Play a --record file back in place of the devices: the same seed, level and input (implies --fixed-step).",
        HelpName = "FILE",
    };

    private readonly Option<bool> _navOverlay = new("--nav-overlay")
    {
        Description = "Draw the navigation meshes over the scene from the start (F4 toggles them).",
    };

    private readonly Option<bool> _msaa = new("--msaa")
    {
        Description = "Ask the display for 4x multisampled edges (Mesa's software renderer ignores it, yet pays for it).",
    };

    /// <summary>
    /// Makes a difference to a window only: a headless FrameLoop without a fixed step falls back on
    /// the same DesktopOptions.FixedFrameSeconds.
    /// </summary>
    private readonly Option<bool> _fixedStep = new("--fixed-step")
    {
        Description = "Windowed too, advance the clocks by 1/60 s per frame (reproducible captures).",
    };

    private readonly Option<bool> _demo = new("--demo")
    {
        Description = "Show the gallery of widgets, animation, particles and meshes, with its tune.",
    };

    private readonly Option<bool> _autoplay = new("--autoplay")
    {
        Description = "A bot plays: it feeds the input channels as a player would, and prints one line per level played.",
    };

    private readonly Option<bool> _verbose = new("--verbose")
    {
        Description = "Log everything: how the run was set up and a line per kick and shot, besides the warnings, errors, ads' lines and summary.",
    };

    private readonly Option<string?> _audioOut = new("--audio-out")
    {
        Description = "Write what the mixer renders during the run to a WAV file (headless: in step with game time).",
        HelpName = "FILE",
    };

    private readonly Option<string?> _trace = new("--trace")
    {
        Description = "Write what happens in play (kicks, hit-stops, hits, deaths, landings, states, screens) to FILE, one JSON object per line.",
        HelpName = "FILE",
    };

    /// <summary>
    /// Has three cases that must stay apart: null follows the display, 0 holds nothing, and 1 to
    /// FrameCap.MaxRate is a cap that always holds. The upper bound is the one FrameCap's
    /// constructor throws on, so a bad rate ends as a message here rather than as an exception once
    /// the run is being set up.
    /// </summary>
    private readonly Option<int?> _fps = new("--fps")
    {
        Description = "Hold a window to N frames per second; 0: no cap (default: the display's refresh when it does not hold frames itself).",
        HelpName = "N",
        CustomParser = r => ParseRange(r, "--fps", 0, FrameCap.MaxRate, "a number of frames per second"),
    };

    /// <summary>
    /// An option takes effect only when it is in the root's list below and is read in ToOptions:
    /// left out of the list, its name would be refused as unknown. The validators run during the
    /// parse, before any action.
    /// </summary>
    public DesktopCommand()
    {
        Root = new RootCommand("KickArena: kick your way through a walled arena.")
        {
            _headless, _frames, _size, _dataDir, _seed, _screenshot, _fullscreen, _mute, _noAds, _level, _preview, _navOverlay, _msaa, _fixedStep,
            _demo, _audioOut, _record, _replay, _autoplay, _verbose, _trace,
            _fps, _screenshotMask,
        };

        // An empty or blank argument, as in --screenshot "", is still an argument, so the parser
        // alone accepts it. Refused here, it never reaches Path.GetFullPath in ToOptions, which
        // throws on an empty path.
        _screenshot.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
            {
                r.AddError("--screenshot needs a file name.");
            }
        });
        _dataDir.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
            {
                r.AddError("--data-dir needs a folder name.");
            }
        });
        RequireName(_audioOut, "--audio-out needs a file name.");
        RequireName(_screenshotMask, "--screenshot-mask needs a file name.");
        RequireName(_record, "--record needs a file name.");
        RequireName(_replay, "--replay needs a file name.");
        RequireName(_trace, "--trace needs a file name.");
        // Rules between options sit on the root, since a validator there sees the whole line, in
        // whatever order the options were typed.
        Root.Validators.Add(r =>
        {
            // Each of these chooses what the run shows; the game is what runs without any.
            var chosen = new List<string>();
            foreach (var (option, name) in new (Option, string)[] { (_demo, "--demo"), (_preview, "--preview"), (_level, "--level"), (_replay, "--replay") })
            {
                // Asks whether the option was given, not what its value is, so "--level 0" counts
                // as a choice.
                if (r.GetResult(option) is not null)
                {
                    chosen.Add(name);
                }
            }

            // The names come in the order of the array above: "--level 3 --demo" is answered with
            // "--demo and --level each choose what the run plays: give one of them."
            if (chosen.Count > 1)
            {
                r.AddError($"{string.Join(" and ", chosen)} each choose what the run plays: give one of them.");
            }
        });
        // Pairs that contradict each other. --replay with --level needs no rule here, as the
        // validator above already refuses it.
        Root.Validators.Add(r =>
        {
            if (r.GetResult(_replay) is not null && r.GetResult(_seed) is not null)
            {
                r.AddError("--replay plays the seed it was recorded with: leave --seed out.");
            }

            // --level is left out on purpose of the rule: it still plays the game, so the bot may
            // be started on a given level.
            if (r.GetValue(_autoplay) && (r.GetResult(_replay) is not null || r.GetValue(_demo) || r.GetResult(_preview) is not null))
            {
                r.AddError("--autoplay plays the game: it cannot be used with --replay, --demo or --preview.");
            }

            // The bot also presses the screens' buttons, which a recording does not hold.
            if (r.GetResult(_record) is not null && (r.GetResult(_replay) is not null || r.GetValue(_autoplay) || r.GetValue(_demo) || r.GetResult(_preview) is not null))
            {
                r.AddError("--record records a game played from the devices: it cannot be used with --replay, --autoplay, --demo or --preview.");
            }
        });
        Root.Validators.Add(r =>
        {
            // Has to come before the early return below, which leaves when there is no
            // --screenshot: exactly the case this rule is about.
            if (r.GetResult(_screenshotMask) is not null && r.GetResult(_screenshot) is null)
            {
                r.AddError("--screenshot-mask goes with --screenshot: it masks the frame captured.");
            }

            if (r.GetResult(_screenshot) is null)
            {
                return;
            }

            // One error at a time: "--screenshot a.png --headless" is told about --frames first,
            // and about the window only once --frames is there.
            if (r.GetResult(_frames) is null)
            {
                r.AddError("--screenshot needs --frames N: it captures the last of N frames.");
            }
            else if (r.GetValue(_headless))
            {
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }
        });
    }

    /// <summary>The root command; its action is set by the program.</summary>
    public RootCommand Root { get; }

    /// <summary>
    /// Parses and runs a command line: help and version as usual; errors as one line each on
    /// <paramref name="error"/> and <see cref="ExitCodes.BadOptions"/>, rather than the whole help text.
    /// </summary>
    public int Invoke(IReadOnlyList<string> args, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        // Wrapped before the first write, so each message below passes through it. The messages
        // quote what the user typed, which can hold line breaks.
        error = OneLineWriter.Over(error);
        var result = Parse(args);
        // Errors are handled before result.Invoke, because the library's own answer to a failed
        // parse would print the help text as well. Each error gets its line, so several mistakes
        // show up in one go.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine($"KickArena: {e.Message} (--help lists the options)");
            }

            return ExitCodes.BadOptions;
        }

        // Runs the action set on Root, or the library's own for --help and --version, and passes
        // its exit code on.
        return result.Invoke();
    }

    /// <summary>Parses a command line (errors are in the result).</summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args, s_parsing);

    /// <summary>The options of a parse without errors; the seed comes from <paramref name="clockSeed"/> when none was given.</summary>
    public DesktopOptions ToOptions(ParseResult result, int clockSeed, string? defaultDataDirectory)
    {
        ArgumentNullException.ThrowIfNull(result);
        // The size is given whole or not at all, so the two defaults are taken together.
        var (width, height) = result.GetValue(_size) ?? (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        // Kept nullable to the end: SeedFromClock is true only when no seed was given, even if a
        // given one happens to equal clockSeed.
        var seed = result.GetValue(_seed);
        var dataDir = result.GetValue(_dataDir);
        var screenshot = result.GetValue(_screenshot);
        var screenshotMask = result.GetValue(_screenshotMask);
        var audioOut = result.GetValue(_audioOut);
        var record = result.GetValue(_record);
        var replay = result.GetValue(_replay);
        var trace = result.GetValue(_trace);
        // Paths given are made absolute against the current folder at this moment, so a later
        // change of folder does not move them; null stays null, as GetFullPath throws on it.
        // defaultDataDirectory is passed on as it came and may be null. FixedStep carries the bare
        // flag: what --record and --replay imply is not worked out here, and FrameLoop asks
        // UsesFixedStep instead.
        return new DesktopOptions
        {
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            Width = width,
            Height = height,
            DataDirectory = dataDir is null ? defaultDataDirectory : Path.GetFullPath(dataDir),
            Seed = seed ?? clockSeed,
            SeedFromClock = seed is null,
            ScreenshotPath = screenshot is null ? null : Path.GetFullPath(screenshot),
            ScreenshotMaskPath = screenshotMask is null ? null : Path.GetFullPath(screenshotMask),
            Fullscreen = result.GetValue(_fullscreen),
            Mute = result.GetValue(_mute),
            NoAds = result.GetValue(_noAds),
            Level = result.GetValue(_level),
            Preview = result.GetValue(_preview),
            RecordPath = record is null ? null : Path.GetFullPath(record),
            ReplayPath = replay is null ? null : Path.GetFullPath(replay),
            NavOverlay = result.GetValue(_navOverlay),
            Msaa = result.GetValue(_msaa),
            FixedStep = result.GetValue(_fixedStep),
            Demo = result.GetValue(_demo),
            Autoplay = result.GetValue(_autoplay),
            Verbose = result.GetValue(_verbose),
            AudioOutPath = audioOut is null ? null : Path.GetFullPath(audioOut),
            TracePath = trace is null ? null : Path.GetFullPath(trace),
            Fps = result.GetValue(_fps),
        };
    }

    /// <summary>
    /// Adds the blank-name check to an option whose argument names a file; the message is the whole
    /// text shown, so it must name the option itself.
    /// </summary>
    private static void RequireName(Option<string?> option, string message) =>
        option.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
            {
                r.AddError(message);
            }
        });

    /// <summary>
    /// Parser for whole numbers with a least value and no other upper limit than int's. For
    /// --frames, "0" gives "--frames must be a number of frames from 1 to 2147483647, not '0'."
    /// </summary>
    private static int? ParseInt(ArgumentResult result, string name, int min, string what)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
        // A leading sign is all that is allowed besides digits: "-5" and "+5" are read, while "
        // 5", "1,000" and "1e3" are refused, on a machine of any culture.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min)
        {
            return value;
        }

        // The range is named: a number too big to hold is as wrong as one below the least.
        result.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} must be {what} from {min} to {int.MaxValue}, not '{text}'."));
        // This null comes with an error, so Invoke stops before it could be taken for "not given".
        return null;
    }

    /// <summary>
    /// As ParseInt, with an upper bound too. For --fps both ends count: 0 and 1000 pass, -1 and
    /// 1001 are refused.
    /// </summary>
    private static int? ParseRange(ArgumentResult result, string name, int min, int max, string what)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        result.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} must be {what} from {min} to {max}, not '{text}'."));
        return null;
    }

    private static (int, int)? ParseSize(ArgumentResult result)
    {
        // Without exactly one token the text is empty, finds no x below and ends in the error.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
        // Splits at the first x of either case: "1280x720" gives 4, so the width is "1280" and the
        // height "720". In "1280x720x2" the height would be "720x2", which is no number.
        var x = text.IndexOfAny(['x', 'X']);
        // Above 0, not just found: "x720" has no width. NumberStyles.None takes digits alone, so
        // signs and spaces fail, as does the empty height of "1280x". Both sides must lie from 64
        // to 16384, ends included.
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return (w, h);
        }

        result.AddError($"--size must be WIDTHxHEIGHT in pixels, each from 64 to 16384 (for example 1280x720), not '{text}'.");
        return null;
    }
}
