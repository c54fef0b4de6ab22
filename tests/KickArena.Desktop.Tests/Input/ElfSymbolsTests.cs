/*
 * Checks that the symbol reader finds function values in the raylib library shipped for 64-bit
 * Linux, and that it refuses anything less than a whole file. Both tests read the same library
 * from the test output folder and ask for the same two names. The damaged inputs are cut or
 * patched from those real bytes in memory, so the file on disk stays untouched.
 */
using System.Text;
using KickArena.Desktop.Input;

namespace KickArena.Desktop.Tests.Input;

public sealed class ElfSymbolsTests
{
    private static readonly string s_raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    private static readonly string[] s_names = ["InitWindow", "glfwSetMouseButtonCallback"];

    [Fact]
    public void TheShippedLinuxRaylibListsItsOwnAndItsWindowLibrarysFunctions()
    {
        var values = new ulong[2];
        Assert.True(ElfSymbols.TryFindFunctions(File.ReadAllBytes(s_raylib), s_names, values));
        Assert.All(values, v => Assert.NotEqual(0ul, v));
        Assert.NotEqual(values[0], values[1]);
        // One missing name makes the whole lookup fail, even though the other name is present.
        Assert.False(ElfSymbols.TryFindFunctions(File.ReadAllBytes(s_raylib), ["InitWindow", "NoSuchFunction"], values));
    }

    public static TheoryData<string> Damaged => ["empty", "text", "header only", "sections past the end", "big-endian"];

    [Theory]
    [MemberData(nameof(Damaged))]
    public void AFileThatIsNotAWholeElfLibraryGivesNothing(string damage)
    {
        var real = File.ReadAllBytes(s_raylib);
        var file = damage switch
        {
            "empty" => [],
            "text" => Encoding.ASCII.GetBytes(new string('x', 4096)),
            "header only" => real[..64],
            "sections past the end" => real[..(real.Length / 2)],
            _ => BigEndian(real),
        };
        // The length 64 used above is the size of a 64-bit ELF header, so that case passes header
        // checks but has no sections behind it.
        Assert.False(ElfSymbols.TryFindFunctions(file, s_names, new ulong[2]));
    }

    private static byte[] BigEndian(byte[] real)
    {
        var copy = (byte[])real.Clone();
        // Byte 5 of an ELF file gives its byte order, where 1 is little-endian and 2 is
        // big-endian. Only the mark changes here, while the data keeps its real order.
        copy[5] = 2;
        return copy;
    }
}
