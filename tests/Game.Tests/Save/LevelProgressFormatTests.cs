/*
 * Checks the text form of a level's progress, which holds the open colours, the laid tiles and the
 * crew on one line each. Writing is compared with exact text and measured for memory use; reading
 * is tried with fitting, unfit and randomly damaged texts. TryRead asks an ILevelProgressTarget
 * what the level contains, and SmallLevel gives those answers here, so the limits in the test data
 * follow from it.
 */
using CsCheck;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Save;

namespace MosaicCrew.Tests.Save;

public sealed class LevelProgressFormatTests
{
    /// <summary>A 3 x 2 board with a hole at (2, 1), two colours, workers of levels 0 to 2.</summary>
    sealed class SmallLevel : ILevelProgressTarget
    {
        public static readonly Color Orange = new(1f, 0.2f, 0f);
        public static readonly Color Sky = new(0f, 0.6f, 1f);
        public bool HasColor(Color c) => c == Orange || c == Sky;
        public bool HasTile(int column, int row) => column is >= 0 and < 3 && row is >= 0 and < 2 && !(column == 2 && row == 1);
        public bool HasEntityType(string typeName) => typeName == "Worker";
        public int LevelCount(string typeName) => 3;
        public int BoughtLevel(string typeName) => 0;
        /// <summary>
        /// The cap counts purchases, not heads: a level 1 worker stands for 3 of them and a level 2
        /// worker for 9.
        /// </summary>
        public long CrewLimit(string typeName) => 40;
    }

    /// <summary>
    /// Fits SmallLevel and is built anew on each call, so a test may change its copy freely.
    /// </summary>
    static LevelProgress Example()
    {
        var p = new LevelProgress();
        p.colors.Add(SmallLevel.Orange);
        p.colors.Add(SmallLevel.Sky);
        p.tiles.AddRange(new[] { (0, 0), (2, 0), (1, 1) });
        var workers = new LevelProgress.EntityGroup("Worker");
        workers.levels.Add((0, 3));
        workers.levels.Add((1, 1));
        p.entities.Add(workers);
        return p;
    }

    // Written about once a second during play: on a big board the text itself is the write's only garbage.
    [Fact]
    public void Writing_a_big_board_makes_no_garbage_per_tile_beyond_the_text()
    {
        var p = Example();
        p.tiles.Clear();
        for (int row = 0; row < 64; row++)
            for (int column = 0; column < 40; column++) p.tiles.Add((column, row));
        LevelProgressFormat.Write(p); // the kept builder grows to its working size once
        long before = GC.GetAllocatedBytesForCurrentThread();
        var text = LevelProgressFormat.Write(p);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.StartsWith("C:[#FF3300][#0099ff]\nT:[0,0][1,0]", text);
        // A string takes two bytes per character, and the 64 spare bytes leave room for its header
        // and rounding. With 2560 tiles, even one small allocation per tile would go far past
        // that.
        Assert.InRange(allocated, 2L * text.Length, 2L * text.Length + 64);
    }

    [Fact]
    public void Worked_example_is_written_byte_for_byte_and_reads_back()
    {
        // Four level 2 workers at 9 each and four of level 0 make 36 + 4 = 40, which must still
        // pass.
        Assert.True(LevelProgressFormat.TryRead("C:\nT:\nE:[Worker][2-4][0-4]|", new SmallLevel(), out _, out var full), full); // 40 purchases' worth: the cap itself
        var text = LevelProgressFormat.Write(Example());
        Assert.Equal("C:[#FF3300][#0099ff]\nT:[0,0][2,0][1,1]\nE:[Worker][0-3][1-1]|", text);

        Assert.True(LevelProgressFormat.TryRead(text, new SmallLevel(), out var read, out var error), error);
        Assert.Equal(new[] { SmallLevel.Orange, SmallLevel.Sky }, read.colors);
        Assert.Equal(new[] { (0, 0), (2, 0), (1, 1) }, read.tiles);
        Assert.Equal(new[] { (0, 3), (1, 1) }, read.entities.Single().levels);
        Assert.Equal("C:\nT:\nE:", LevelProgressFormat.Write(new LevelProgress()));
    }

