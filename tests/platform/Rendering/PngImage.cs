/*
 * Decodes a PNG file so that a test can inspect its pixels. Read walks the chunks, joins the
 * compressed data, inflates it and then rebuilds the rows from top to bottom. Unfilter restores
 * each row from the one above it, with Paeth as the predictor for filter 4, so rows cannot be
 * decoded out of order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorvel.Tests.Platform.Rendering;

/// <summary>Reads an 8-bit RGB or RGBA PNG file into RGBA pixels (enough for the game's screenshots).</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels as 0xRRGGBBAA, row by row from the top.</summary>
    public uint[] Pixels { get; }

    public static PngImage Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        // The length is tested first because slicing eight bytes from a shorter file would throw a
        // different exception.
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        // A PNG may split one zlib stream over several IDAT chunks, so they are joined before
        // inflating.
        using var compressed = new MemoryStream();
        int offset = 8;
        while (offset + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            var data = file.AsSpan(offset + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte bitDepth = data[8], colorType = data[9], interlace = data[12];
                // Colour type 2 is RGB and 6 is RGBA; zero marks the rest for rejection below.
                channels = colorType switch { 2 => 3, 6 => 4, _ => 0 };
                if (bitDepth != 8 || channels == 0 || interlace != 0)
                {
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read here.");
                }
            }
            else if (type == "IDAT")
            {
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Length, type and checksum take 12 bytes around the data: a 13-byte IHDR at offset 8
            // leads to offset 33.
            offset += 12 + length;
        }

        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        var pixels = new uint[width * height];
        // Stays all zero for the first row, as the filters expect when there is no row above.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            Unfilter(filter, current, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                byte a = channels == 4 ? current[i + 3] : (byte)255;
                pixels[y * width + x] = (uint)(current[i] << 24 | current[i + 1] << 16 | current[i + 2] << 8 | a);
            }

            (previous, current) = (current, previous);
        }

        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Works in place from left to right, so the left neighbour is already restored when it is
    /// read. Neighbours are bpp bytes apart, which keeps channels separate.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] above, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? line[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            int value = filter switch
            {
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => 0,
            };
            // The cast wraps modulo 256, as the format requires: 200 + 100 gives 44.
            line[i] = (byte)(line[i] + value);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b − c, preferring a, then b, on ties. For 10, 20 and 12
    /// the estimate is 18, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
