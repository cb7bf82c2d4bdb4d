/*
 * Turns the argument list into a LaunchOptions record or a single error message. TryParse reads
 * the arguments once from left to right, with local helpers that take or refuse a value for the
 * current option, and gathers the results in a working record. Rules between options are checked
 * after the loop, so the order on the command line does not matter to them. The caller gets the
 * filled record when all checks pass, while the first problem ends the parse. The checks for
 * names, sizes, levels and file types keep no state.
 */
using System.Globalization;

namespace Desktop.CommandLine;

/// <summary>Parses the program's arguments. Errors carry a message for stderr; the caller prints
/// the usage with it and exits with code 2.</summary>
public static class LaunchOptionsParser
{
    /// <summary>
    /// Options is a constant, so it is ready here although it is declared below; as a static
    /// readonly field it would still be null when this initializer runs.
    /// </summary>
    public static readonly string Usage = $"Brain Twist {Game.Core.AppConst.Version}\n" + Options;

    /// <summary>
    /// Written by hand, not built from the switch in TryParse, so a new option or a changed limit
    /// has to be entered in both. The indentation of the closing quotes is cut from each line, so
    /// no text line may start further left.
    /// </summary>
    private const string Options =
        """
        Usage: BrainTwist [options]
          --help                 show this text and exit
          --windowed WxH         open a window of W × H pixels (default 1280x720)
          --fullscreen           start in full screen (F11 toggles at any time)
          --scene NAME           open one template from the packs for viewing (or the built-in sandbox)
          --open WINDOW          open a window a second after the game has started (e.g. Window_Setting)
          --screenshot FILE      capture the screen into FILE (.png, .jpg or .jpeg) and exit
          --frames N             frames to run before capturing / exiting (default 1 with --screenshot)
          --capture LEVEL        replay level LEVEL (e.g. L3, or "all") from its solution file and write its
                                 hint and achievement pictures into content/levels/L<n>/textures/generated/, then exit;
                                 "all" captures several levels side by side, each on a virtual screen of its own
          --one-run              with --capture all: every level one after the other in this one run
          --content DIR          the content folder --capture reads and writes (default: found upwards)
          --debug                show debug information
        """;

    /// <summary>
    /// TryParse uses this list just for its error text; a well-formed scene name that is not in it
    /// still passes.
    /// </summary>
    public static readonly IReadOnlyList<string> KnownScenes = new[] { "sandbox" };

