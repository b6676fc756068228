/*
 * Builds the icon files in memory, as containers of PNG images painted by GameIcon at the sizes
 * needed. Ico writes a directory of offsets followed by the images, low byte first; Icns writes a
 * chain of typed blocks, high byte first. Both encode the images before writing, because the
 * headers need their lengths.
 */
using System.Buffers.Binary;
using Quorvel.Platform;

namespace Quorvel.Release;

/// <summary>The game's icon (drawn by <see cref="GameIcon"/>) in each desktop's file format.</summary>
internal static class IconFiles
{
    public static byte[] Png(int size) => SoundFiles.EncodePng(size, size, GameIcon.Paint(size));

    /// <summary>A Windows icon: PNG images of the usual sizes, 256 the largest.</summary>
    public static byte[] Ico(params int[] sizes)
    {
        var images = sizes.Select(Png).ToArray();
        using var file = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        WriteLe16(file, 0);
        WriteLe16(file, 1); // an icon
        WriteLe16(file, (ushort)sizes.Length);
        // The images start after a 6-byte header and 16 bytes per entry: with three sizes the
        // first one lies at 6 + 48 = 54.
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            file.WriteByte((byte)(sizes[i] >= 256 ? 0 : sizes[i])); // 0 means 256
            file.WriteByte((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            file.WriteByte(0); // no palette
            file.WriteByte(0);
            WriteLe16(file, 1); // planes
            WriteLe16(file, 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(word, images[i].Length);
            file.Write(word);
            BinaryPrimitives.WriteInt32LittleEndian(word, offset);
            file.Write(word);
            offset += images[i].Length;
        }

        // Same order as the entries above, which the running offset relies on.
        foreach (var image in images)
        {
            file.Write(image);
        }

        return file.ToArray();
    }

    /// <summary>A macOS icon: PNG images under the types that name their size (and their @2x kin).</summary>
    public static byte[] Icns()
    {
        (string Type, int Size)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128),
            ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512),
        ];
        // Some types share a size, such as ic13 and ic08 at 256, so a size is painted once and its
        // bytes are used again.
        var pngs = entries.Select(e => e.Size).Distinct().ToDictionary(size => size, Png);
        using var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, size) in entries)
        {
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            // The length counts the block's own 8 bytes of type and length: a PNG of 1000 bytes
            // gives 1008. The file's header below follows the same rule.
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + pngs[size].Length);
            body.Write(word);
            body.Write(pngs[size]);
        }

        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + (int)body.Length);
        file.Write(word);
        body.WriteTo(file);
        return file.ToArray();
    }

    private static void WriteLe16(Stream stream, ushort value)
    {
        // Low byte first: 32 is written as 32, then 0.
        stream.WriteByte((byte)value);
        stream.WriteByte((byte)(value >> 8));
    }
}
