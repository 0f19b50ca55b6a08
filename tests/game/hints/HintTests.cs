/*
 * Covers two parts of the hints: finding the widest run of winning directions in a circular sweep,
 * and reading the hint file strictly.
 */
using Game.Hints;
using Xunit;

namespace Game.Tests.Hints;

public class HintTests
{
    /// <summary>
    /// In the second case the run starts at index 8 and goes on over 9, 0 and 1, giving length 4. A
    /// full circle and an empty one both report start 0.
    /// </summary>
    [Theory]
    [InlineData("..XX.XXX..", 5, 3)]
    [InlineData("XX......XX", 8, 4)]   // the run crossing the start of the circle is one run
    [InlineData("XXXXXXXXXX", 0, 10)]
    [InlineData("..........", 0, 0)]
    [InlineData(".X........", 1, 1)]
    public void The_widest_run_of_winning_directions_is_found_around_the_circle(string sweep, int start, int length)
    {
        Assert.Equal((start, length), WinningRun.Widest(sweep.Select(c => c == 'X').ToArray()));
    }

    /// <summary>
    /// A null fault marks the one valid file. In the others a single fault leaves the book empty:
    /// the duplicate level 3 also discards the good entry before it.
    /// </summary>
    [Theory]
    [InlineData("""{"version":1,"levels":[{"level":3,"shots":[190.5],"width":12}]}""", null)]
    [InlineData("""{"version":2,"levels":[]}""", "field 'version'")]
    [InlineData("""{"version":1,"levels":[{"level":3,"shots":[]}]}""", "field 'levels[0].shots'")]
    [InlineData("""{"version":1,"levels":[{"level":3,"shots":[400]}]}""", "field 'levels[0].shots[0]'")]
    [InlineData("""{"version":1,"levels":[{"level":3,"shots":[1]},{"level":3,"shots":[2]}]}""", "field 'levels[1].level'")]
    [InlineData("""{"version":1,"levels":[{"level":3,"shot":[1]}]}""", "field 'levels[0].shot'")]
    [InlineData("""{"version":1,"levels":[{"level":3,"shots":["x"]}]}""", "field 'levels[0].shots[0]'")]
    public void A_hint_file_is_read_strictly_naming_the_field_at_fault(string json, string? fault)
    {
        var book = HintBook.Parse(json, "hints/test");
        if (fault == null)
        {
            Assert.Empty(book.Errors);
            Assert.True(book.TryGet(3, out var hint));
            Assert.Equal(new[] { 190.5f }, hint.shots);
            return;
        }
        Assert.Equal(0, book.Count);
        Assert.Contains(book.Errors, e => e.StartsWith("Hints 'hints/test' ", StringComparison.Ordinal) && e.Contains(fault, StringComparison.Ordinal));
    }
}
