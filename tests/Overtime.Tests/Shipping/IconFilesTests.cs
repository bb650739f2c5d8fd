/*
 * Reads the generated icon files back byte by byte, so a wrong offset, length or byte order in a
 * container fails a test. Rgba unpacks a PNG to raw pixels, which are compared with the drawn
 * icon; the ICO and ICNS tests walk the containers by the offsets and lengths stored in them. The
 * last test goes through the launcher into a temporary folder and checks the exit code and
 * messages as well as the files.
 */
using System.Buffers.Binary;
using System.Text;
using Overtime.App;
using Overtime.Desktop.Windowing;
using Overtime.Shipping;
using Overtime.Tests.App;

namespace Overtime.Tests.Shipping;

public class IconFilesTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void The_png_is_the_drawn_icon_pixel_for_pixel(int size)
    {
        var png = IconFiles.PngOf(size);
        var survey = Picture.Survey(png);
        Assert.Equal(size, survey.Width);
        Assert.Equal(size, survey.Height);
        Assert.Equal(WindowIcon.Pixels(size), Rgba(png, size));
    }

    [Fact]
    public void The_ico_lists_each_size_and_points_at_its_png()
    {
        var ico = IconFiles.IcoFile();
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // An ICO has a 6-byte header and then 16-byte entries, so entry 1 starts at byte 22.
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The width is one byte and cannot hold 256, so the format stores 0 for that size.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(size, Picture.Survey(ico.AsSpan(offset, length).ToArray()).Width);
            sizes.Add(size);
        }
        Assert.Equal([16, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void The_icns_chunks_add_up_to_the_file()
    {
        var icns = IconFiles.IcnsFile();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // The first chunk follows the 8-byte file header. A chunk's length counts its own 8-byte
        // header too, so adding it lands on the next chunk.
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal(137, icns[at + 8]); // a PNG inside
            at += length;
        }
        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09"], types);
    }

    [Fact]
    public void Write_icons_writes_the_three_files_or_says_why_not()
    {
        string dir = Directory.CreateTempSubdirectory("overtime-icons-").FullName;
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, Launcher.Run(["--write-icons", Path.Combine(dir, "icons")], output, new StringWriter()));
            foreach (string name in (string[])[IconFiles.Png, IconFiles.Ico, IconFiles.Icns])
            {
                Assert.True(File.Exists(Path.Combine(dir, "icons", name)), name);
                Assert.Contains(name, output.ToString());
            }

            // A file where the folder should be.
            string blocked = Path.Combine(dir, "blocked");
            // A plain file at this path makes the folder impossible to create, which must end in
            // exit code 1 and a message naming the path.
            File.WriteAllText(blocked, "");
            var errors = new StringWriter();
            Assert.Equal(1, Launcher.Run(["--write-icons", blocked], new StringWriter(), errors));
            Assert.Contains($"the icons could not be written to '{blocked}'", errors.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Our writer never filters, so the pixels follow the filter byte of each row.
    private static byte[] Rgba(byte[] png, int size)
    {
        // Skips the 8-byte PNG signature.
        int at = 8;
        using var idat = new MemoryStream();
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT")
            {
                idat.Write(png, at + 8, length);
            }
            // The stored length covers the data only; the length field, type and checksum add 4
            // bytes each.
            at += 12 + length;
        }
        // The stream stands at its end after the writes, and decompressing from there would give
        // nothing.
        idat.Position = 0;
        using var raw = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress))
        {
            z.CopyTo(raw);
        }
        var bytes = raw.ToArray();
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            // A row is one filter byte plus four bytes per pixel. At size 16 that is 65 bytes, so
            // row 2 starts at 130 in the raw data but at 128 in the pixels.
            Assert.Equal(0, bytes[y * ((size * 4) + 1)]);
            Array.Copy(bytes, (y * ((size * 4) + 1)) + 1, pixels, y * size * 4, size * 4);
        }
        return pixels;
    }
}
