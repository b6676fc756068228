/*
 * Walks a Mach-O image by hand, from its header to its embedded signature, and hashes the code
 * pages again to compare them with the stored hashes. TryVerify splits a universal file into its
 * slices and stops at the first bad one; a thin file goes straight to TryVerifySlice. The header
 * and load commands are read little-endian, the universal header and the signature's own
 * structures big-endian. The out string holds the kind of signature on success and the reason on
 * failure, so it means nothing without the returned bool.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Quorvel.Release;

/// <summary>
/// Checks the code signature of a Mach-O file as macOS does before it runs arm64 code: the
/// signature's code directory must hash every page of the file up to its limit. Tells an ad-hoc
/// signature (no signer, what the .NET SDK's host builder writes) from one with a signer.
/// </summary>
internal static class MachOSignature
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint CodeSignatureCommand = 0x1D;
    private const uint SuperBlobMagic = 0xFADE0CC0;
    private const uint CodeDirectoryMagic = 0xFADE0C02;
    private const uint AdHocFlag = 0x2;

    /// <summary>
    /// Needs four bytes before it reads the magic; TryVerify reads the same bytes without asking,
    /// so callers test with this first.
    /// </summary>
    public static bool IsMachO(byte[] file) =>
        file.Length >= 4 && (BinaryPrimitives.ReadUInt32LittleEndian(file) == Magic64 || BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic);

    /// <summary>"ad-hoc" or "signed" when every slice's signature holds, else why not.</summary>
    public static bool TryVerify(byte[] file, out string result)
    {
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic)
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            var kinds = new List<string>();
            for (int i = 0; i < count; i++)
            {
                // Slice entries start at byte 8 and take 20 bytes each, with the offset at +8 and
                // the size at +12. For i = 1 that reads bytes 36 and 40.
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + i * 20 + 8));
                int size = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + i * 20 + 12));
                if (!TryVerifySlice(file.AsSpan(offset, size), out string kind))
                {
                    result = kind;
                    return false;
                }

                kinds.Add(kind);
            }

            // Two ad-hoc slices give "ad-hoc"; an ad-hoc slice followed by a signed one gives
            // "ad-hoc+signed".
            result = string.Join("+", kinds.Distinct());
            return true;
        }

        return TryVerifySlice(file, out result);
    }

    private static bool TryVerifySlice(ReadOnlySpan<byte> file, out string result)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
        {
            result = "not a 64-bit Mach-O file";
            return false;
        }

        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        // The 64-bit header is 32 bytes long and the load commands follow it. Each starts with its
        // number and its own size, which is the step to the next.
        int at = 32;
        int signatureOffset = -1;
        for (int i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            if (command == CodeSignatureCommand)
            {
                signatureOffset = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]);
            }

            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
        }

        if (signatureOffset < 0)
        {
            result = "unsigned (no code signature)";
            return false;
        }

        // The offset counts from the start of the slice, not of the universal file, so it is
        // applied to the span passed in.
        var blob = file[signatureOffset..];
        if (BinaryPrimitives.ReadUInt32BigEndian(blob) != SuperBlobMagic)
        {
            result = "the code signature is not a signature blob";
            return false;
        }

        int blobs = (int)BinaryPrimitives.ReadUInt32BigEndian(blob[8..]);
        // A CMS blob's length includes its 8-byte header, so a length of 8 is an empty wrapper and
        // leaves this false.
        bool hasSigner = false;
        int directory = -1;
        for (int i = 0; i < blobs; i++)
        {
            uint type = BinaryPrimitives.ReadUInt32BigEndian(blob[(12 + i * 8)..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(blob[(16 + i * 8)..]);
            if (type == 0)
            {
                directory = offset;
            }
            else if (type == 0x10000 && BinaryPrimitives.ReadUInt32BigEndian(blob[(offset + 4)..]) > 8)
            {
                hasSigner = true; // a CMS blob with content: a signer's certificate
            }
        }

        if (directory < 0 || BinaryPrimitives.ReadUInt32BigEndian(blob[directory..]) != CodeDirectoryMagic)
        {
            result = "the code signature has no code directory";
            return false;
        }

        var cd = blob[directory..];
        uint flags = BinaryPrimitives.ReadUInt32BigEndian(cd[12..]);
        int hashOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[16..]);
        int codeSlots = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[28..]);
        long codeLimit = BinaryPrimitives.ReadUInt32BigEndian(cd[32..]);
        int hashSize = cd[36];
        int hashType = cd[37];
        // Stored as a power of two: 12 means pages of 4096 bytes, 14 means 16384.
        int pageSize = 1 << cd[39];
        if (hashType != 2 || hashSize != 32)
        {
            result = $"a code directory hashed with type {hashType}, not SHA-256";
            return false;
        }

        Span<byte> hash = stackalloc byte[32];
        for (int slot = 0; slot < codeSlots; slot++)
        {
            long start = (long)slot * pageSize;
            // The last page may be short. With a limit of 10000 and 4096-byte pages, slot 2 starts
            // at 8192 and hashes 1808 bytes.
            int length = (int)Math.Min(pageSize, codeLimit - start);
            SHA256.HashData(file.Slice((int)start, length), hash);
            if (!hash.SequenceEqual(cd.Slice(hashOffset + slot * hashSize, hashSize)))
            {
                result = $"page {slot} does not match its signature";
                return false;
            }
        }

        // The flag decides first; without it, a signature that has no signer still counts as
        // ad-hoc.
        result = (flags & AdHocFlag) != 0 || !hasSigner ? "ad-hoc" : "signed";
        return true;
    }
}
