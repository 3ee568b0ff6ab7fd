using CsCheck;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;

namespace MosaicCrew.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    string FilePath => Path.Combine(folder.Path, PreferencesStore.FileName);

    public void Dispose() => folder.Dispose();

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
            for (int i = 0; i < ss.Length; i++) store.SetString($"s\"{i}\u00e9", ss[i]);
            store.Save();

            var again = PreferencesStore.Open(path);
            Assert.Equal(fs.Length + isv.Length + ss.Length, again.Count);
            for (int i = 0; i < fs.Length; i++)
            {
                float read = again.GetFloat($"f{i}", 0f);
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
    [InlineData("{\"version\":1,\"ints\":{\"a\":1}", "broken JSON")]                       // truncated
    [InlineData("", "empty")]
    [InlineData("\u0000\u0000\u0000\u0000", "broken JSON")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1.5}}", "not a whole number")]                // wrong type
    [InlineData("{\"version\":1,\"floats\":{\"a\":\"many\"}}", "not a number")]
    [InlineData("{\"version\":1,\"strings\":{\"a\":3}}", "not a string")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"a\":\"b\"}}", "appears twice")]
    [InlineData("{\"version\":9,\"ints\":{}}", "version 9")]
    [InlineData("[1,2,3]", "not an object")]
    public void An_unreadable_file_is_moved_aside_with_one_log_line_and_the_store_starts_empty(string text, string reason)
    {
        File.WriteAllText(FilePath, text);
        using var log = new LogCapture();

        var store = PreferencesStore.Open(FilePath);

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, PreferencesStore.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));   // nothing lost: the old bytes are kept
        var line = Assert.Single(log.Lines, l => l.Message.Contains("Preferences"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(FilePath, line.Message);
        Assert.Contains(aside, line.Message);
        Assert.Contains(reason, line.Message);

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, PreferencesStore.Open(FilePath).GetInt("fresh", 0));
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

        runtime.SetPaused(true);
        Assert.Equal("paused", PreferencesStore.Open(FilePath).GetString("last", ""));
        runtime.SetPaused(false);
        runtime.Quit();
        Assert.Equal("quitting", PreferencesStore.Open(FilePath).GetString("last", ""));

        new Runtime();
        Assert.False(Preferences.HasKey("last"));
        GC.KeepAlive(writer);
    }

    sealed class WritesOnPause : Behaviour
    {
        protected internal override void ApplicationPaused(bool paused) { if (paused) Preferences.SetString("last", "paused"); }
        protected internal override void ApplicationQuitting() => Preferences.SetString("last", "quitting");
    }

    [Fact]
    public void A_write_that_fails_keeps_the_values_and_is_retried_with_one_log_line()
    {
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        var store = PreferencesStore.Open(Path.Combine(blocker, PreferencesStore.FileName));
        using var log = new LogCapture();
        store.SetInt("kept", 4);
        store.Save();
        store.Save();
        Assert.Single(log.Lines, l => l.Message.Contains("could not be saved"));
        Assert.True(store.IsDirty);
        Assert.Equal(4, store.GetInt("kept"));
    }
}
