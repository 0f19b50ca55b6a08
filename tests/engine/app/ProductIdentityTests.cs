/*
 * Checks where a product keeps its data and what a process is called when it names no product.
 */
using Engine;
using Xunit;

namespace Engine.Tests.App;

public class ProductIdentityTests
{
    /// <summary>
    /// Create matters: without it GetFolderPath returns an empty string for a folder that does not
    /// exist, and the expected paths would turn relative.
    /// </summary>
    private static readonly string LocalData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);

    [Theory]
    [InlineData("/tmp/given", "/tmp/from-variable", "/tmp/given")]
    [InlineData(null, "/tmp/from-variable", "/tmp/from-variable")]
    [InlineData(null, "  ", "<local>/SomeGame")]
    [InlineData(null, null, "<local>/SomeGame")]
    public void The_flag_wins_over_the_variable_which_wins_over_the_products_own_folder(string? given, string? variable, string expected)
    {
        var product = new ProductIdentity("SomeGame", "SOME_GAME_TEST_DATA_DIR");
        // Null removes the variable, and a blank value must count as unset too. The environment
        // belongs to the whole process, so the finally block clears it even when the assertion
        // fails.
        Environment.SetEnvironmentVariable(product.DataDirVariable, variable);
        try
        {
            Assert.Equal(Path.GetFullPath(expected.Replace("<local>", LocalData)), product.ResolveDataFolder(given));
        }
        finally { Environment.SetEnvironmentVariable(product.DataDirVariable, null); }
    }

    [Fact]
    public void A_process_that_names_no_product_is_named_after_its_entry_assembly_never_after_a_game()
    {
        var name = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "KorvoGame";
        Assert.Equal(name, ProductIdentity.Current.Name);
        Assert.EndsWith("_DATA_DIR", ProductIdentity.Current.DataDirVariable);
    }
}
