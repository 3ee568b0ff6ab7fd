/*
 * Checks PreferencesStore, mostly by writing a file in a temporary folder and reading it back
 * through a second store, so that the answer comes from disk. A change makes a store dirty; Tick,
 * given a clock in seconds, starts a coalesced write at most once a second, while Save has written
 * by the time it returns. After Tick a test has to call WaitForPendingWrite before looking at the
 * file. Further tests open damaged or locked files, and one follows the static Preferences through
 * a runtime's pause and quit.
 */
using CsCheck;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;

namespace MosaicCrew.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, and FilePath names no
    /// file until the test creates one.
    /// </summary>
    readonly TempFolder folder = new();
    string FilePath => Path.Combine(folder.Path, PreferencesStore.FileName);

    public void Dispose() => folder.Dispose();

    // The coalesced writes reuse one set of buffers: each file holds its own moment, and a write of a big
    // value makes no garbage in proportion to it.
    [Fact]
    public void Coalesced_writes_of_a_big_value_each_hold_their_moment_and_reuse_their_buffers()
    {
        using var store = PreferencesStore.Open(FilePath);
        string first = new('a', 40_000), second = new('b', 40_000), third = new('c', 40_000);
        store.SetString("save", first);
        store.Tick(10.0);
        store.SetString("save", second); // changed while the first write is under way
        // The write under way must hold the value from the moment of its Tick, so the file shows
        // the first text and the change waits for the next write.
        store.WaitForPendingWrite();
        Assert.Equal(first, PreferencesStore.Open(FilePath).GetString("save"));

        store.Tick(11.5);
        store.WaitForPendingWrite();
        Assert.Equal(second, PreferencesStore.Open(FilePath).GetString("save"));

        store.SetString("save", third);
        // The earlier writes have already grown the buffers, so this one shows the steady cost: at
        // most 2,048 bytes for a value of 40,000 characters. The counter covers the calling thread
        // alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        store.Tick(13.0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        store.WaitForPendingWrite();
        Assert.Equal(third, PreferencesStore.Open(FilePath).GetString("save"));
        Assert.InRange(allocated, 0, 2048);
    }

    [Fact]
    public void Keys_hold_one_kind_each_with_defaults_has_and_delete()
    {
        var store = PreferencesStore.InMemory();
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.Equal(1.5f, store.GetFloat("a", 1.5f));
        Assert.Equal("x", store.GetString("a", "x"));
        Assert.False(store.HasKey("a"));

        store.SetInt("a", 3);
        Assert.True(store.HasKey("a"));
        Assert.Equal(3, store.GetInt("a", 0));
        Assert.Equal(2f, store.GetFloat("a", 2f)); // another kind reads as absent

        // A key has one kind at a time, so setting text removes the whole number and GetInt falls
        // back to its default.
        store.SetString("a", "now text");
        Assert.Equal(0, store.GetInt("a", 0));
        Assert.Equal("now text", store.GetString("a", ""));

        store.SetFloat("b", 0.25f);
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.Equal(9f, store.GetFloat("b", 9f));
    }

    [Fact]
    public void Whatever_a_writing_listener_puts_in_goes_into_that_same_write_and_only_when_a_write_is_due()
    {
        var store = PreferencesStore.Open(FilePath);
        int calls = 0;
        // The listener changes the store from inside its own event. The value is the number of
        // calls so far, so the file tells which call went into it.
        store.Writing += () => { calls++; store.SetInt("moment", calls); };
        store.SetFloat("money", 5f);
        store.Tick(10.0);            // due: the listener runs, then the file is written with both
        store.WaitForPendingWrite();
        Assert.Equal(1, PreferencesStore.Open(FilePath).GetInt("moment", 0));
        store.Tick(10.5);            // within the interval: nobody is asked
        Assert.Equal(1, calls);
        store.Tick(11.0);            // due again: asked even though nothing else changed, and its change is written
        store.WaitForPendingWrite();
        Assert.Equal(2, PreferencesStore.Open(FilePath).GetInt("moment", 0));
        // The store is clean at this point; the value set by the listener is what gives Save
        // something to write.
        store.Save();                // a write on request asks too
        Assert.Equal(3, PreferencesStore.Open(FilePath).GetInt("moment", 0));
    }

    [Fact]
    public void Every_kind_of_value_round_trips_exactly_through_a_restart()
    {
        var floats = Gen.Float.Array[0, 40];   // every bit pattern: NaN, infinities, -0, subnormals
        var ints = Gen.Int.Array[0, 20];
        var strings = Gen.String.Array[0, 20];
        Gen.Select(floats, ints, strings).Sample((fs, isv, ss) =>
        {
            var path = Path.Combine(folder.Path, Guid.NewGuid().ToString("N") + ".json"); // samples run in parallel
            var store = PreferencesStore.Open(path);
            for (int i = 0; i < fs.Length; i++) store.SetFloat($"f{i}", fs[i]);
            for (int i = 0; i < isv.Length; i++) store.SetInt($"i{i}", isv[i]);
            // The quote and the accented letter take the key through escaping too. The prefixes f,
            // i and s keep the kinds from sharing a key, which the count below relies on.
            for (int i = 0; i < ss.Length; i++) store.SetString($"s\"{i}\u00e9", ss[i]);
            store.Save();

            var again = PreferencesStore.Open(path);
            Assert.Equal(fs.Length + isv.Length + ss.Length, again.Count);
            for (int i = 0; i < fs.Length; i++)
            {
                float read = again.GetFloat($"f{i}", 0f);
                // A NaN need only come back as some NaN. The rest are compared by bits, because -0
                // equals 0 in an ordinary comparison and a lost sign would go unseen.
                if (float.IsNaN(fs[i])) Assert.True(float.IsNaN(read));
                else Assert.Equal(BitConverter.SingleToInt32Bits(fs[i]), BitConverter.SingleToInt32Bits(read));
            }
            for (int i = 0; i < isv.Length; i++) Assert.Equal(isv[i], again.GetInt($"i{i}", 0));
            for (int i = 0; i < ss.Length; i++) Assert.Equal(ss[i], again.GetString($"s\"{i}\u00e9", "?"));
        }, iter: 60);
    }

    [Fact]
    public void Broken_text_is_stored_as_the_file_can_hold_it_so_keys_never_collide_on_disk()
    {
        var store = PreferencesStore.Open(FilePath);
        // A lone surrogate has no UTF-8 form and becomes U+FFFD. Both broken keys turn into k and
        // U+FFFD, so the second value replaces the first, and with the valid pair two entries
        // remain. Lookups convert the key in the same way, so the broken name still finds its
        // value.
        store.SetString("k\ud800", "x\udc00y");
        store.SetString("k\udc00", "second");
        store.SetString("pair", "\ud83d\ude00");
        store.Save();
        var again = PreferencesStore.Open(FilePath);
        Assert.Equal(2, again.Count);
        Assert.Equal("second", again.GetString("k\ufffd"));
        Assert.Equal("\ud83d\ude00", again.GetString("pair"));
        Assert.Equal(store.GetString("k\ud800"), again.GetString("k\ud800"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1}", "broken JSON at line 1, column 28")]      // truncated
    [InlineData("{\"version\":1,\n\"ints\":{\"a\":1 \"b\":2}}", "broken JSON at line 2, column 15")] // a missing comma
    [InlineData("", "empty")]
    [InlineData("\uFEFF", "empty")]
    [InlineData("\u0000\u0000\u0000\u0000", "broken JSON")]
    [InlineData("{\"version\":9,\"ints\":{}}", "version 9")]
    [InlineData("[1,2,3]", "not an object")]
    [InlineData("{\"version\":1} {}", "broken JSON")]
    public void A_file_that_is_no_preferences_file_is_moved_aside_with_one_log_line_and_the_store_starts_empty(string text, string reason)
    {
        File.WriteAllText(FilePath, text);
        using var log = new LogCapture();

        var store = PreferencesStore.Open(FilePath);

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, PreferencesStore.FileName + ".corrupt-*"));
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(text), File.ReadAllBytes(aside));   // nothing lost: the old bytes are kept
        var line = Assert.Single(log.Lines, l => l.Message.Contains("Preferences"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(FilePath, line.Message);
        Assert.Contains(aside, line.Message);
        Assert.Contains(reason, line.Message);

        // Moving the bad file aside has left its name free, so the store can go on and write a new
        // file there.
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, PreferencesStore.Open(FilePath).GetInt("fresh", 0));
    }

    // Each file holds the good entries "ints.money" = 7 and "strings.level" = "fox" beside one fault.
    public static TheoryData<string, byte[], string> PartlyBadFiles() => new()
    {
        { "a float where a whole number belongs", Good("\"ints\":{\"money\":7,\"bad\":1.5},\"strings\":{\"level\":\"fox\"}"), "\"bad\" in \"ints\" (not a whole number)" },
        { "a word where a number belongs", Good("\"ints\":{\"money\":7},\"floats\":{\"bad\":\"many\"},\"strings\":{\"level\":\"fox\"}"), "\"bad\" in \"floats\"" },
        { "a number beyond the float range", Good("\"ints\":{\"money\":7},\"floats\":{\"bad\":1e39},\"strings\":{\"level\":\"fox\"}"), "\"bad\" in \"floats\"" },
        { "a number where text belongs", Good("\"ints\":{\"money\":7},\"strings\":{\"level\":\"fox\",\"bad\":3}"), "\"bad\" in \"strings\" (not a string)" },
        { "a list where a number belongs", Good("\"ints\":{\"bad\":[1,{\"x\":2}],\"money\":7},\"strings\":{\"level\":\"fox\"}"), "\"bad\" in \"ints\"" },
        { "a key twice", Good("\"ints\":{\"money\":7},\"strings\":{\"level\":\"fox\",\"level\":\"cat\"}"), "\"level\" in \"strings\" (appears twice; the first is kept)" },
        { "a key in two sections", Good("\"strings\":{\"level\":\"fox\"},\"ints\":{\"money\":7,\"level\":1}"), "\"level\" in \"ints\" (appears twice" },
        { "an unknown section", Good("\"ints\":{\"money\":7},\"extra\":{\"a\":[1]},\"strings\":{\"level\":\"fox\"}"), "unknown section \"extra\"" },
        { "a section that is no object", Good("\"ints\":{\"money\":7},\"floats\":3,\"strings\":{\"level\":\"fox\"}"), "section \"floats\" (not an object)" },
        { "the version as text", Good("\"ints\":{\"money\":7},\"strings\":{\"level\":\"fox\"}", version: "\"1\""), "\"version\" (not a whole number)" },
        { "a lone surrogate escape", Good("\"ints\":{\"money\":7},\"strings\":{\"level\":\"fox\",\"bad\":\"\\ud800\"}"), "\"bad\" in \"strings\" (not valid text)" },
        { "an invalid UTF-8 byte in a value", Bytes("\"ints\":{\"money\":7},\"strings\":{\"level\":\"fox\",\"bad\":\"a", 0xFF, "b\"}"), "\"bad\" in \"strings\" (not valid text)" },
        { "an invalid UTF-8 byte in a key", Bytes("\"ints\":{\"money\":7},\"strings\":{\"level\":\"fox\",\"b", 0xC3, "d\":\"x\"}"), "\"b\uFFFDd\" in \"strings\" (the name is not valid text)" },
    };

    /// <summary>
    /// The version is inserted as raw JSON, which lets a row pass a quoted one.
    /// </summary>
    static byte[] Good(string sections, string version = "1") => System.Text.Encoding.UTF8.GetBytes($"{{\"version\":{version},{sections}}}");

    /// <summary>
    /// Builds a file that no C# string encodes to: the closing brace from Good is cut off, then the
    /// raw byte and the rest are added with a new brace. 0xFF occurs nowhere in UTF-8, and 0xC3
    /// opens a two-byte character that the d after it does not complete.
    /// </summary>
    static byte[] Bytes(string before, byte bad, string after) =>
        [.. Good(before)[..^1], bad, .. System.Text.Encoding.UTF8.GetBytes(after + "}")];

    [Theory]
    [MemberData(nameof(PartlyBadFiles))]
    public void A_file_with_one_bad_entry_keeps_every_good_one_names_the_bad_one_and_keeps_a_copy(string fault, byte[] bytes, string named)
    {
        File.WriteAllBytes(FilePath, bytes);
        using var log = new LogCapture();

        // Only the faulty entry is dropped, so every row ends with money and level alone. For a
        // repeated key the first one read is kept and the repeat is the fault.
        var store = PreferencesStore.Open(FilePath);

        Assert.True(store.GetInt("money") == 7, fault);
        Assert.Equal("fox", store.GetString("level"));
        Assert.Equal(2, store.Count);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, PreferencesStore.FileName + ".corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines, l => l.Message.Contains("Preferences"));
        Assert.Contains(named, line.Message);
        Assert.Contains(aside, line.Message);
        Assert.Contains("2 entries are kept", line.Message);

        Assert.True(store.IsDirty);                 // written clean at the next chance: the next start is quiet
        store.Save();
        log.Clear();
        // A silent second start with no further copy shows that the save left the bad entry out.
        Assert.Equal(7, PreferencesStore.Open(FilePath).GetInt("money"));
        Assert.Empty(log.Lines);
        Assert.Single(Directory.GetFiles(folder.Path, PreferencesStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_without_a_word()
    {
        // The three bytes are the UTF-8 byte order mark, placed before an otherwise good file.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Good("\"ints\":{\"money\":7}")]);
        using var log = new LogCapture();
        Assert.Equal(7, PreferencesStore.Open(FilePath).GetInt("money"));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_file_that_exists_but_cannot_be_read_is_never_written_over()
    {
        var bytes = Good("\"ints\":{\"money\":7}");
        File.WriteAllBytes(FilePath, bytes);
        using var log = new LogCapture();
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) // another program holds it
        {
            var store = PreferencesStore.Open(FilePath);
            // The file may be perfectly good, so the store works in memory alone: neither Tick nor
            // Save writes, and nothing is moved aside.
            Assert.True(store.MemoryOnly);
            store.SetInt("money", 0);
            store.Tick(100.0);
            store.Save();
            Assert.Equal(0, store.GetInt("money", -1));   // the run goes on with its values in memory
            Assert.Equal(0, store.WriteCount);
        }
        // Compared after the stream is closed, since the lock would stop this read as well.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("cannot be read", line.Message);
        Assert.Contains("will not write over it", line.Message);
    }

    [Fact]
    public void A_file_larger_than_any_the_game_writes_is_moved_aside_without_reading_it_whole()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A device reports a length of 0, so asking for the size beforehand would not reveal the
        // excess; the limit has to hold while reading. What is moved aside is the link.
        File.CreateSymbolicLink(FilePath, "/dev/zero");   // endless: reading it whole would never end
        using var log = new LogCapture();
        var store = PreferencesStore.Open(FilePath);
        Assert.Equal(0, store.Count);
        Assert.Contains("larger than", Assert.Single(log.Lines).Message);
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Any_change_to_a_real_file_gives_a_start_never_an_exception()
    {
        var source = PreferencesStore.Open(FilePath);
        source.SetFloat("PLAYER_COIN", 123.5f);
        source.SetInt("LEVEL_INDEX", 4);
        source.SetString("LEVEL_PROGRESS", "C:[0,1]\nT:[1,2,3]\nE:[0-2]");
        source.SetString("LEVEL_CURRENT", "fox");
        source.Save();
        var original = File.ReadAllBytes(FilePath);
        using var log = new LogCapture();
        // Overwrites one to four bytes at random places in a valid file. Four replacement bytes
        // are always drawn, so with[i] exists for each place. The reader is called directly,
        // without going through files.
        Gen.Select(Gen.Int[0, original.Length - 1].Array[1, 4], Gen.Byte.Array[4]).Sample((at, with) =>
        {
            // Samples run in parallel, so each changes its own copy.
            var bytes = (byte[])original.Clone();
            for (int i = 0; i < at.Length; i++) bytes[at[i]] = with[i];
            var into = new Dictionary<string, PreferenceValue>();
            var dropped = new List<string>();
            var refusal = PreferencesFormat.TryRead(bytes, into, dropped);
            // A damaged file may still be readable in part, but if it is refused as a whole, no
            // entry may be left in the result.
            Assert.True(refusal == null || into.Count == 0);
        }, iter: 2000);
    }

    [Fact]
    public void Coalesced_writes_come_at_most_once_a_second_and_save_writes_at_once()
    {
        var store = PreferencesStore.Open(FilePath);
        store.Tick(0.0);
        Assert.Equal(0, store.WriteCount);          // nothing changed: nothing written
        Assert.False(File.Exists(FilePath));

        store.SetInt("n", 1);
        store.Tick(10.0);
        store.WaitForPendingWrite();
        Assert.Equal(1, store.WriteCount);

        // Frames 1 to 59 set n to 2 up to 60, the last at about 10.98, still within a second of
        // the write at 10.0. The file keeps 1 until the tick at 11.0, which writes just the latest
        // value.
        for (int frame = 1; frame < 60; frame++)   // a second of frames, a change in each
        {
            store.SetInt("n", 1 + frame);
            store.Tick(10.0 + frame / 60.0);
        }
        store.WaitForPendingWrite();
        Assert.Equal(1, store.WriteCount);
        Assert.True(store.IsDirty);
        Assert.Equal(1, PreferencesStore.Open(FilePath).GetInt("n", 0));

        store.Tick(11.0);
        store.WaitForPendingWrite();
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(60, PreferencesStore.Open(FilePath).GetInt("n", 0));

        store.SetInt("n", 61);
        store.Save();                              // on request: no waiting for the interval
        Assert.Equal(3, store.WriteCount);
        Assert.Equal(61, PreferencesStore.Open(FilePath).GetInt("n", 0));
        store.Save();
        Assert.Equal(3, store.WriteCount);         // clean: no second write
    }

    [Fact]
    public void An_attached_store_is_written_after_the_pause_and_quit_hooks_and_each_runtime_starts_clean()
    {
        var runtime = new Runtime();
        // Until a store is attached, preferences go to one the runtime starts with. Attach swaps
        // stores without carrying the old values over.
        Preferences.SetInt("loose", 5);
        Assert.Equal(5, Preferences.GetInt("loose"));

        var store = PreferencesStore.Open(FilePath);
        Preferences.Attach(runtime, store);
        Assert.Same(store, Preferences.Current);
        Assert.False(Preferences.HasKey("loose"));
        var writer = SceneObject.Create("writer").AddComponent<WritesOnPause>();

        Preferences.SetInt("frames", 1);
        runtime.Step(1f / 60f);                    // the end of the frame starts the coalesced write
        store.WaitForPendingWrite();
        Assert.Equal(1, PreferencesStore.Open(FilePath).GetInt("frames"));

        // The component sets its value in the pause hook, so finding it on disk proves that the
        // hooks run before the write. There is no wait, as the file is written by the time
        // SetPaused returns.
        runtime.SetPaused(true);
        Assert.Equal("paused", PreferencesStore.Open(FilePath).GetString("last", ""));
        runtime.SetPaused(false);
        runtime.Quit();
        Assert.Equal("quitting", PreferencesStore.Open(FilePath).GetString("last", ""));

        // Making another runtime replaces the attached store, so the static Preferences no longer
        // see its values.
        new Runtime();
        Assert.False(Preferences.HasKey("last"));
        GC.KeepAlive(writer);
    }

    /// <summary>
    /// Sets a preference at the last possible moment, inside the hooks. Resuming sets nothing, so
    /// the value stays paused until the quit hook replaces it.
    /// </summary>
    sealed class WritesOnPause : Behaviour
    {
        protected internal override void ApplicationPaused(bool paused) { if (paused) Preferences.SetString("last", "paused"); }
        protected internal override void ApplicationQuitting() => Preferences.SetString("last", "quitting");
    }

    [Fact]
    public void A_write_that_fails_keeps_the_values_and_is_retried_with_one_log_line()
    {
        // A plain file stands where the store's folder would have to be, so the folder cannot be
        // made and saving fails.
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        var store = PreferencesStore.Open(Path.Combine(blocker, PreferencesStore.FileName));
        using var log = new LogCapture();
        store.SetInt("kept", 4);
        store.Save();
        // The failed save left the store dirty, so this one tries again, and its failure must not
        // add a second line to the log.
        store.Save();
        Assert.Single(log.Lines, l => l.Message.Contains("could not be saved"));
        Assert.True(store.IsDirty);
        Assert.Equal(4, store.GetInt("kept"));
    }
}