    /// <summary>
    /// 0.5 of 255 is 127.5 and gives 127, where rounding would give 128; 1.7 and -0.2 are first
    /// held to the range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 127)]
    [InlineData(1f, 255)]
    [InlineData(1.7f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(0.6f, 153)]
    public void Colour_bytes_truncate_after_clamping(float component, int expected) =>
        Assert.Equal(expected, LevelProgressFormat.ColorToByte(component));

    [Fact]
    public void Blue_is_lower_case_and_out_of_range_components_clamp() =>
        Assert.Equal("#FF00ff", LevelProgressFormat.ColorEntry(new Color(2f, -1f, 1.5f)));

    /// <summary>
    /// Each text breaks the rule that its reason names. The two entries of 20 level 0 workers add
    /// up to 40, which is within the cap, so they are refused only because the same level appears
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("C:[#FF3300]\nT:[0,0]", "expected 3 lines")]
    [InlineData("C:[#123456]\nT:\nE:", "not a colour of this level")]
    [InlineData("C:[#FF33]\nT:\nE:", "not #RRGGBB")]
    [InlineData("C:\nT:[2,1]\nE:", "not a tile")]       // the hole
    [InlineData("C:\nT:[3,0]\nE:", "not a tile")]       // outside the grid
    [InlineData("C:\nT:[0;0]\nE:", "not [column,row]")]
    [InlineData("C:\nT:[x,0]\nE:", "not [column,row]")]
    [InlineData("C:\nT:\nE:[Robot][0-1]|", "not known")]
    [InlineData("C:\nT:\nE:[Worker][3-1]|", "does not exist")]
    [InlineData("C:\nT:\nE:[Worker][0-0]|", "out of range")]
    [InlineData("C:\nT:\nE:[Worker][0-99999]|", "out of range")]
    [InlineData("C:\nT:\nE:[Worker][0-1]", "must end with |")]
    [InlineData("C:\nT:[0,0]junk\nE:", "not [column,row]")]
    [InlineData("C:\nT:\nE:[Worker][0-41]|", "more than the 40")]          // more than the purchase cap
    [InlineData("C:\nT:\nE:[Worker][2-4][1-5]|", "more than the 40")]      // 36 + 15 purchases' worth of merged workers
    [InlineData("C:\nT:\nE:[Worker][0-20][0-20]|", "listed twice")]
    [InlineData("C:\nT:\nE:[Worker][0-1]|[Worker][0-1]|", "listed twice")]
    public void A_save_that_does_not_fit_the_level_is_refused_with_the_reason(string text, string reason)
    {
        Assert.False(LevelProgressFormat.TryRead(text, new SmallLevel(), out _, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Generated_and_mutated_texts_never_throw_and_an_accepted_one_fits_and_round_trips()
    {
        var level = new SmallLevel();
        var valid = LevelProgressFormat.Write(Example());
        const string alphabet = "CTE:[]#,-|\n0123456789abcdefFWorker \t";
        var mutation = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 200], Gen.Char[alphabet]);
        var mutated = mutation.Array[1, 6].Select(edits =>
        {
            var s = valid;
            foreach (var (kind, at, ch) in edits)
            {
                // The position wraps into 0 up to and including the length, so an insert may land
                // at the very end. Removing or replacing there has no character to work on and
                // falls to the last case, which appends a copy of the first i characters.
                int i = s.Length == 0 ? 0 : at % (s.Length + 1);
                s = kind switch
                {
                    0 when s.Length > 0 && i < s.Length => s.Remove(i, 1),
                    1 => s.Insert(i, ch.ToString()),
                    2 when i < s.Length => s.Remove(i, 1).Insert(i, ch.ToString()),
                    _ => s + s[..(i % (s.Length + 1))],
                };
            }
            return s;
        });
        // Three samples in four are damaged copies of a good text, which get further into the
        // reader than free strings.
        var anything = Gen.Frequency((3, mutated), (1, Gen.String[Gen.Char[alphabet], 0, 60]));

        anything.Sample(text =>
        {
            // Refusal is a valid outcome; an exception is not, and would fail the sample.
            if (!LevelProgressFormat.TryRead(text, level, out var progress, out _)) return;
            Assert.All(progress.colors, c => Assert.True(level.HasColor(c)));
            Assert.All(progress.tiles, t => Assert.True(level.HasTile(t.column, t.row)));
            var again = LevelProgressFormat.Write(progress);
            Assert.True(LevelProgressFormat.TryRead(again, level, out var reread, out _));
            // Comparing the two texts shows that a second pass through the reader changes nothing
            // that was written.
            Assert.Equal(again, LevelProgressFormat.Write(reread));
        }, iter: 10_000);
    }
}
