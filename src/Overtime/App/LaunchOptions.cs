/*
 * Turns the argument list into one object that the launcher and the runners read. Parse walks the
 * arguments once, left to right; Value takes the argument after an option and Number turns it into
 * a count. A nullable value stays null when its option is absent, and readers take that null as
 * their cue for the default course. The first fault throws UsageException, so a caller gets a
 * finished object or none. Values are checked one at a time here; Launcher.Run judges combinations
 * and looks up scene names and files.
 */
using System.Globalization;

namespace Overtime.App;

/// <summary>The command line, parsed. A usage fault carries its message and exit code 2.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Printed whole for --help and after a usage fault. Nothing ties it to the switch in Parse, so
    /// an option added, renamed or dropped there has to be changed here by hand.
    /// </summary>
    public const string Usage = """
        usage: Overtime [options]
          --scene NAME        start at NAME (default "MainMenu")
          --headless          no window and no audio device; fixed 1/60 s frames, as fast as the machine runs
          --frames N          stop after N frames of 1/60 s each, exit code 0
          --input FILE        replay an input script
          --check             load and validate every scene file; exit code 0, or 1 with the messages
          --settings FILE     use this settings file instead of the per-user one
          --screenshot FILE   (window) save a PNG of the last frame before exiting
          --record-audio FILE write what the mixer plays to a WAV file (stereo, 48 kHz), window or headless
          --touch             show the touch overlay
          --size WxH          (window) open the window at this size, e.g. 800x600 (for screenshots)
          --walkthrough ROUTE play the story by itself (ROUTE: death or ogmund)
          --device NAME       the device the walkthrough plays with: mouse (default, with the keyboard), keyboard
                              (every click with Tab and Return), gamepad (buttons and sticks only) or touch
                              (fingers on the overlay and taps on the screen)
          --bench-render N    (window) draw each scene for N frames and print frame-time figures
          --soak SECONDS      (headless) play every scene with random input for SECONDS of game time
          --seed N            the random seed of --soak (default 1)
          --version           print the version and exit
          --write-icons DIR   write the icon as overtime.png, overtime.ico and overtime.icns into DIR (for release/build.sh)
          --crash-at N        (for testing) fail on purpose at frame N, to try the crash report
          --help              this text
        """;

    public string Scene { get; private set; } = "MainMenu";

    /// <summary>
    /// Tells an explicit --scene MainMenu from the default, which Scene alone cannot: a render
    /// bench draws the one named scene when this is true and the full list when it is false.
    /// </summary>
    public bool SceneGiven { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Null leaves the headless loop under its own default limit; a value lifts that limit, and
    /// makes a window run step 1/60 s a frame instead of following the clock.
    /// </summary>
    public long? Frames { get; private set; }

    public string? InputScript { get; private set; }

    public bool Check { get; private set; }

    public string? SettingsFile { get; private set; }

    /// <summary>
    /// Saved at the last frame of a window run; if that save fails, a result of 0 becomes 1.
    /// </summary>
    public string? Screenshot { get; private set; }

    public string? RecordAudio { get; private set; }

    public bool Touch { get; private set; }

    /// <summary>The window's size at opening, with --size.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    public string? Walkthrough { get; private set; }

    /// <summary>The walkthrough's device: "mouse", "keyboard", "gamepad" or "touch".</summary>
    public string Device { get; private set; } = "mouse";

    public int? BenchRenderFrames { get; private set; }

    public bool Help { get; private set; }

    public bool ShowVersion { get; private set; }

    public string? IconFolder { get; private set; }

    public long? CrashAtFrame { get; private set; }

    public long? SoakSeconds { get; private set; }

    public int Seed { get; private set; } = 1;

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> with a message for any fault.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Value moves i on to the argument it takes, so the loop's own step lands on the next
        // option: with --frames 60 --touch, i is 0, then 1 inside Value, then 2.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Names match exactly, case included. A repeated option overwrites its earlier value,
            // though a bad earlier value still throws.
            switch (a)
            {
                case "--scene":
                    o.Scene = Value(args, ref i, a);
                    o.SceneGiven = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    o.Frames = Number(Value(args, ref i, a), a);
                    break;
                case "--input":
                    o.InputScript = Value(args, ref i, a);
                    break;
                case "--check":
                    o.Check = true;
                    break;
                case "--settings":
                    o.SettingsFile = Value(args, ref i, a);
                    break;
                case "--screenshot":
                    o.Screenshot = Value(args, ref i, a);
                    break;
                case "--record-audio":
                    o.RecordAudio = Value(args, ref i, a);
                    break;
                case "--touch":
                    o.Touch = true;
                    break;
                case "--size":
                    string size = Value(args, ref i, a);
                    if (!Overtime.Platform.Options.GameOptions.TryParseSize(size, out int w, out int h))
                    {
                        throw new UsageException($"--size takes a size such as 1280x720, not '{size}'");
                    }
                    o.WindowSize = (w, h);
                    break;
                case "--walkthrough":
                    o.Walkthrough = Value(args, ref i, a);
                    if (o.Walkthrough is not ("death" or "ogmund"))
                    {
                        throw new UsageException($"--walkthrough takes 'death' or 'ogmund', not '{o.Walkthrough}'");
                    }
                    break;
                case "--device":
                    o.Device = Value(args, ref i, a);
                    // Walkthrough plays a device name it does not know as the mouse, so a misspelt
                    // one has to be stopped here. These names must stay equal to its device
                    // constants.
                    if (o.Device is not ("mouse" or "keyboard" or "gamepad" or "touch"))
                    {
                        throw new UsageException($"--device takes 'mouse', 'keyboard', 'gamepad' or 'touch', not '{o.Device}'");
                    }
                    break;
                case "--bench-render":
                    // Clamped while still a long: 3000000000 becomes 2147483647, where a bare cast
                    // could wrap to a negative count.
                    o.BenchRenderFrames = (int)Math.Min(Number(Value(args, ref i, a), a), int.MaxValue);
                    break;
                case "--soak":
                    o.SoakSeconds = Number(Value(args, ref i, a), a);
                    break;
                case "--seed":
                    o.Seed = (int)Math.Min(Number(Value(args, ref i, a), a), int.MaxValue);
                    break;
                case "--version":
                    o.ShowVersion = true;
                    break;
                case "--write-icons":
                    o.IconFolder = Value(args, ref i, a);
                    break;
                case "--crash-at":
                    o.CrashAtFrame = Number(Value(args, ref i, a), a);
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                default:
                    throw new UsageException($"unknown option '{a}'");
            }
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        // A following option is not swallowed as a value, so --scene --headless reports that
        // --scene needs one. A single dash passes: for --frames -5 the -5 is returned, and Number
        // turns it down.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new UsageException($"{option} needs a value");
        }
        i++;
        return args[i];
    }

    private static long Number(string text, string option)
    {
        // NumberStyles.None admits digits only, so signs, blanks and separators fail to parse, as
        // does a number too large for a long. Zero parses and is caught by the second test.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0)
        {
            throw new UsageException($"{option} takes a positive whole number, not '{text}'");
        }
        return n;
    }
}

public sealed class UsageException(string message) : Exception(message);
