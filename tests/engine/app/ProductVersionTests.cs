/*
 * Checks how a version text is shortened for display and that an assembly's own version can be
 * read.
 */
using Engine;
using Xunit;

namespace Engine.Tests.App;

public class ProductVersionTests
{
    /// <summary>
    /// A long commit after the plus sign is cut to seven characters, and one of seven stays as it
    /// is. Null or empty text gives the fallback.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+b5b1e78ae9a43d04f28d62b59597db16efd33b58", "1.0.0+b5b1e78")]
    [InlineData("1.0.0-dirty+b5b1e78ae9a43d04f28d62b59597db16efd33b58", "1.0.0-dirty+b5b1e78")]
    [InlineData("1.0.0+b5b1e78", "1.0.0+b5b1e78")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("", "4.5.6")]
    [InlineData(null, "4.5.6")]
    public void The_version_shows_the_build_and_a_short_commit(string? informational, string shown) =>
        Assert.Equal(shown, ProductVersion.Format(informational, "4.5.6"));

    [Fact]
    public void The_version_of_an_assembly_is_read_from_its_attributes() =>
        Assert.StartsWith("1.0.0", ProductVersion.Read(typeof(ProductVersion).Assembly));
}
