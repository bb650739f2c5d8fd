/*
 * Searches an ordered list of absolute font paths and returns the first that the caller's
 * existence test accepts. Linux, Windows and macOS paths share the one list, so no platform check
 * is made; FontSet.Load uses the built-in font when the answer is null.
 */
namespace Overtime.Assets;

/// <summary>Where a plain sans-serif TrueType font is usually found on each desktop system.</summary>
public static class FontLocator
{
    public static IReadOnlyList<string> Candidates { get; } = BuildCandidates();

    /// <summary>The first candidate that exists, or null; `exists` is File.Exists outside tests.</summary>
    public static string? Find(Func<string, bool> exists, IEnumerable<string>? candidates = null)
    {
        foreach (string path in candidates ?? Candidates)
        {
            // Blank entries are skipped before `exists` runs, so the test receives only non-empty
            // paths.
            if (!string.IsNullOrEmpty(path) && exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static string[] BuildCandidates()
    {
        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        // GetFolderPath gives an empty string when the folder is missing. Path.Combine would then
        // yield a bare "segoeui.ttf", looked up in the working directory.
        if (string.IsNullOrEmpty(windows))
        {
            windows = @"C:\Windows\Fonts";
        }

        // Order is priority: with several fonts installed, the earliest entry wins.
        return
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/truetype/ubuntu/Ubuntu-R.ttf",
            Path.Combine(windows, "segoeui.ttf"),
            Path.Combine(windows, "arial.ttf"),
            Path.Combine(windows, "tahoma.ttf"),
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            "/Library/Fonts/Arial.ttf",
            "/System/Library/Fonts/Geneva.ttf",
        ];
    }
}
