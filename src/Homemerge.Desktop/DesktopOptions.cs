/*
 * Turns the argument array into one options object that cannot be changed afterwards. Parse walks
 * the arguments once, gathers values in locals and builds the object at the end. The first mistake
 * ends the walk through Failed, whose result carries only Error and leaves the rest at defaults,
 * so a caller must look at Error before anything else. Paths are passed on as text, without a
 * check that they exist.
 */
using System.Globalization;

namespace Homemerge.Desktop;

/// <summary>The command line of the program, parsed without side effects so it can be checked in tests.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "Usage: Homemerge [options]\n" +
        "  --data-dir DIR      folder of the saved game (default: the user's data folder)\n" +
        "  --fresh             start a new game in that folder\n" +
        "  --landscape         a new game uses the landscape layout\n" +
        "  --portrait          a new game uses the portrait layout\n" +
        "  --board             open on the board instead of the room\n" +
        "  --skip-tutorial     a new game starts with the tutorial done\n" +
        "  --frames N          run N frames, then exit\n" +
        "  --screenshot FILE   save the last frame as a PNG before exit\n" +
        "  --events N          print the last N recorded analytics events, then exit\n" +
        "  --bake-atlas DIR    bake the picture atlas into DIR (as a release ships it), then exit\n" +
        "  --dev               developer aids: keys, group panel, free camera, frame counter\n" +
        "  --help              show this text";

    /// <summary>
    /// Null when not given, and never empty, since Parse refuses an empty value.
    /// </summary>
    public string? DataDir { get; private init; }

    public bool Fresh { get; private init; }

    /// <summary>
    /// False together with Portrait when neither layout was asked for; Parse never returns both as
    /// true.
    /// </summary>
    public bool Landscape { get; private init; }

    public bool Portrait { get; private init; }

    /// <summary>A new game starts with the tutorial behind it.</summary>
    public bool SkipTutorial { get; private init; }

    /// <summary>Developer aids on (keys, group panel, free camera, frame counter).</summary>
    public bool Dev { get; private init; }

    /// <summary>How many of the last recorded analytics events to print instead of playing; null plays.</summary>
    public int? Events { get; private init; }

    /// <summary>Open on the board rather than in the room.</summary>
    public bool Board { get; private init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; private init; }

    public string? Screenshot { get; private init; }

    /// <summary>A folder to bake the picture atlas into instead of playing; null plays.</summary>
    public string? BakeAtlas { get; private init; }

    /// <summary>
    /// Parsing goes on after this flag, so a later mistake on the same line yields Error and leaves
    /// Help false.
    /// </summary>
    public bool Help { get; private init; }

    /// <summary>One line naming what is wrong with the command line, or null.</summary>
    public string? Error { get; private init; }

    /// <summary>
    /// An option given twice keeps its last value: --frames 5 --frames 9 gives 9. An empty array
    /// gives false for the flags and null for the rest.
    /// </summary>
    public static DesktopOptions Parse(string[] args)
    {
        string? dataDir = null, screenshot = null, bakeAtlas = null;
        bool fresh = false, landscape = false, portrait = false, board = false, help = false, dev = false, skipTutorial = false;
        int? frames = null, events = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // Only arguments beginning with -- are split, and at the first = alone, so
            // --data-dir=a=b has the value a=b. An argument such as -h=1 stays whole and ends as
            // an unknown option.
            var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            if (eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                // The guard on each flag sends a form like --fresh=1 on to the default case, which
                // reports that the option takes no value.
                case "--fresh" when inlineValue == null:
                    fresh = true;
                    break;
                case "--landscape" when inlineValue == null:
                    landscape = true;
                    break;
                case "--portrait" when inlineValue == null:
                    portrait = true;
                    break;
                case "--board" when inlineValue == null:
                    board = true;
                    break;
                case "--dev" when inlineValue == null:
                    dev = true;
                    break;
                case "--skip-tutorial" when inlineValue == null:
                    skipTutorial = true;
                    break;
                case "--help" or "-h" when inlineValue == null:
                    help = true;
                    break;
                case "--data-dir":
                case "--frames":
                case "--events":
                case "--screenshot":
                case "--bake-atlas":
                {
                    var value = inlineValue;
                    if (value == null)
                    {
                        if (i + 1 >= args.Length) return Failed($"option {arg} needs a value");
                        // The next argument is taken whatever it looks like, so --data-dir --fresh
                        // names a folder called --fresh. Moving i past it keeps the loop from
                        // reading it again as an option.
                        value = args[++i];
                    }
                    // An inline value can be empty without being null: --data-dir= is refused here
                    // and does not reach for the next argument.
                    if (value.Length == 0) return Failed($"option {arg} needs a value");
                    // The text options are settled first, so only --events and --frames come to
                    // the number check. NumberStyles.None admits digits alone: -5, +5 and 1.5
                    // fail, and so does 3000000000, which does not fit an int; 0 parses but is
                    // turned away by the range test.
                    if (arg == "--data-dir") dataDir = value;
                    else if (arg == "--bake-atlas") bakeAtlas = value;
                    else if (arg == "--screenshot") screenshot = value;
                    else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        return Failed($"option {arg} needs a whole number above 0, not '{value}'");
                    else if (arg == "--events") events = n;
                    else frames = n;
                    break;
                }
                default:
                    // The names joined by or form one pattern, so the null test applies to the
                    // whole list. The unknown-option text uses args[i] because arg may have been
                    // cut: --foo=1 is shown as typed, not as --foo.
                    return Failed(inlineValue != null && arg is "--fresh" or "--landscape" or "--portrait" or "--board" or "--dev" or "--skip-tutorial" or "--help"
                        ? $"option {arg} takes no value"
                        : $"unknown option '{args[i]}'");
            }
        }

        // Tested after the loop, so the clash is found in whichever order the two were given.
        if (landscape && portrait) return Failed("options --landscape and --portrait exclude each other");
        return new DesktopOptions
        {
            Portrait = portrait,
            Dev = dev,
            SkipTutorial = skipTutorial,
            Events = events,
            DataDir = dataDir,
            Fresh = fresh,
            Landscape = landscape,
            Board = board,
            Frames = frames,
            Screenshot = screenshot,
            BakeAtlas = bakeAtlas,
            Help = help,
        };
    }

    private static DesktopOptions Failed(string error) => new() { Error = error };
}
