/*
 * Checks the store of named integers behind save.json, which outside a batch writes each change to
 * disk at once. A restart is played by opening a second store over the same directory through the
 * fixture, so whatever it reads came from the file. The tests plant damaged files, backups and
 * stale temp files before opening a store, and use the BeforeRename hook to count writes or make
 * them fail. Log lines gather in the fixture across all stores of one test, so warning counts
 * cover every store opened so far.
 */
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Storage;

namespace Fletch.Engine.Tests.Storage;

public sealed class SaveFileTests : IDisposable
{
    readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Has to name the file that the fixture's store opens, since tests plant and read it directly.
    /// </summary>
    string SavePath => fx.Dir.File("save.json");

    [Fact]
    public void Saved_values_are_there_after_a_restart()
    {
        var save = fx.Save();
        Assert.False(save.Exists("CurrentLevel"));
        Assert.Equal(7, save.Load("CurrentLevel", 7));
        save.Save("CurrentLevel", 3);
        save.Save("HighScore", int.MaxValue);
        save.Save("Neg", -12);
        // Differs from CurrentLevel in case alone. Keys are case-sensitive, so the 3 saved above
        // must survive.
        save.Save("currentlevel", 9);

        var again = fx.Save();
        Assert.Equal(3, again.Load("CurrentLevel"));
        Assert.Equal(int.MaxValue, again.Load("HighScore"));
        Assert.Equal(-12, again.Load("Neg"));
        Assert.Equal(9, again.Load("currentlevel"));
        Assert.True(again.Exists("CurrentLevel"));
        Assert.Empty(fx.Warnings);
        Assert.Contains("\"CurrentLevel\": 3", File.ReadAllText(SavePath));
    }

