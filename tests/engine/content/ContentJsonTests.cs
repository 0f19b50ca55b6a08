/*
 * Checks that ContentJson.Read either returns a whole record or returns null and leaves one line
 * in ContentErrors for each fault. The private types give it numbers, flags, an enum, lists and
 * nested objects to fill.
 */
using Xunit;

namespace Engine.Tests.Content;

public class ContentJsonTests
{
    private enum Mode { Calm, Wild }

    // Only the JSON reader assigns these fields.
#pragma warning disable CS0649
    private sealed class Inner { public float speed; public int? count; }

    /// <summary>
    /// JSON names must match these field names exactly, case included: "Name" is refused as
    /// unknown.
    /// </summary>
    private sealed class Record
    {
        public string name = "";
        public int lives;
        public bool on;
        public Mode mode;
        public float[] at = [];
        public List<Inner> parts = new();
        public Dictionary<string, Inner> named = new();
    }
#pragma warning restore CS0649

    /// <summary>
    /// The expected field is a path from the root, with list positions counted from 0 and
    /// dictionary keys joined by dots, as in parts[1].sped.
    /// </summary>
    [Theory]
    [InlineData("""{"lives": 2.5}""", "lives", "is not a whole number")]
    [InlineData("""{"lives": null}""", "lives", "is null, but must be a whole number")]
    [InlineData("""{"on": 1}""", "on", "must be true or false")]
    [InlineData("""{"mode": "Wild"}""", "mode", "is a text, but must be a whole number")]
    [InlineData("""{"at": {"x": 1}}""", "at", "is an object, but must be a list")]
    [InlineData("""{"parts": [{"speed": 1}, {"sped": 2}]}""", "parts[1].sped", "is not a known field")]
    [InlineData("""{"named": {"left": {"count": "3"}}}""", "named.left.count", "is a text, but must be a whole number")]
    [InlineData("""{"Name": "a"}""", "Name", "is not a known field")]
    public void A_record_that_does_not_fit_names_the_field_and_what_it_must_be(string json, string field, string reason)
    {
        var errors = new ContentErrors("Record", "records/r");
        Assert.Null(ContentJson.Read<Record>(json, errors));
        var line = Assert.Single(errors.Lines);
        Assert.StartsWith($"Record 'records/r' field '{field}': ", line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void Every_fault_is_listed_and_a_file_that_is_no_json_says_where_the_parser_stopped()
    {
        var errors = new ContentErrors("Record", "records/r");
        Assert.Null(ContentJson.Read<Record>("""{"lives": "3", "extra": 1, "at": [0, "1"], "on": true}""", errors));
        // Splitting at the quotes gives the record's id as piece 1 and the field as piece 3. The
        // faults come in file order, and the valid "on" adds none.
        Assert.Equal(new[] { "lives", "extra", "at[1]" }, errors.Lines.Select(l => l.Split('\'')[3]));

        var broken = new ContentErrors("Record", "records/b");
        Assert.Null(ContentJson.Read<Record>("{\"lives\": 3,\n \"on\": tru }", broken));
        Assert.Contains("line 2", Assert.Single(broken.Lines));
    }

    [Fact]
    public void A_record_that_fits_reads_with_nothing_recorded()
    {
        var errors = new ContentErrors("Record", "records/r");
        // A comment and a trailing comma are accepted, null fits the nullable count, and the
        // number 1 becomes Mode.Wild.
        var r = ContentJson.Read<Record>("""{"name": "a", "lives": 3, "mode": 1, "parts": [{"speed": 1.5, "count": null}], /* a comment */ }""", errors);
        Assert.Empty(errors.Lines);
        Assert.Equal((3, Mode.Wild, 1.5f), (r!.lives, r.mode, r.parts[0].speed));
    }
}
