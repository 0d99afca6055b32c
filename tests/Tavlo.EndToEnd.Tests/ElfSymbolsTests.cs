/*
 * Checks that ElfSymbols.Find reads function addresses from the shipped raylib library's symbols,
 * including names the library does not export, and refuses files it cannot read as ELF.
 */
using Tavlo.Engine.Raylib;

namespace Tavlo.EndToEnd.Tests;

public sealed class ElfSymbolsTests
{
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheShippedRaylibListsTheHiddenCallbackSettersBesideItsExportedFunctions()
    {
        // The last name does not exist: it must be left out of the result without failing the
        // search.
        string[] names = ["GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetScrollCallback", "noSuchFunction"];

        var found = ElfSymbols.Find(Library, names);

        Assert.Equal(names[..^1].Order(), found.Keys.Order());
        Assert.Equal(5, found.Values.Distinct().Count());
        // A rough plausibility range: not zero, and at most four times the file's length.
        Assert.All(found.Values, value => Assert.InRange(value, 1UL, (ulong)new FileInfo(Library).Length * 4));
    }

    [Fact]
    public void AFileThatIsNotElfOrIsCutShortIsRefused()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not a library");
            Assert.Throws<InvalidDataException>(() => ElfSymbols.Find(path, ["glfwSetKeyCallback"]));
            // The first 4096 bytes keep the ELF header but lose what it points to.
            File.WriteAllBytes(path, File.ReadAllBytes(Library)[..4096]);
            Assert.Throws<InvalidDataException>(() => ElfSymbols.Find(path, ["glfwSetKeyCallback"]));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