    [Fact]
    public void Delete_is_written_through()
    {
        var save = fx.Save();
        save.Save("a", 1);
        save.Save("b", 2);
        save.Delete("a");
        // Deleting a key that was never saved does nothing and must not throw.
        save.Delete("never");
        Assert.False(save.Exists("a"));
        var again = fx.Save();
        Assert.False(again.Exists("a"));
        Assert.Equal(2, again.Load("b"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_save_without_warnings()
    {
        var save = fx.Save();
        Assert.False(save.Exists("x"));
        Assert.Empty(fx.Lines);
        // Opening a store creates no file; the first write does.
        Assert.Empty(fx.Dir.Names());
    }

    /// <summary>
    /// Each row breaks the file in one way: no JSON, a cut-off end, no bytes, a root that is no
    /// object, a value that is no integer, or a repeated key. 3000000000 is a whole number but
    /// exceeds int.MaxValue, 2147483647. In the last row 0xC3 opens a two-byte UTF-8 character and
    /// 0x28 cannot continue it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", "\u0001garbage!!"u8.ToArray() },
        { "torn", "{\n  \"CurrentLevel\": 3,\n  \"HighSc"u8.ToArray() },
        { "empty", [] },
        { "array", "[1, 2]"u8.ToArray() },
        { "string value", "{\"CurrentLevel\": \"3\"}"u8.ToArray() },
        { "fraction", "{\"CurrentLevel\": 1.5}"u8.ToArray() },
        { "too big", "{\"CurrentLevel\": 3000000000}"u8.ToArray() },
        { "duplicate", "{\"a\": 1, \"a\": 2}"u8.ToArray() },
        { "bad utf-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_warning_and_the_save_starts_empty(string why, byte[] contents)
    {
        File.WriteAllBytes(SavePath, contents);
        var save = fx.Save();
        Assert.False(save.Exists("CurrentLevel"), why);
        string aside = $"save.json.damaged-{StoreFixture.Stamp}";
        // The set-aside file stands alone: no new save.json appears until something is saved.
        Assert.Equal([aside], fx.Dir.Names());
        // The damaged bytes are kept exactly, so the contents can still be inspected.
        Assert.Equal(contents, File.ReadAllBytes(fx.Dir.File(aside)));
        var warning = Assert.Single(fx.Warnings);
        Assert.Contains("save.json is damaged", warning);
        Assert.Contains(aside, warning);
        // The store goes on working.
        save.Save("CurrentLevel", 4);
        Assert.Equal(4, fx.Save().Load("CurrentLevel"));
    }

    [Fact]
    public void A_damaged_file_goes_on_from_the_last_good_copy()
    {
        var save = fx.Save();
        save.Save("CurrentLevel", 1);
        // The second write keeps the file left by the first as the backup, so .bak holds 1 while
        // save.json holds 2.
        save.Save("CurrentLevel", 2);
        Assert.Contains("\"CurrentLevel\": 1", File.ReadAllText(SavePath + ".bak"));
        File.WriteAllText(SavePath, "{\"CurrentLevel\": 2,");

        var recovered = fx.Save();
        // The backup is one write behind, so recovery gives 1 and the last change is lost.
        Assert.Equal(1, recovered.Load("CurrentLevel"));
        Assert.Contains("restored the last good copy", Assert.Single(fx.Warnings));
        // The good copy is back in place, so the next start is quiet.
        fx.Lines.Clear();
        // The log is shared by the stores of this test, so it had to be cleared before this start
        // could be shown to be quiet.
        Assert.Equal(1, fx.Save().Load("CurrentLevel"));
        Assert.Empty(fx.Lines);
    }

    [Fact]
    public void A_damaged_backup_is_not_used()
    {
        File.WriteAllText(SavePath, "nonsense");
        File.WriteAllText(SavePath + ".bak", "{\"CurrentLevel\": ");
        var save = fx.Save();
        Assert.False(save.Exists("CurrentLevel"));
        // With both files unusable the store starts empty, and one warning covers the two of them.
        Assert.Contains("unusable too", Assert.Single(fx.Warnings));
    }

    [Fact]
    public void Set_aside_names_get_a_counter_when_taken()
    {
        string aside = fx.Dir.File($"save.json.damaged-{StoreFixture.Stamp}");
        File.WriteAllText(aside, "earlier");
        File.WriteAllText(SavePath, "garbage");
        // Opening the store is enough to set the file aside. The fixed clock gives it the stamp
        // already in use, which forces the counter, starting at -2.
        fx.Save();
        Assert.Equal("earlier", File.ReadAllText(aside));
        Assert.Equal("garbage", File.ReadAllText(aside + "-2"));
    }

    [Fact]
    public void A_crash_between_temp_write_and_rename_keeps_the_old_value()
    {
        var save = fx.Save();
        save.Save("HighScore", 100);
        // The hook runs when the temp file is written but not yet renamed, so the throw leaves
        // save.json untouched.
        save.BeforeRename = () => throw new IOException("power cut");
        save.Save("HighScore", 200);
        save.Save("HighScore", 300);
        // Memory keeps the newest value although neither write reached the disk.
        Assert.Equal(300, save.Load("HighScore"));
        // One warning for the run of failures, nothing thrown.
        Assert.Single(fx.Warnings);
        Assert.DoesNotContain(fx.Lines, l => l.Level == LogLevel.Error);

        var afterRestart = fx.Save();
        // The restart finds 100, the last value that was renamed into place, and adds no warning
        // about the leftover temp file.
        Assert.Equal(100, afterRestart.Load("HighScore"));
        Assert.Single(fx.Warnings);
    }

    [Fact]
    public void A_directory_in_place_of_the_file_is_set_aside_and_the_save_written()
    {
        Directory.CreateDirectory(SavePath);
        var save = fx.Save();
        save.Save("a", 1);
        Assert.Equal(1, save.Load("a"));
        Assert.Contains("it is a directory", Assert.Single(fx.Warnings));
        Assert.True(Directory.Exists(SavePath + ".damaged-" + StoreFixture.Stamp));
        Assert.Equal(1, fx.Save().Load("a"));
    }

    [Fact]
    public void A_batch_reads_its_own_saves_and_reaches_the_disk_in_one_write_at_commit()
    {
        var save = fx.Save();
        save.Save("TotalScore", 100);
        int writes = 0;
        // The hook runs once per write, which makes it a write counter. It is set after the first
        // save so that 100 is not counted.
        save.BeforeRename = () => writes++;
        using (var batch = save.BeginBatch())
        {
            save.Save("TotalScore", save.Load("TotalScore") + 50);
            save.Save("CurrentLevel", 4);
            // Reads inside the batch see its pending values: 100 + 50 = 150, and the new level.
            Assert.Equal((150, 4), (save.Load("TotalScore"), save.Load("CurrentLevel")));
            Assert.True(save.Exists("CurrentLevel"));
            Assert.Equal(0, writes);
            Assert.False(fx.Save().Exists("CurrentLevel")); // the disk still holds the state before the batch
            batch.Commit();
        }
        Assert.Equal(1, writes);
        var again = fx.Save();
        Assert.Equal((150, 4), (again.Load("TotalScore"), again.Load("CurrentLevel")));
    }

    [Fact]
    public void Saving_the_value_the_file_holds_writes_nothing_but_after_a_refused_write_it_writes_again()
    {
        // The count goes 0 after the equal save, 1 after the refused write and 2 after the retry.
        // The skip therefore has to compare with what the disk holds: memory already has 5 at the
        // retry, and comparing with that would lose the value.
        var save = fx.Save();
        save.Save("TotalScore", 0);
        int writes = 0;
        bool refuse = false;
        save.BeforeRename = () =>
        {
            writes++;
            if (refuse) throw new IOException("no space left on device");
        };
        save.Save("TotalScore", 0);
        Assert.Equal(0, writes);
        refuse = true;
        save.Save("TotalScore", 5); // refused: 5 in memory, 0 on disk
        refuse = false;
        save.Save("TotalScore", 5);
        Assert.Equal(2, writes);
        var reopened = fx.Save();
        Assert.Equal(5, reopened.Load("TotalScore"));
        reopened.BeforeRename = () => writes++;
        // A reopened store knows from loading that the file holds 5, so this save is skipped too.
        reopened.Save("TotalScore", 5);
        Assert.Equal(2, writes);
    }

    [Fact]
    public void A_batch_left_without_a_commit_puts_the_values_back_and_writes_nothing()
    {
        var save = fx.Save();
        save.Save("TotalScore", 100);
        int writes = 0;
        save.BeforeRename = () => writes++;
        // Leaving the using block without Commit rolls back the overwrite, the delete and the new
        // key together.
        using (save.BeginBatch())
        {
            save.Save("TotalScore", 999);
            save.Delete("TotalScore");
            save.Save("CurrentLevel", 4);
        }
        Assert.Equal(0, writes);
        Assert.Equal(100, save.Load("TotalScore"));
        Assert.False(save.Exists("CurrentLevel"));
        Assert.False(save.InBatch);
        using var next = save.BeginBatch(); // the file is free for the next batch
        // Batches do not nest: a second one is refused while the first is open.
        Assert.Throws<InvalidOperationException>(() => save.BeginBatch());
    }

    [Fact]
    public void A_stale_temp_file_that_links_elsewhere_is_replaced_not_followed()
    {
        using var outside = new TempDirectory();
        string target = outside.File("elsewhere.txt");
        File.WriteAllText(target, "keep me");
        // The link sits where the store puts its temp file. Writing through it would overwrite the
        // target outside the data directory.
        File.CreateSymbolicLink(SavePath + ".tmp", target);
        var save = fx.Save();
        save.Save("a", 1);
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(1, fx.Save().Load("a"));
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void A_leading_byte_order_mark_is_accepted()
    {
        // The three leading bytes are the UTF-8 byte-order mark, which some editors add when a
        // file is edited by hand.
        File.WriteAllBytes(SavePath, [0xEF, 0xBB, 0xBF, .. "{ \"CurrentLevel\": 5 }"u8.ToArray()]);
        Assert.Equal(5, fx.Save().Load("CurrentLevel"));
        Assert.Empty(fx.Warnings);
    }
}
