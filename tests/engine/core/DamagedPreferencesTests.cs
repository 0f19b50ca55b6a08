/*
 * Checks that PreferenceStore gets through a damaged, missing or partly wrong file. Constructing a
 * store loads the file, so each case prepares the folder, constructs a store and then looks at its
 * values, the files left behind and the captured log. Save moves the previous file's content into
 * a .bak copy, which a later load falls back on.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class DamagedPreferencesTests
{
    private static string PrefsPath(EngineFixture f) => Path.Combine(f.DataDir, PreferenceStore.FileName);

    /// <summary>Two good saves: the file holds the second, its last good copy the first.</summary>
    private static void TwoSaves(EngineFixture f)
    {
        var store = new PreferenceStore(f.DataDir);
        store.SetFloat("music_volume", 0.5f);
        store.SetString("my_localize", "vi");
        store.Save();
        // Only the second save holds sound, so its absence after a load proves that the older copy
        // was read.
        store.SetInt("sound", 0);
        store.Save();
    }

    /// <summary>
    /// Null bytes mean that the file is deleted. The array case is valid JSON, but its root is not
    /// an object, so it counts as damage too.
    /// </summary>
    public static TheoryData<string, byte[]?> Damage => new()
    {
        { "duplicate key", "{\"a\":1,\"a\":2}"u8.ToArray() },
        { "garbage", "\u0001\u00ff garbage ]"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "half", "{\"music_volume\": 0.5, \"my_loc"u8.ToArray() },
        { "array", "[]"u8.ToArray() },
        { "deleted", null },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_missing_file_is_kept_aside_once_and_the_last_good_copy_is_read(string _, byte[]? bytes)
    {
        using var f = new EngineFixture();
        TwoSaves(f);
        if (bytes == null) File.Delete(PrefsPath(f));
        else File.WriteAllBytes(PrefsPath(f), bytes);
        // Capturing starts after the two saves, so the counts below cover the load alone.
        using var cap = Log.Capture();

        var store = new PreferenceStore(f.DataDir);

        Assert.Equal(0.5f, store.GetFloat("music_volume"));
        Assert.Equal("vi", store.GetString("my_localize"));
        Assert.False(store.HasKey("sound"), "the copy is the file before the last save");
        var aside = Directory.GetFiles(f.DataDir, PreferenceStore.FileName + ".broken-*");
        // A deleted file leaves nothing to keep aside and logs no error, though the copy is still
        // read. Damaged bytes are kept unchanged under the .broken- name.
        Assert.Equal(bytes == null ? 0 : 1, aside.Length);
        if (bytes != null) Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        Assert.Equal(bytes == null ? 0 : 1, cap.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.DoesNotContain(cap.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_duplicate_key_with_no_good_copy_starts_empty_instead_of_crashing()
    {
        using var f = new EngineFixture();
        File.WriteAllText(PrefsPath(f), "{\"a\":1,\"a\":2}");
        var store = new PreferenceStore(f.DataDir);
        Assert.False(store.HasKey("a"));
        Assert.Single(Directory.GetFiles(f.DataDir, PreferenceStore.FileName + ".broken-*"));
    }

    [Fact]
    public void Each_save_keeps_the_previous_good_file_as_the_copy()
    {
        using var f = new EngineFixture();
        var store = new PreferenceStore(f.DataDir);
        store.SetInt("n", 1);
        store.Save();
        // The first save has no earlier file to keep, so no copy exists until the second.
        Assert.False(File.Exists(PrefsPath(f) + ".bak"));
        store.SetInt("n", 2);
        store.Save();
        Assert.Equal(2, new PreferenceStore(f.DataDir).GetInt("n"));
        File.Delete(PrefsPath(f));
        Assert.Equal(1, new PreferenceStore(f.DataDir).GetInt("n"));
    }

    [Fact]
    public void Temporary_files_of_a_killed_write_are_removed_at_the_next_load_and_a_live_ones_kept()
    {
        using var f = new EngineFixture();
        // Runs a command that ends at once, to get the id of a process that is no longer running.
        // The id in a temporary file's name decides its fate: that of an ended process is removed,
        // that of this running one stays.
        using var ended = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        string dead = PrefsPath(f) + $".tmp-{ended.Id}-1";
        string live = PrefsPath(f) + $".tmp-{Environment.ProcessId}-9";
        File.WriteAllText(dead, "{\"half");
        File.WriteAllText(live, "{}");
        _ = new PreferenceStore(f.DataDir);
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
    }

    [Fact]
    public void An_entry_of_the_wrong_kind_is_dropped_and_logged_and_the_others_kept()
    {
        using var f = new EngineFixture();
        File.WriteAllText(PrefsPath(f), "{\"sound\":1,\"korvo.passwordholder\":{\"listPass\":5},\"list\":[1],\"none\":null,\"my_localize\":\"vi\"}");
        using var cap = Log.Capture();
        var store = new PreferenceStore(f.DataDir);
        Assert.Equal(1, store.GetInt("sound"));
        Assert.Equal("vi", store.GetString("my_localize"));
        Assert.False(store.HasKey("korvo.passwordholder") || store.HasKey("list") || store.HasKey("none"));
        // The three dropped entries share one error line, which names each with its kind.
        var line = Assert.Single(cap.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'korvo.passwordholder' (object), 'list' (array), 'none' (null)", line.Text);
        // The file as a whole is readable, so it is not treated as broken.
        Assert.Empty(Directory.GetFiles(f.DataDir, PreferenceStore.FileName + ".broken-*"));
    }

    /// <summary>
    /// 1e308 is a number but far outside the range of an int, and neither the text "12" nor true is
    /// converted.
    /// </summary>
    [Theory]
    [InlineData("{\"n\":1e308}", "n", 7)]
    [InlineData("{\"n\":\"12\"}", "n", 7)]
    [InlineData("{\"n\":true}", "n", 7)]
    public void A_value_of_the_wrong_type_reads_as_the_fallback_and_is_logged_once(string file, string key, int fallback)
    {
        using var f = new EngineFixture();
        File.WriteAllText(PrefsPath(f), file);
        using var cap = Log.Capture();
        var store = new PreferenceStore(f.DataDir);
        Assert.Equal(fallback, store.GetInt(key, fallback));
        // The second read must give the fallback again without adding a second log line.
        Assert.Equal(fallback, store.GetInt(key, fallback));
        Assert.Single(cap.Entries, e => e.Level == LogLevel.Error && e.Text.Contains($"Preference '{key}'"));
    }
}
