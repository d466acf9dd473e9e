/*
 * Checks that the libraries on this machine satisfy AvCheck, and that AvCheck.Find names one that
 * cannot be loaded or has another major version.
 */
namespace Lumwick.Platform.Tests;

public sealed class LibraryCheckTests
{
    [Fact]
    public void The_installed_libraries_pass()
    {
        Assert.Null(AvCheck.Failure);
    }

    [Theory]
    [InlineData(59u << 16 | 37, null)]
    [InlineData(61u << 16 | 3, "libavcodec.so.59 is of major version 61")]
    [InlineData(0u, "libavcodec.so.59 cannot be loaded")]
    public void A_missing_library_or_another_version_is_named(uint version, string? problem)
    {
        // The major version lies above the lowest 16 bits: 61 << 16 | 3 is major 61.
        uint Version() => version == 0 ? throw new DllNotFoundException("not there") : version;

        var found = AvCheck.Find([new(AvLibraries.CodecLibrary, Version, 59)]);

        if (problem is null)
            Assert.Null(found);
        else
            Assert.Contains(problem, found);
    }
}
