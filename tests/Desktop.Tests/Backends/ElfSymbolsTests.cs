/*
 * Checks symbol lookup in ELF objects from both sides: names found in the raylib library copied
 * beside the test binaries, and an InvalidDataException for byte arrays that are too short, not
 * ELF, or have an unusable section table.
 */
using Desktop.Backends;

namespace Desktop.Tests.Backends;

public sealed class ElfSymbolsTests
{
    [Fact]
    public void The_bundled_raylib_has_its_exported_and_its_local_glfw_functions_in_the_symbol_table()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

        // The made-up fourth name shows that an unknown symbol is simply left out of the result,
        // while the others are still returned.
        var found = ElfSymbols.Find(File.ReadAllBytes(library), ["InitWindow", "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "noSuchSymbol"]);

        Assert.Equal(["InitWindow", "glfwSetKeyCallback", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "too short", [0x7f, (byte)'E', (byte)'L', (byte)'F'] },
        { "not ELF", new byte[128] },
        { "section headers beyond the end", Header(sectionsAt: 4096, count: 3) },
        { "no symbol table", Header(sectionsAt: 64, count: 0) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_file_that_is_no_such_object_is_refused(string what, byte[] file)
    {
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Find(file, ["InitWindow"]));
        Assert.NotEmpty(what);
    }

    /// <summary>
    /// Fills in only the identification bytes and the section table's offset, entry size and count;
    /// the rest stays zero. With 128 bytes in all, an offset of 4096 points past the end.
    /// </summary>
    private static byte[] Header(ulong sectionsAt, ushort count)
    {
        var file = new byte[128];
        "\u007fELF"u8.CopyTo(file);
        file[4] = 2;
        file[5] = 1;
        BitConverter.TryWriteBytes(file.AsSpan(0x28), sectionsAt);
        BitConverter.TryWriteBytes(file.AsSpan(0x3A), (ushort)64);
        BitConverter.TryWriteBytes(file.AsSpan(0x3C), count);
        return file;
    }
}
