using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Overtime.Shipping;

/// <summary>
/// A message box with one button, where the platform has one: the system's on Windows and macOS, the desktop's
/// dialog tool (zenity or kdialog) on Linux when one is installed and a display is there.
/// </summary>
public static partial class CrashDialog
{
    private const uint MbIconError = 0x10;

    /// <summary>Shows the box and waits for the click; false when there was no box to show.</summary>
    public static bool Show(string title, string text)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                _ = MessageBoxW(IntPtr.Zero, text, title, MbIconError);
                return true;
            }
            if (OperatingSystem.IsMacOS())
            {
                return Run("/usr/bin/osascript", ["-e", "on run argv", "-e", "display alert (item 1 of argv) message (item 2 of argv) as critical", "-e", "end run", title, text]);
            }
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                return false;
            }
            return (Find("zenity") is { } zenity && Run(zenity, ["--error", "--no-markup", "--title", title, "--text", text]))
                || (Find("kdialog") is { } kdialog && Run(kdialog, ["--title", title, "--error", text]));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or IOException)
        {
            // The console has the message already.
            return false;
        }
    }

    private static bool Run(string program, string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info);
        if (process is null)
        {
            return false;
        }
        process.WaitForExit();
        return true;
    }

    private static string? Find(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program)))
            {
                return Path.Combine(dir, program);
            }
        }
        return null;
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
