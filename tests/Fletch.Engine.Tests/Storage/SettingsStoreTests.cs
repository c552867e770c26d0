/*
 * Checks the store of typed settings behind settings.json, which holds ints, floats and strings in
 * separate sections. Unlike the save file, a set only marks the store dirty: the write comes from
 * Tick once a delay has passed, or at once from Flush or Save. Tests pass their own times to Tick,
 * so no real waiting is involved, and reopen the store through the fixture to see what reached the
 * disk. Damaged files, backups and failed writes are covered as well.
 */
using Fletch.Engine.Testing;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Storage;

namespace Fletch.Engine.Tests.Storage;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps the allocation counts here
/// apart from those of other measuring tests.
/// </summary>
[Xunit.Collection(AllocationCollection.Name)]
public sealed class SettingsStoreTests : IDisposable
{
    readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    string SettingsPath => fx.Dir.File("settings.json");

    [Fact]
    public void Typed_values_are_there_after_a_restart_in_a_readable_file()
    {
        var store = fx.Settings();
        store.SetInt("ShowTut", 1);
        store.SetFloat("SensativityTouch", 1.2f);
        // JSON has no number for NaN or the infinities, so these are stored as text, such as "NaN"
        // below.
        store.SetFloat("odd", float.NaN);
        store.SetFloat("far", float.NegativeInfinity);
        store.SetString("name", "Ünïcødé \"quoted\" <tag>");
        store.Flush();

        var again = fx.Settings();
        Assert.Equal(1, again.GetInt("ShowTut"));
        Assert.Equal(1.2f, again.GetFloat("SensativityTouch"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("far"));
        Assert.Equal("Ünïcødé \"quoted\" <tag>", again.GetString("name"));
        Assert.Empty(fx.Warnings);

        string text = File.ReadAllText(SettingsPath);
        Assert.Contains("\"ints\": {", text);
        // The float is written in its short form. Widened to double it would read
        // 1.2000000476837158.
        Assert.Matches("\"SensativityTouch\": 1\\.2[,\\r\\n]", text);
        Assert.Contains("\"odd\": \"NaN\"", text);
        Assert.Contains("Ünïcødé", text);
    }

    [Fact]
    public void Defaults_for_missing_keys_and_for_keys_of_another_type()
    {
        var store = fx.Settings();
        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(0f, store.GetFloat("none"));
        Assert.Equal("", store.GetString("none"));
        Assert.Equal(5, store.GetInt("none", 5));
        store.SetInt("k", 3);
        // A key holds one type at a time: setting the float drops the int, so GetInt falls back to
        // its default.
        store.SetFloat("k", 2.5f);
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(2.5f, store.GetFloat("k"));
        store.SetString("k", "s");
        Assert.Equal(0f, store.GetFloat("k", 0f));
        Assert.Equal("s", store.GetString("k"));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_persist()
    {
        var store = fx.Settings();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        Assert.True(store.HasKey("a") && store.HasKey("b") && store.HasKey("c"));
        // Keys are case-sensitive.
        Assert.False(store.HasKey("A"));
        store.DeleteKey("b");
        Assert.False(store.HasKey("b"));
        store.Flush();
        var again = fx.Settings();
        Assert.True(again.HasKey("a"));
        Assert.False(again.HasKey("b"));
        again.DeleteAll();
        Assert.False(again.HasKey("a") || again.HasKey("c"));
        // DeleteAll, like the setters, has to be flushed before another store can see it.
        again.Flush();
        Assert.False(fx.Settings().HasKey("c"));
    }

    [Fact]
    public void Rapid_sets_are_coalesced_into_few_writes()
    {
        var store = fx.Settings();
        double time = 0;
        for (int i = 0; i < 100; i++)
        {
            store.SetFloat("SensativityTouch", i * 0.01f);
            store.Tick(time);
            time += 1.0 / 60.0;
        }
        // 100 frames at 60 per second is 1.65 s: one write per 0.25 s at most.
        Assert.InRange(store.WriteCount, 1, 7);
        // The last sets are still waiting out their delay when the loop ends, so Flush has to
        // bring out the final value.
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.Equal(99 * 0.01f, fx.Settings().GetFloat("SensativityTouch"));
    }

    [Fact]
    public void A_change_is_written_a_quarter_second_after_the_first_tick_that_sees_it()
    {
        var store = fx.Settings();
        store.SetInt("a", 1);
        store.Tick(10.0);
        // 0.2 s after the tick that first saw the change, still short of the 0.25 s delay. The
        // tick at 10.26 is past it and writes.
        store.Tick(10.2);
        Assert.False(File.Exists(SettingsPath));
        store.Tick(10.26);
        Assert.Equal(1, fx.Settings().GetInt("a"));
        Assert.False(store.IsDirty);
        int writes = store.WriteCount;
        // Ticks far apart but with nothing pending must not write again.
        for (int i = 0; i < 100; i++) store.Tick(11 + i);
        Assert.Equal(writes, store.WriteCount);
        // Setting a value it already holds is no change.
        store.SetInt("a", 1);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Tick_allocates_nothing_when_clean_or_waiting()
    {
        var store = fx.Settings();
        // One tick before measuring keeps first-call work out of the count.
        store.Tick(0);
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) store.Tick(i * 0.01);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        // The set may allocate, so it stays before the new starting count.
        store.SetInt("a", 1);
        Allocations.Settle();
        before = GC.GetAllocatedBytesForCurrentThread();
        store.Tick(20);
        // The ticks run from 20 to 20.18, inside the 0.25 s delay, so they measure waiting and not
        // a write.
        for (int i = 0; i < 10; i++) store.Tick(20 + i * 0.02);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Save_writes_now_even_when_clean()
    {
        var store = fx.Settings();
        // Nothing was set, yet Save creates the file. It also has to load again without a warning.
        store.Save();
        Assert.True(File.Exists(SettingsPath));
        Assert.False(fx.Settings().HasKey("x"));
        Assert.Empty(fx.Warnings);
    }

    /// <summary>
    /// Some rows are not JSON, and the rest are valid JSON of the wrong shape: a root that is no
    /// object, a section or value of the wrong type, an unknown section. "fast" fails because text
    /// in the floats section must name a special value. The last row puts k in two sections, though
    /// a key may have one type.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "garbage", "not json at all" },
        { "torn", "{\n  \"ints\": {\n    \"ShowTut\": 1,\n" },
        { "top level", "42" },
        { "section type", "{\"ints\": []}" },
        { "int type", "{\"ints\": {\"ShowTut\": \"1\"}}" },
        { "float type", "{\"floats\": {\"s\": true}}" },
        { "float text", "{\"floats\": {\"s\": \"fast\"}}" },
        { "string type", "{\"strings\": {\"n\": 3}}" },
        { "unknown section", "{\"bools\": {}}" },
        { "duplicate across sections", "{\"ints\": {\"k\": 1}, \"floats\": {\"k\": 1.5}}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_store_starts_clean(string why, string contents)
    {
        File.WriteAllText(SettingsPath, contents);
        var store = fx.Settings();
        // Nothing is taken from a damaged file, not even the entries that could be read before the
        // fault.
        Assert.False(store.HasKey("ShowTut") || store.HasKey("k"), why);
        string aside = $"settings.json.damaged-{StoreFixture.Stamp}";
        Assert.Equal([aside], fx.Dir.Names());
        Assert.Equal(contents, File.ReadAllText(fx.Dir.File(aside)));
        Assert.Contains(aside, Assert.Single(fx.Warnings));
    }

    [Fact]
    public void A_damaged_file_goes_on_from_the_backup()
    {
        var store = fx.Settings();
        store.SetInt("ShowTut", 1);
        store.Save();
        // The second Save keeps the first file as the backup, which therefore knows ShowTut but
        // not ShowHelmetTut.
        store.SetInt("ShowHelmetTut", 1);
        store.Save();
        File.WriteAllText(SettingsPath, "{\"ints\": {\"ShowTut\": 1, \"ShowHel");

        var recovered = fx.Settings();
        Assert.True(recovered.HasKey("ShowTut"));
        Assert.False(recovered.HasKey("ShowHelmetTut"));
        var warning = Assert.Single(fx.Warnings);
        Assert.Contains("settings.json.bak", warning);
        Assert.Contains("settings.json.damaged-", warning);
    }

    [Fact]
    public void A_crash_between_temp_write_and_rename_keeps_the_old_settings()
    {
        var store = fx.Settings();
        store.SetInt("effects", 1);
        store.Save();
        store.BeforeRename = () => throw new IOException("power cut");
        store.SetInt("effects", 0);
        // The failed write does not throw out of Flush. It logs one warning and leaves the store
        // dirty, so the change is not forgotten.
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Single(fx.Warnings);

        // A second store reads the disk, where the old value still stands.
        Assert.Equal(1, fx.Settings().GetInt("effects"));

        // Once the disk works again the pending change goes out.
        store.BeforeRename = null;
        store.Flush();
        Assert.Equal(0, fx.Settings().GetInt("effects"));
    }
}
