/*
 * Checks that ElfSymbols.Find maps wanted symbol names to offsets within a library's bytes. One
 * test reads the raylib library from the test output folder; the other passes cut-down or non-ELF
 * bytes and expects an empty result.
 */
using Zembo.Desktop.Platform;
using Zembo.Desktop.Tests.Window;

namespace Zembo.Desktop.Tests.Platform;

public class ElfSymbolsTests
{
    /// <summary>
    /// The last name is not in the library, so it must be left out of the result instead of
    /// appearing with a made-up offset.
    /// </summary>
    private static readonly string[] Wanted = ["InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "NoSuchFunction"];

    private static readonly string RaylibLibrary = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [LinuxFact]
    public void The_shipped_raylib_library_names_the_window_system_callback_setters()
    {
        var found = ElfSymbols.Find(File.ReadAllBytes(RaylibLibrary), Wanted);

        // Sorting makes the check independent of the order in which names are found; ordinal order
        // puts "I" before "g".
        Assert.Equal(["InitWindow", "glfwSetKeyCallback", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, offset => Assert.True(offset > 0));
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(4096)]
    public void Files_that_are_not_whole_elf_libraries_name_nothing(int keptBytes)
    {
        // Where the library is absent, zeros of the same length are used, so these cases need no
        // Linux machine.
        var bytes = File.Exists(RaylibLibrary) ? File.ReadAllBytes(RaylibLibrary)[..keptBytes] : new byte[keptBytes];

        Assert.Empty(ElfSymbols.Find(bytes, Wanted));
        Assert.Empty(ElfSymbols.Find("not an ELF file at all, just text"u8.ToArray(), Wanted));
    }
}
