using System.Formats.Nrbf;
using System.Text;

namespace Quorvel;

/// <summary>
/// The save file's container: a binary serialization stream (the published MS-NRBF format) whose
/// root object is one string, the JSON text of the player record. Written by hand, byte for byte;
/// read with a decoder that never instantiates a type named by the file.
/// </summary>
internal static class SaveFileFormat
{
    private const byte SerializedStreamHeader = 0;
    private const byte BinaryObjectString = 6;
    private const byte MessageEnd = 11;

    /// <summary>The stream for <paramref name="text"/>: header, one string object (id 1), end.</summary>
    public static byte[] WriteStringStream(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        using var buffer = new MemoryStream(utf8.Length + 32);
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(SerializedStreamHeader);
            writer.Write(1); // root id
            writer.Write(-1); // header id
            writer.Write(1); // major version
            writer.Write(0); // minor version
            writer.Write(BinaryObjectString);
            writer.Write(1); // object id
            writer.Write7BitEncodedInt(utf8.Length);
            writer.Write(utf8);
            writer.Write(MessageEnd);
        }

        return buffer.ToArray();
    }

    /// <summary>The root record of a stream; throws on anything that is not a complete, valid stream.</summary>
    public static SerializationRecord ReadRoot(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: false);
    }

    /// <summary>The root string of a stream; throws when the root is of another kind.</summary>
    public static string ReadRootString(byte[] bytes)
    {
        var root = ReadRoot(bytes);
        if (root is PrimitiveTypeRecord<string> text)
        {
            return text.Value;
        }

        throw new InvalidDataException($"The root object is a {root.RecordType}, not a string.");
    }
}