    /// <summary>A scene is "sandbox" or the name of a template in the packs, such as "Window_Game".</summary>
    public static bool IsSceneName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        options = new LaunchOptions();
        error = null;
        // Filled step by step while options stays at its defaults, so a failed parse never hands
        // out half-read settings. A repeated --frames or --scene keeps its later value.
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // At least one character must stand between the dashes and the equals sign:
            // "--frames=30" splits into "--frames" and "30", while "--=30" stays whole and ends as
            // an unknown argument. The first equals sign splits, so a file name may contain more
            // of them.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            bool TakeValue(out string value)
            {
                // An inline value wins and may be empty, as in "--scene=", which is why callers
                // that need text also test its length.
                if (inlineValue != null) { value = inlineValue; return true; }
                // The next argument serves as the value unless it starts with two dashes, so
                // "--scene --debug" reports a missing name instead of swallowing --debug. Such a
                // value has to be given with an equals sign.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Moves the loop's own index, so the value is not read again as an option.
                    value = args[++i];
                    return true;
                }
                value = "";
                return false;
            }

            bool NoValue(string name, out string? err)
            {
                err = inlineValue != null ? $"{name} takes no value" : null;
                return err == null;
            }

            switch (arg)
            {
                case "--help":
                case "-h":
                    if (!NoValue(arg, out error)) return false;
                    // Parsing goes on after help, so a bad argument further along still fails the
                    // whole parse.
                    o = o with { ShowHelp = true };
                    break;
                case "--fullscreen":
                    if (!NoValue(arg, out error)) return false;
                    o = o with { FullScreen = true };
                    break;
                case "--debug":
                    if (!NoValue(arg, out error)) return false;
                    o = o with { Debug = true };
                    break;
                case "--windowed":
                {
                    if (!TakeValue(out var v)) { error = "--windowed needs a size such as 1280x720"; return false; }
                    if (!TryParseSize(v, out var size)) { error = $"--windowed: '{v}' is not a size such as 1280x720"; return false; }
                    o = o with { WindowSize = size };
                    break;
                }
                case "--scene":
                {
                    if (!TakeValue(out var v) || v.Length == 0) { error = "--scene needs a scene name"; return false; }
                    if (!IsSceneName(v)) { error = $"--scene: '{v}' is not a scene name (letters, digits and _ only; built in: {string.Join(", ", KnownScenes)})"; return false; }
                    o = o with { Scene = v };
                    break;
                }
                case "--open":
                {
                    if (!TakeValue(out var v) || v.Length == 0) { error = "--open needs a window name such as Window_Setting"; return false; }
                    // Enum.TryParse also takes comma-separated lists and surrounding spaces, which
                    // IsSceneName turns away. Upper and lower case count.
                    if (!Enum.TryParse<Game.UI.WindowName>(v, out _) || !IsSceneName(v)) { error = $"--open: '{v}' is not a window name"; return false; }
                    o = o with { OpenWindow = v };
                    break;
                }
                case "--screenshot":
                {
                    if (!TakeValue(out var v) || v.Length == 0) { error = "--screenshot needs a file name"; return false; }
                    if (ScreenshotFormatOf(v) == null) { error = $"--screenshot: '{v}' must end in .png, .jpg or .jpeg"; return false; }
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--frames":
                {
                    if (!TakeValue(out var v)) { error = "--frames needs a number"; return false; }
                    // NumberStyles.None allows digits alone, so "+5", "-5" and "1,000" fail, and a
                    // number too large for int fails instead of wrapping.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1_000_000)
                    { error = $"--frames: '{v}' is not a whole number from 1 to 1000000"; return false; }
                    o = o with { Frames = n };
                    break;
                }
                case "--capture":
                {
                    if (!TakeValue(out var v) || v.Length == 0) { error = "--capture needs a level such as L3"; return false; }
                    // Tested before the level, since TryParseLevel would refuse "all".
                    if (v == "all") { o = o with { CaptureAllLevels = true }; break; }
                    if (!TryParseLevel(v, out int level)) { error = $"--capture: '{v}' is not a level from L0 to L25"; return false; }
                    o = o with { CaptureLevel = level };
                    break;
                }
                case "--one-run":
                    o = o with { CaptureInOneRun = true };
                    break;
                case "--content":
                {
                    if (!TakeValue(out var v) || v.Length == 0) { error = "--content needs a folder"; return false; }
                    o = o with { ContentFolder = v };
                    break;
                }
                default:
                    // Shows args[i], not arg, so the message keeps any "=value" part as it was
                    // typed.
                    error = $"unknown argument '{args[i]}'";
                    return false;
            }
        }
        if (o.FullScreen && o.WindowSize != null) { error = "--windowed and --fullscreen cannot be combined"; return false; }
        // The window size is not tested here, so --windowed may go with --capture.
        if (o.Captures && (o.Scene != null || o.ScreenshotPath != null || o.Frames != null || o.OpenWindow != null || o.FullScreen))
        { error = "--capture runs on its own (no --scene, --open, --screenshot, --frames or --fullscreen)"; return false; }
        if (o.ContentFolder != null && !o.Captures) { error = "--content is only for --capture"; return false; }
        if (o.CaptureInOneRun && !o.CaptureAllLevels) { error = "--one-run is only for --capture all"; return false; }
        // A null count means running until the window closes, so a screenshot alone gets one
        // frame; with "--frames 30" it stays 30.
        if (o.ScreenshotPath != null && o.Frames == null) o = o with { Frames = 1 };
        options = o;
        return true;
    }

    /// <summary>"png" or "jpeg" by the file's extension (case-insensitive), or null.</summary>
    public static string? ScreenshotFormatOf(string path)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        return ext switch
        {
            ".png" => "png",
            ".jpg" or ".jpeg" => "jpeg",
            _ => null,
        };
    }

    /// <summary>"L3", "l3" or "3": a level index from 0 to 25.</summary>
    public static bool TryParseLevel(string text, out int level)
    {
        // "L25" becomes "25" and passes. "L26" fails the range although level then holds 26, so
        // use level only after a true result.
        if (text.Length > 1 && (text[0] == 'L' || text[0] == 'l')) text = text[1..];
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level is >= 0 and <= 25;
    }

    private static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        int x = text.IndexOfAny(new[] { 'x', 'X', '×' });
        // Catches a missing separator (-1), an empty width (0) and an empty height (last
        // position). For "1280x720" x is 4, leaving "1280" and "720"; in "1x2x3" the remainder
        // "2x3" fails as a number.
        if (x <= 0 || x == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        // Both limits are themselves allowed, so 64x64 and 16384x16384 pass.
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
