/*
 * Checks what goes into a release: the icons for each platform, the signature check for Mac
 * libraries, the archives, the app bundle's property list and the place where the game looks for
 * its bundled folders. The icon and archive tests walk the produced bytes by the layout of their
 * format or open them with the .NET readers, so they don't lean on the code that wrote them.
 * PngSize is shared by the two icon containers, which hold whole PNG files. The signature tests
 * start from a real signed library and change a copy in memory.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using Quorvel.Platform;
using Quorvel.Release;
using Quorvel.Tests.Platform.Rendering;

namespace Quorvel.Tests.Release;

// The release is made on Linux or macOS (the archives keep Unix run bits).
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ReleaseTests
{
    /// <summary>The width and height a PNG file's header gives.</summary>
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG file");
        // The 8-byte signature is followed by the header chunk's length and type, 4 bytes each, so
        // the width starts at byte 16 and the height at byte 20, both big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void TheIconIsARoundedPlateWithTheFaceInItsMiddle()
    {
        string folder = TempFolder.Create();
        try
        {
            string path = Path.Combine(folder, "icon.png");
            File.WriteAllBytes(path, IconFiles.Png(256));
            var image = PngImage.Read(path);
            Assert.Equal((256, 256), (image.Width, image.Height));
            byte[] rgba = GameIcon.Paint(256);
            // Four bytes a pixel, row after row, with alpha last: the pixel (128, 128) has its
            // alpha at (128 * 256 + 128) * 4 + 3 = 131,587.
            byte Alpha(int x, int y) => rgba[(y * 256 + x) * 4 + 3];
            Assert.Equal(0, Alpha(1, 1)); // the rounded corner is see-through
            Assert.Equal(255, Alpha(128, 128));
            Assert.Equal(255, Alpha(128, 10)); // the plate's edge
            int green = rgba[(154 * 256 + 128) * 4 + 1], red = rgba[(154 * 256 + 128) * 4]; // between the eyes
            Assert.True(green > red, "the face is green");
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void TheWindowsIconListsEachSizeWithItsImage()
    {
        int[] sizes = [16, 32, 48, 256];
        byte[] ico = IconFiles.Ico(sizes);
        // The header is three little-endian 16-bit numbers: a zero, the type (1 for an icon) and
        // the number of images.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < sizes.Length; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so the fourth one starts at 54. Each
            // gives the image's length at byte 8 and its offset from the start of the file at byte
            // 12.
            var entry = ico.AsSpan(6 + 16 * i);
            // The width has a single byte, which can't hold 256, so the format writes that size as
            // 0.
            int named = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(sizes[i], named);
            Assert.Equal((sizes[i], sizes[i]), PngSize(ico.AsSpan(offset, length)));
        }
    }

    [Fact]
    public void TheMacIconsEntriesHoldImagesOfTheSizesTheirTypesName()
    {
        // The sizes are in pixels. Some appear under two types, because a double-resolution image
        // of one size has as many pixels as a plain image of twice that size.
        var named = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["ic11"] = 32, ["ic12"] = 64, ["ic07"] = 128,
            ["ic13"] = 256, ["ic08"] = 256, ["ic14"] = 512, ["ic09"] = 512,
        };
        byte[] icns = IconFiles.Icns();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        // Entries start after the 8-byte file header, and an entry's length counts its own 8-byte
        // header. A length below 8 makes AsSpan throw, so the walk can't stand still.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal((named[type], named[type]), PngSize(icns.AsSpan(at + 8, length - 8)));
            seen.Add(type);
            at += length;
        }

        // Comparing sorted lists catches a missing type and also one written twice.
        Assert.Equal(named.Keys.Order(), seen.Order());
    }

    /// <summary>raylib's Apple silicon library, as the NuGet package ships it (signed ad hoc by its linker).</summary>
    private static byte[] SignedLibrary() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "osx-arm64", "native", "libraylib.dylib"));

    /// <summary>
    /// A flipped byte of -1 leaves the file as it is. The pages are 4,096 bytes: byte 0x4000 + 123
    /// is 16,507, which lies in page 4, and byte 100 lies in page 0.
    /// </summary>
    [Theory]
    [InlineData(-1, true, "ad-hoc")] // as shipped
    [InlineData(0x4000 + 123, false, "page 4 does not match its signature")]
    [InlineData(100, false, "page 0 does not match its signature")] // the load commands are hashed too
    public void TheMachOCheckFindsEveryChangedPage(int flippedByte, bool holds, string expected)
    {
        // The file is read anew for each case, so a flipped byte stays in this array and reaches
        // neither the disk nor another test.
        byte[] file = SignedLibrary();
        Assert.True(MachOSignature.IsMachO(file));
        if (flippedByte >= 0)
        {
            file[flippedByte] ^= 0x5A;
        }

        Assert.Equal(holds, MachOSignature.TryVerify(file, out string result));
        Assert.Equal(expected, result);
    }

    [Fact]
    public void AMachOFileWithoutASignatureIsRefused()
    {
        byte[] file = SignedLibrary();
        // Turn the signature's load command into an unknown one: the file reads as unsigned.
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        // The load commands follow the 32-byte header, and each gives its own size at byte 4. Only
        // the type is overwritten below, so that size still leads to the next command.
        for (int i = 0, at = 32; i < commands; i++, at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4)))
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at)) == 0x1D)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), 0x7FFF);
            }
        }

        Assert.False(MachOSignature.TryVerify(file, out string result));
        Assert.Equal("unsigned (no code signature)", result);
        // The Linux library is an ELF file, so it must not be taken for a Mach-O file.
        Assert.False(MachOSignature.IsMachO(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheArchivesKeepTheRunBits(bool tarGz)
    {
        string folder = TempFolder.Create();
        try
        {
            // The stage folder's own name becomes the first part of each entry's path, which the
            // lookups at the end rely on.
            string stage = Path.Combine(folder, "game-1.0");
            Directory.CreateDirectory(Path.Combine(stage, "assets"));
            File.WriteAllText(Path.Combine(stage, "Quorvel"), "run me");
            File.WriteAllText(Path.Combine(stage, "assets", "font.ttf"), "read me");
            File.SetUnixFileMode(Path.Combine(stage, "Quorvel"), Archives.Executable);
            File.SetUnixFileMode(Path.Combine(stage, "assets", "font.ttf"), Archives.Plain);
            string archive = Path.Combine(folder, tarGz ? "game.tar.gz" : "game.zip");
            var modes = new Dictionary<string, int>();
            if (tarGz)
            {
                Archives.WriteTarGz(stage, archive);
                using var file = File.OpenRead(archive);
                // TarReader doesn't unpack gzip itself, so the stream is decompressed on the way
                // in.
                using var reader = new TarReader(new GZipStream(file, CompressionMode.Decompress));
                while (reader.GetNextEntry() is { } entry)
                {
                    modes[entry.Name] = (int)entry.Mode;
                }
            }
            else
            {
                Archives.WriteZip(stage, archive);
                using var zip = ZipFile.OpenRead(archive);
                foreach (var entry in zip.Entries)
                {
                    // The upper 16 bits hold the Unix mode, and the mask keeps its nine permission
                    // bits: 0x81ED, a regular file with mode 755, becomes 0x1ED.
                    modes[entry.FullName] = (entry.ExternalAttributes >> 16) & 0x1FF;
                }
            }

            // Mode 755 for the program and 644 for the data file. Folders have entries of their
            // own, with a slash at the end.
            Assert.Equal(0b111_101_101, modes["game-1.0/Quorvel"]);
            Assert.Equal(0b110_100_100, modes["game-1.0/assets/font.ttf"]);
            Assert.Contains("game-1.0/assets/", modes.Keys);
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void TheBundlesPropertyListNamesTheExecutableIconAndVersion()
    {
        var plist = XDocument.Parse(PlayerFiles.InfoPlist("4.5.6", "Quorvel"));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A property list's dict is a flat run of key and value elements, so the value is the
        // element right after its key. For a missing key the index is 0 and the first key's name
        // comes back, which fails the comparison.
        string Value(string key) => keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;
        Assert.Equal("4.5.6", Value("CFBundleShortVersionString"));
        Assert.Equal("4.5.6", Value("CFBundleVersion"));
        Assert.Equal("Quorvel", Value("CFBundleExecutable"));
        Assert.Equal("quorvel3d.icns", Value("CFBundleIconFile"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
    }

    [Fact]
    public void InAMacAppBundleTheGameFindsItsFilesInContentsResources()
    {
        string folder = TempFolder.Create();
        try
        {
            string macOs = Path.Combine(folder, "Game.app", "Contents", "MacOS");
            string resources = Path.Combine(folder, "Game.app", "Contents", "Resources", "assets");
            Directory.CreateDirectory(macOs);
            Directory.CreateDirectory(resources);
            // The three cases build on each other: first only Resources has the folder, then both
            // places have it, and last a name that neither has.
            Assert.Equal(resources, EngineOptions.BundledFolder(macOs, "assets"));
            // Beside the executable wins (every other layout), and with neither it is beside.
            Directory.CreateDirectory(Path.Combine(macOs, "assets"));
            Assert.Equal(Path.Combine(macOs, "assets"), EngineOptions.BundledFolder(macOs, "assets"));
            Assert.Equal(Path.Combine(macOs, "Levels"), EngineOptions.BundledFolder(macOs, "Levels"));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }
}
