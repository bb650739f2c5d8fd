using System.Runtime.InteropServices;

namespace Overtime.Shipping;

/// <summary>
/// The graphics driver's names for itself (vendor, renderer, version, shading language), asked of the system's
/// OpenGL library while the window's context is current. For the log and the crash report.
/// </summary>
public static unsafe class GlStrings
{
    private const uint Vendor = 0x1F00;
    private const uint Renderer = 0x1F01;
    private const uint Version = 0x1F02;
    private const uint ShadingLanguageVersion = 0x8B8C;

    /// <summary>One line, or why there is none.</summary>
    public static string Read()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            return $"unknown ({library} could not be loaded)";
        }
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export))
        {
            return $"unknown ({library} has no glGetString)";
        }
        var getString = (delegate* unmanaged<uint, byte*>)export;
        return $"{Text(getString, Vendor)}; {Text(getString, Renderer)}; OpenGL {Text(getString, Version)}; GLSL {Text(getString, ShadingLanguageVersion)}";
    }

    private static string Text(delegate* unmanaged<uint, byte*> getString, uint name)
    {
        byte* text = getString(name);
        return text is null ? "?" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "?";
    }
}
