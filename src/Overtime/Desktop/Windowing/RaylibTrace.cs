using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Overtime.Desktop.Windowing;

/// <summary>
/// raylib's warnings, printed as raylib prints them, and a watch for the ones that mean no window will open.
/// This raylib build goes on into OpenGL after the window failed and crashes there, inside the same call, so the
/// failure must be acted on in the callback: the run is ended with <see cref="WindowUnavailableException.ExitCode"/>.
/// </summary>
public static unsafe class RaylibTrace
{
    private static readonly string[] FatalStarts =
    [
        "GLFW: Failed to initialize",
        "GLFW: Failed to get primary monitor",
        "PLATFORM: Failed to initialize",
    ];

    // GLFW's errors for a missing platform, API, version or pixel format: while the window opens, each of them
    // means it will not.
    private static readonly string[] FatalGlfwErrors = ["65542", "65543", "65545", "65550"];

    private static Action<string>? _fatal;
    private static string? _detail;

    /// <summary>Routes raylib's log through the watch; <paramref name="fatal"/> reports a failed window once.</summary>
    public static void Install(Action<string> fatal)
    {
        _fatal = fatal;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>True while the window opens: the only time a failure here is the end of the run.</summary>
    public static bool Opening { get; set; }

    /// <summary>True for raylib messages, while the window opens, after which it cannot work.</summary>
    public static bool IsFatal(string message)
    {
        foreach (var start in FatalStarts)
        {
            if (message.StartsWith(start, StringComparison.Ordinal))
            {
                return true;
            }
        }
        foreach (var code in FatalGlfwErrors)
        {
            if (message.StartsWith("GLFW: Error: " + code + " ", StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>GLFW's own description out of "GLFW: Error: N Description: TEXT", or null.</summary>
    public static string? Detail(string message)
    {
        const string marker = "Description: ";
        int at = message.IndexOf(marker, StringComparison.Ordinal);
        return message.StartsWith("GLFW: Error: ", StringComparison.Ordinal) && at >= 0 ? message[(at + marker.Length)..] : null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        Console.Out.WriteLine($"{Label(level)}: {message}");
        if (!Opening)
        {
            return;
        }
        _detail = Detail(message) ?? _detail;
        if (IsFatal(message) && _fatal is { } fatal)
        {
            _fatal = null;
            fatal(WindowUnavailableException.Describe(_detail).Message);
            // Nothing can unwind through raylib's frames, and returning crashes; leave now.
            Environment.Exit(WindowUnavailableException.ExitCode);
        }
    }

    private static string Label(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        TraceLogLevel.Info => "INFO",
        _ => "DEBUG",
    };
}
