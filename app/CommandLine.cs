/*
 * Turns the program's arguments into one options object, in a single pass from left to right.
 * Parse splits off a value written as "--name=value", picks the option by its exact name, and lets
 * TakeValue supply a value from the same argument or the next one. Each value is checked as it is
 * met, and the first bad one ends the parse with null and a message. Options that only make sense
 * together are compared after the pass, so their order on the command line does not matter. Paths
 * are judged by their text alone; the file system is not touched here.
 */
using System.Globalization;

namespace Cordon.App;

/// <summary>The program's options, parsed from its arguments.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Plain text that is not generated from the options: a new option, default or range must be
    /// changed both here and in Parse. The raw string drops the indentation of its closing quotes
    /// from each line, so moving those quotes shifts the printed text.
    /// </summary>
    public const string Usage = """
        Usage: cordon [options]

        Steer the policeman, pay out the rope, keep the reporters back.

        Options:
          --help              show this help and exit
          --version           print the version and the commit it was built from, and exit
          --size WxH          window size in screen units, for example 540x960 (default 540x960)
          --data-dir PATH     folder for the player's data (default: $XDG_DATA_HOME/cordon,
                              ~/.local/share/cordon, or %APPDATA%\cordon on Windows)
          --frames N          quit after N frames
          --screenshot FILE   write the last frame's picture to FILE (a .png) on exit
          --level N           start at build index N (1 is the first level) for this run
          --reset-progress    clear the stored progress, money and settings, say what was cleared, and play
          --seed N            seed of the game's random numbers (default: from the clock)
          --demo NAME         run a demonstration scene instead of the game (--demo list names them)
          --fullscreen        fill the screen (F11 or Alt+Enter switches; the choice is remembered)
          --fps N             draw N frames a second for this run (1 to 1000), without v-sync
          --check-levels      check every content file, prove each level by playing its solution,
                              print each problem and proof, and exit (1 when anything is broken or lost)
          --content DIR       play or check the content folder DIR instead of the one beside the program
          --level-file PATH   play (or check) the level file PATH alone; its solution is solutions/NAME
                              beside it; progress made in it is not stored
          --pictures DIR      with --check-levels: draw each level's proof seen from above into DIR,
                              with an index.html (needs a display)
          --watch             with --level-file: restart the level whenever its file changes
          --record FILE       write the stick you play with as a solution file FILE when the level
                              ends or the program quits (plays at 50 frames a second of game time)
          --autoplay          demonstration: every level plays itself by its scripted solution, and the
                              win or loss screen's button is pressed after a moment
          --screenshot-at F=FILE
                              write the picture of frame F (1 is the first frame) to FILE (a .png);
                              may be given several times
          --trace FILE        write one JSON line per frame of play to FILE and, once a level is
                              decided, a line with its outcome and cause
          --report-first-frame
                              print the milliseconds from the process start to the first drawn frame
                              of a level
          --mute              start muted for this run (M mutes and unmutes while playing)
          --sound-out FILE    write the sound the game made during the run to FILE (a .wav), also
                              without a sound device
        """;

    /// <summary>
    /// Set by --help or -h. Parse still reads the remaining arguments, so a bad one after it gives
    /// an error and no options at all.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Print the version line and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>
    /// Window width in screen units, from 64 to 16384 when it comes from --size. The default looks
    /// the same as a given 540, which is why SizeGiven is kept beside it.
    /// </summary>
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>
    /// The path as typed, or null when the option is absent; DataFolder.Resolve then chooses a
    /// folder by the system's conventions.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>Frames to run; 0 runs until the window closes.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Null, or a path whose file name has at least one character before ".png".
    /// </summary>
    public string? Screenshot { get; private set; }

    /// <summary>Build index to start at, or null for the boot scene; a number too large for an index is int.MaxValue (no game has that level).</summary>
    public int? Level { get; private set; }

    /// <summary>The --level value as given, for messages about a level the game does not have.</summary>
    public string? LevelText { get; private set; }

    public bool ResetProgress { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>Frames a second to draw at for this run, or 0 for the game's own target.</summary>
    public int Fps { get; private set; }

    public bool CheckLevels { get; private set; }

    /// <summary>True when --size was given (otherwise the remembered window size is used).</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>Seed of the runtime's random generator, or null to take one from the clock.</summary>
    public int? Seed { get; private set; }

    /// <summary>Levels play themselves by their scripted solutions.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Print the time from the process start to the first drawn frame of a level.</summary>
    public bool ReportFirstFrame { get; private set; }

    /// <summary>Start muted for this run.</summary>
    public bool Mute { get; private set; }

    /// <summary>WAV file to write the run's mix to, or null.</summary>
    public string? SoundOut { get; private set; }

    /// <summary>File the play trace is written to, or null.</summary>
    public string? Trace { get; private set; }

    /// <summary>Pictures to write during the run: frame number (1 is the first) and PNG file, in frame order.</summary>
    public IReadOnlyList<(long Frame, string File)> ScreenshotsAt => _screenshotsAt;

    /// <summary>
    /// Kept sorted by frame by Parse. FrameShots walks it with one forward index and compares each
    /// entry with the current frame, so an entry out of order would hold up the ones behind it.
    /// </summary>
    private readonly List<(long Frame, string File)> _screenshotsAt = [];

    /// <summary>The content folder to play or check in place of the one beside the program, or null.</summary>
    public string? ContentDir { get; private set; }

    /// <summary>A level file to play (or check) in place of the build list, or null.</summary>
    public string? LevelFile { get; private set; }

    /// <summary>With <see cref="LevelFile"/>: reload the level when its file changes.</summary>
    public bool Watch { get; private set; }

    /// <summary>File to write the player's stick to as a solution, or null.</summary>
    public string? Record { get; private set; }

    /// <summary>With --check-levels: folder for a picture of each level's proof and an index page, or null.</summary>
    public string? Pictures { get; private set; }

    /// <summary>Name of a demonstration scene ("list" lists them), or null.</summary>
    public string? Demo { get; private set; }

    /// <summary>The options in <paramref name="args"/>, or null with <paramref name="error"/> naming the bad argument and why.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        // Filled step by step and returned only when the whole command line is good; on any error
        // the half-filled object is dropped.
        var result = new CommandLine();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = null;
            // Only the first '=' splits, so later ones stay in the value:
            // "--screenshot-at=120=play.png" becomes the name "--screenshot-at" and the value
            // "120=play.png".
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                // The value may be empty: "--data-dir=" gives "" and not null, and TakeValue
                // counts that as a value that was given.
                value = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            // Names match exactly, including case. When an option with a single value is repeated,
            // the last one wins; --screenshot-at collects its values instead.
            switch (arg)
            {
                case "--help" or "-h":
                    result.Help = true;
                    break;
                case "--version":
                    result.Version = true;
                    break;
                case "--size":
                    // The index goes in by reference because TakeValue may use up the next
                    // argument; otherwise the loop would read that value again as an option.
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    if (!TryParseSize(value!, out int width, out int height))
                    {
                        error = $"--size: '{value}' is not a size WxH with both sides from 64 to 16384, for example 540x960";
                        return null;
                    }
                    result.Width = width;
                    result.Height = height;
                    result.SizeGiven = true;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    // DataFolder.Resolve hands any path that is not null to Path.GetFullPath,
                    // which throws on an empty one, so a blank path is turned into a message here.
                    if (value!.Trim().Length == 0)
                    {
                        error = "--data-dir: the path is empty";
                        return null;
                    }
                    result.DataDir = value;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    // NumberStyles.None accepts digits only, so "+5", " 5" and "1,000" fail. Zero
                    // is refused because Frames uses 0 for a run without a limit.
                    if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long frames) || frames < 1)
                    {
                        error = $"--frames: '{value}' is not a whole number of frames of at least 1";
                        return null;
                    }
                    result.Frames = frames;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    if (!IsPngName(value!))
                    {
                        error = $"--screenshot: '{value}' must name a .png file";
                        return null;
                    }
                    result.Screenshot = value;
                    break;
                case "--level":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    if (!TryParseLevel(value!, out int level, out error))
                    {
                        return null;
                    }
                    // A huge number is stored as int.MaxValue, so the typed text is kept as well;
                    // a message can then quote what the player wrote.
                    result.Level = level;
                    result.LevelText = value;
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    // Seeds may be negative. "--seed -5" works with a space too, since TakeValue
                    // turns away only arguments that start with two dashes.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed: '{value}' is not a whole number";
                        return null;
                    }
                    result.Seed = seed;
                    break;
                case "--reset-progress":
                    result.ResetProgress = true;
                    break;
                case "--fullscreen":
                    result.Fullscreen = true;
                    break;
                case "--fps":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    // The lower bound keeps 0 free for its meaning in Fps, the game's own target.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps is < 1 or > 1000)
                    {
                        error = $"--fps: '{value}' is not a whole number of frames a second from 1 to 1000";
                        return null;
                    }
                    result.Fps = fps;
                    break;
                case "--check-levels":
                    result.CheckLevels = true;
                    break;
                case "--autoplay":
                    result.Autoplay = true;
                    break;
                case "--trace":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    result.Trace = value;
                    break;
                case "--report-first-frame":
                    result.ReportFirstFrame = true;
                    break;
                case "--mute":
                    result.Mute = true;
                    break;
                case "--sound-out":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    // The name ".wav" is itself 4 characters long, so "out/.wav" is refused while
                    // "out/a.wav" passes.
                    if (!value!.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(value).Length <= 4)
                    {
                        error = $"--sound-out: '{value}' must name a .wav file";
                        return null;
                    }
                    result.SoundOut = value;
                    break;
                case "--screenshot-at":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    if (!TryParseShot(value!, out long shotFrame, out string shotFile))
                    {
                        error = $"--screenshot-at: '{value}' is not FRAME=FILE with a frame of at least 1 and a .png file, for example 120=play.png";
                        return null;
                    }
                    result._screenshotsAt.Add((shotFrame, shotFile));
                    // Sorting after each addition lets the shots be given in any order: 120 and
                    // then 60 ends as 60, 120. The sort is not stable, so two shots of the same
                    // frame may change places; FrameShots writes both during that frame.
                    result._screenshotsAt.Sort((a, b) => a.Frame.CompareTo(b.Frame));
                    break;
                case "--content":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    result.ContentDir = value;
                    break;
                case "--level-file":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    result.LevelFile = value;
                    break;
                case "--watch":
                    result.Watch = true;
                    break;
                case "--record":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    result.Record = value;
                    break;
                case "--pictures":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    result.Pictures = value;
                    break;
                case "--demo":
                    if (!TakeValue(args, ref i, arg, ref value, out error))
                    {
                        return null;
                    }
                    result.Demo = value;
                    break;
                default:
                    // Quotes the argument as typed, with any "=value" part that was cut from the
                    // name. The index still points at it because TakeValue has not run for this
                    // argument.
                    error = $"unknown argument '{args[i]}' (see --help)";
                    return null;
            }
        }
        // Checked after the loop, so --pictures may stand before --check-levels.
        if (result.Pictures is not null && !result.CheckLevels)
        {
            error = "--pictures needs --check-levels";
            return null;
        }
        if (result.Watch && result.LevelFile is null)
        {
            error = "--watch needs --level-file PATH (the file to watch)";
            return null;
        }
        return result;
    }

    /// <summary>
    /// Gives an option its value and returns true, or returns false with an error. The index moves
    /// only when the next argument is used up, and a value already split off at '=' is left alone.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, ref string? value, out string error)
    {
        error = "";
        if (value is not null)
        {
            return true;
        }
        // An argument starting with "--" counts as the next option, so "--trace --mute" reports a
        // missing value instead of tracing to a file called "--mute". A value that really starts
        // that way can be written as "--trace=--mute".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{name} needs a value (see --help)";
            return false;
        }
        // Leaves the index on the value itself; the loop's own increment then steps to the next
        // option.
        value = args[++i];
        return true;
    }

    // Digits only, at least 1; a number of any length is a number (the game then says it has no such level).
    private static bool TryParseLevel(string text, out int level, out string error)
    {
        level = 0;
        error = "";
        // Rules out signs, spaces and other characters first, so the parsing below cannot fail on
        // the format.
        if (text.Length == 0 || text.AsSpan().ContainsAnyExceptInRange('0', '9'))
        {
            error = $"--level: '{text}' is not a level number written in digits, for example --level 3";
            return false;
        }
        // Without leading zeros the length shows the size of the number: "0003" becomes "3", and
        // "000" becomes empty, which means level 0.
        string digits = text.TrimStart('0');
        if (digits.Length == 0)
        {
            error = "--level: there is no level 0; the first level is 1";
            return false;
        }
        // int.MaxValue, 2147483647, has 10 digits, so anything longer is too large and is never
        // parsed, which keeps long.Parse from overflowing. With exactly 10 digits the value
        // decides: "2147483648" fits a long, exceeds the limit and becomes int.MaxValue.
        level = digits.Length <= 10 && long.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture) <= int.MaxValue
            ? int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture)
            : int.MaxValue;
        return true;
    }

    /// <summary>
    /// Splits FRAME=FILE at the first '=', so "120=a=b.png" means frame 120 and the file "a=b.png".
    /// The out values count only when the result is true; a failed check can leave them partly
    /// filled.
    /// </summary>
    private static bool TryParseShot(string text, out long frame, out string file)
    {
        frame = 0;
        file = "";
        int equals = text.IndexOf('=', StringComparison.Ordinal);
        // Covers both a missing '=' (-1) and an empty frame number, as in "=play.png" (0).
        if (equals <= 0)
        {
            return false;
        }
        file = text[(equals + 1)..];
        return long.TryParse(text.AsSpan(0, equals), NumberStyles.None, CultureInfo.InvariantCulture, out frame)
            && frame >= 1
            && IsPngName(file);
    }

    /// <summary>
    /// The extension may be in any case. The length test asks for a name before it: "shots/.png"
    /// has a file name of just 4 characters and is refused.
    /// </summary>
    private static bool IsPngName(string value) =>
        value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Path.GetFileName(value).Length > 4;

    /// <summary>
    /// Reads "540x960" as 540 and 960, both sides within 64 to 16384 inclusive. As in TryParseShot,
    /// the out values mean something only on true.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = 0;
        height = 0;
        // Cuts at the first separator, so in "540x960x2" the height text is "960x2", which is not
        // all digits and fails.
        int x = text.IndexOfAny(['x', 'X', '×']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384
            && height is >= 64 and <= 16384;
    }
}
