using System.Buffers.Binary;
using System.Text;
using Overtime.Desktop.Windowing;

namespace Overtime.Shipping;

/// <summary>
/// The window's icon written out for the release builds: overtime.png for Linux's desktop file, overtime.ico for
/// the Windows executable and overtime.icns for the macOS bundle.
/// </summary>
public static class IconFiles
{
    public const string Png = "overtime.png";
    public const string Ico = "overtime.ico";
    public const string Icns = "overtime.icns";

    /// <summary>The size of the PNG beside the Linux build.</summary>
    public const int PngSize = 256;

    private static readonly int[] IcoSizes = [16, 32, 48, 64, 128, 256];

    // The icns types that hold PNG data, by size.
    private static readonly (string Type, int Size)[] IcnsEntries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];

    /// <summary>Writes the three files into the folder (made if missing); returns their paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        string png = Path.Combine(folder, Png);
        string ico = Path.Combine(folder, Ico);
        string icns = Path.Combine(folder, Icns);
        File.WriteAllBytes(png, PngOf(PngSize));
        File.WriteAllBytes(ico, IcoFile());
        File.WriteAllBytes(icns, IcnsFile());
        return [png, ico, icns];
    }

    /// <summary>The icon drawn at one size, as a PNG file.</summary>
    public static byte[] PngOf(int size) => PngFile.Encode(WindowIcon.Pixels(size), size, size);

    /// <summary>An .ico with PNG-compressed images, smallest first.</summary>
    public static byte[] IcoFile()
    {
        var images = IcoSizes.Select(PngOf).ToArray();
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Length);
        file.Write(header);
        int offset = 6 + (16 * images.Length);
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Length; i++)
        {
            entry.Clear();
            entry[0] = (byte)(IcoSizes[i] >= 256 ? 0 : IcoSizes[i]); // 0 means 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += images[i].Length;
        }
        foreach (var image in images)
        {
            file.Write(image);
        }
        return file.ToArray();
    }

    /// <summary>An .icns of PNG entries: the 'icns' header, then type, length and data for each size.</summary>
    public static byte[] IcnsFile()
    {
        using var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, size) in IcnsEntries)
        {
            var image = PngOf(size);
            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, image.Length + 8);
            body.Write(word);
            body.Write(image);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, (int)body.Length + 8);
        file.Write(word);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }
}
