using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Input;

/// <summary>
/// Short clicks in a window are caught by joining the window library's button callback, whose
/// functions are found in the shipped raylib's symbol table.
/// </summary>
public class ShortClickTests
{
    private static readonly string[] WindowFunctions =
        { "glfwGetCurrentContext", "glfwGetWindowUserPointer", "glfwSetWindowUserPointer", "glfwSetMouseButtonCallback" };

    [Fact]
    public void TheShippedLibraryNamesTheButtonCallbackAndItsOffsetsMatchTheLoadedLibrary()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var offsets = ElfSymbols.FindFunctions(File.ReadAllBytes(library), WindowFunctions);
        Assert.Equal(WindowFunctions.Length, offsets.Count);

        // The exported probe is checked against the loader inside: a null here means offsets and library disagree.
        var entries = WindowLibraryEntries.Find(out string reason);
        Assert.True(entries != null, reason);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var whole = File.Exists(library) ? File.ReadAllBytes(library) : new byte[4096];
        var noSections = (byte[])whole.Clone();
        noSections[0x28] = 0xff;
        noSections[0x2f] = 0x7f;
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "not an ELF file", "MZ this is not it"u8.ToArray() },
            { "cut after the header", whole[..80] },
            { "cut in the middle", whole[..(whole.Length / 2)] },
            { "section table out of the file", noSections },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedLibraryFileYieldsNoFunctionsAndNoFault(string kind, byte[] file)
    {
        var offsets = ElfSymbols.FindFunctions(file, WindowFunctions);

        Assert.True(offsets.Count < WindowFunctions.Length, kind);
    }
}
