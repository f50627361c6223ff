/*
 * Turns the command-line arguments into a GameOptions record, or into an exit code when there is
 * nothing to run. The static option objects serve twice: Build registers them on the root command,
 * and Parse uses the same objects as keys to read the values back. Parse goes from syntax errors
 * to the library's own actions such as help, then to the value of each option, and last to rules
 * between options. The value helpers throw BadOption on bad text, and Parse turns that into one
 * line on the error writer and exit code 2. Bus and level numbers count from 1 on the command line
 * and from 0 in the result.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Busline.Game.State;

namespace Busline.App;

/// <summary>The outcome of reading the command line: options to run with, or an exit code (help shown, bad input).</summary>
public sealed record CommandLineResult(GameOptions? Options, int ExitCode);

/// <summary>Reads busline's command line. Bad input is one line on stderr and exit code 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// The same number as GameRun.CannotStart, so exit code 2 means the game did not start, whether
    /// the arguments or the run's set-up were refused.
    /// </summary>
    public const int BadInput = 2;

    private static readonly Option<string?> DataDir = Text("--data-dir", "DIR",
        "Folder for the store, the log, analytics and screenshots (default: $XDG_DATA_HOME/busline, else ~/.local/share/busline).");
    private static readonly Option<bool> Headless = Flag("--headless",
        "Run without a window, sound or GPU on a fixed 1/60 s clock, as fast as the machine allows.");
    private static readonly Option<bool> SkipSplash = Flag("--skip-splash", "Go straight past the splash to the menu.");
    private static readonly Option<bool> Offline = Flag("--offline", "Act as if there were no network: links are only logged, never opened.");
    private static readonly Option<string?> Ads = Text("--ads", "CONFIG",
        "Behaviour of the simulated ad network, e.g. fill=0.5,latency=2,init=fail,show=fail.");
    private static readonly Option<string?> Autopilot = Text("--autopilot", "PLAN",
        "Let the bot play through the real screens: city:1, offroad:3-7, city:all,offroad:all, free:120. The game exits when the plan is done." +
        (AutopilotHook.Available ? "" : " (Not in this build yet: accepted and ignored.)"));
    private static readonly Option<string?> Level = Text("--level", "MODE:N",
        "Open a level directly: city:1 to city:15, offroad:1 to offroad:15, or free.");
    private static readonly Option<string?> Bus = Text("--bus", "N", "Drive bus N (1 to 5).");
    private static readonly Option<string?> Seed = Text("--seed", "N",
        "Seed of every random draw, so a headless run repeats exactly (default: taken from the clock).");
    private static readonly Option<string?> MaxSeconds = Text("--max-seconds", "S",
        "Stop after S seconds of frames (headless: S × 60 frames).");
    private static readonly Option<string?> Report = Text("--report", "FILE",
        "On exit, write a JSON report: exit reason, frames, timings, memory, the store, analytics events, levels, errors.");
    private static readonly Option<string?> Screenshot = Text("--screenshot", "FILE",
        "Save one screenshot of the window as a PNG at the time given by --screenshot-at (needs a window).");
    private static readonly Option<string?> ScreenshotAt = Text("--screenshot-at", "S",
        "Game time in seconds for --screenshot (default 0: the first frame).");
    private static readonly Option<string?> Window = Text("--window", "WxH", "Window size, e.g. 1600x900 (default 1280x720).");
    private static readonly Option<bool> Fullscreen = Flag("--fullscreen", "Start in fullscreen (F11 toggles).");

    /// <summary>
    /// Options with a value stay plain strings, so the helpers below do the converting and word the
    /// errors themselves. An option that was not given reads as null, which the helpers pass on as
    /// "not asked for".
    /// </summary>
    private static Option<string?> Text(string name, string valueName, string description) =>
        new(name) { Description = description, HelpName = valueName };

    private static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    public static RootCommand Build()
    {
        var root = new RootCommand("Busline: drive a bus through the city and off-road, pick up passengers and drop them off.");
        // An option has to be in this list to be recognised; declaring the field alone is not
        // enough.
        foreach (var o in new Option[]
                 {
                     DataDir, Headless, SkipSplash, Offline, Ads, Autopilot, Level, Bus, Seed, MaxSeconds, Report,
                     Screenshot, ScreenshotAt, Window, Fullscreen,
                 })
        {
            root.Options.Add(o);
        }
        return root;
    }

    /// <summary>
    /// Callers must look at Options first: null means stop with ExitCode, and that code can be 0,
    /// as after --help.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var root = Build();
        ParseResult parse = root.Parse(args);
        // Only the first error is shown, to keep to one line. This comes before the action check
        // because on a syntax error the library supplies an action that prints its own, longer
        // output.
        if (parse.Errors.Count > 0) return Fail(error, parse.Errors[0].Message);
        // The root command has no action of its own, so a normal run gets null here. Giving the
        // root an action would send every run down this branch, and no options would come back.
        if (parse.Action is not null)
        {
            // --help, --version and the like: let the library print them.
            int code = parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new CommandLineResult(null, code);
        }

        try
        {
            // The helpers run in the order written here, so with several bad values the first in
            // this list is reported, not the first typed: "--bus 9 --level x" complains about
            // --level.
            var options = new GameOptions
            {
                DataDir = NonEmpty(parse.GetValue(DataDir), "--data-dir"),
                Headless = parse.GetValue(Headless),
                SkipSplash = parse.GetValue(SkipSplash),
                Offline = parse.GetValue(Offline),
                Ads = ParseAds(NonEmpty(parse.GetValue(Ads), "--ads")),
                Autopilot = ParsePlan(parse.GetValue(Autopilot)),
                Level = ParseLevel(parse.GetValue(Level)),
                Bus = ParseBus(parse.GetValue(Bus)),
                Seed = ParseSeed(parse.GetValue(Seed)),
                MaxSeconds = ParseSeconds(parse.GetValue(MaxSeconds), "--max-seconds", allowZero: false),
                Report = NonEmpty(parse.GetValue(Report), "--report"),
                Screenshot = NonEmpty(parse.GetValue(Screenshot), "--screenshot"),
                ScreenshotAt = ParseSeconds(parse.GetValue(ScreenshotAt), "--screenshot-at", allowZero: true),
                Fullscreen = parse.GetValue(Fullscreen),
            };
            // Without --window the record keeps its own default size. Its properties are
            // init-only, so a new size needs a copy.
            if (parse.GetValue(Window) is { } size)
            {
                if (!Busline.Engine.Hosting.WindowOptions.TryParseSize(size, out int w, out int h, out string sizeError))
                    throw new BadOption(sizeError);
                options = options with { WindowWidth = w, WindowHeight = h };
            }
            // Null tells "not given" from 0, so even "--screenshot-at 0" is refused without a
            // file.
            if (options.ScreenshotAt != null && options.Screenshot == null)
                throw new BadOption("--screenshot-at needs --screenshot FILE.");
            if (options.Screenshot != null && options.Headless)
                throw new BadOption("--screenshot needs a window; it cannot be used with --headless.");
            return new CommandLineResult(options, 0);
        }
        catch (BadOption e)
        {
            return Fail(error, e.Message);
        }
    }

    private static CommandLineResult Fail(TextWriter error, string message)
    {
        error.WriteLine($"busline: {message} (see busline --help)");
        return new CommandLineResult(null, BadInput);
    }

    /// <summary>The ad network's settings, checked here so a bad text is refused before the game starts.</summary>
    private static string? ParseAds(string? text)
    {
        if (text == null) return null;
        // The parsed result is dropped; the options carry the text itself. Only a FormatException
        // counts as bad input here.
        try { Busline.Kits.AdNetwork.AdNetworkConfig.Parse(text); }
        catch (FormatException e) { throw new BadOption(e.Message); }
        return text;
    }

    /// <summary>
    /// Null passes through, while an empty or blank value is refused. The value is returned
    /// untrimmed, so spaces in a path survive.
    /// </summary>
    private static string? NonEmpty(string? value, string option) =>
        value is null ? null : value.Trim().Length > 0 ? value : throw new BadOption($"{option} needs a value.");

    /// <summary>The bot's plan, checked here so a bad one is refused before the game starts.</summary>
    private static string? ParsePlan(string? text)
    {
        if (text is null) return null;
        // Only the verdict and the message are used; AutopilotHook.Start parses the text again to
        // get the plan.
        if (!Busline.App.Autopilot.AutopilotPlan.TryParse(text, out _, out string error)) throw new BadOption(error);
        return text.Trim();
    }

    /// <summary>"city:5" → (0, 4); "offroad:3" → (1, 2); "free" → (2, 0).</summary>
    internal static LevelChoice? ParseLevel(string? text)
    {
        if (text is null) return null;
        string t = text.Trim().ToLowerInvariant();
        if (t == "free") return new LevelChoice(2, 0);
        int colon = t.IndexOf(':');
        // Without a colon the mode is -1, and the next test then stops before slicing. "free"
        // counts only as the whole text, so "free:3" is refused.
        int mode = colon < 0 ? -1 : t[..colon] switch { "city" => 0, "offroad" => 1, _ => -1 };
        // NumberStyles.None takes digits only, so "city:+5" and "city: 5" fail here, while
        // "city:16" passes and is caught by the range check below.
        if (mode < 0 || !int.TryParse(t[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new BadOption($"--level expects city:N, offroad:N or free; got '{text}'.");
        if (n < 1 || n > 15) throw new BadOption($"--level {text}: levels go from 1 to 15.");
        return new LevelChoice(mode, n - 1);
    }

    /// <summary>
    /// "1" gives 0 and "5" gives 4; "0", "6" and "-1" are refused.
    /// </summary>
    private static int? ParseBus(string? text)
    {
        if (text is null) return null;
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 5)
            throw new BadOption($"--bus expects a bus number from 1 to 5; got '{text}'.");
        return n - 1;
    }

    /// <summary>
    /// Negative seeds are allowed, and numbers outside the int range are refused. Null is kept, and
    /// GameRun then takes the seed from the clock.
    /// </summary>
    private static int? ParseSeed(string? text)
    {
        if (text is null) return null;
        if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new BadOption($"--seed expects a whole number; got '{text}'.");
        return n;
    }

    private static double? ParseSeconds(string? text, string option, bool allowZero)
    {
        if (text is null) return null;
        // The invariant culture makes "2.5" work under any locale; "2,5", "1e3" and "-1" are
        // refused. The finite check is needed because TryParse accepts "NaN" and "Infinity".
        if (!double.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) ||
            !double.IsFinite(s) || s < 0 || (!allowZero && s == 0))
        {
            throw new BadOption($"{option} expects a number of seconds{(allowZero ? "" : " above 0")}; got '{text}'.");
        }
        return s;
    }

    /// <summary>
    /// Carries a message from a helper to the catch in Parse, which catches this type only; any
    /// other exception passes through to the caller.
    /// </summary>
    private sealed class BadOption(string message) : Exception(message);
}
