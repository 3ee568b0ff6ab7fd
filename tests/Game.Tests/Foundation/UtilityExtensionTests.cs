/*
 * Checks the extension helpers for numbers, vectors, colours, collections and scene objects by
 * their results at the edges: ties, empty input, nulls, negative and out-of-range values. The
 * constructor makes a runtime with a loaded scene for each test, and `At` places components in it
 * for the distance searches. Destruction needs `rt.Step` before its effect on live objects can be
 * seen. Tests of random helpers compare `Rng.Draws` before and after, or repeat the call and check
 * what holds for each outcome.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Foundation;

namespace MosaicCrew.Tests.Foundation;

public sealed class UtilityExtensionTests
{
    /// <summary>
    /// Has no behaviour; it gives the distance searches a component type whose instances differ
    /// only by where their objects stand.
    /// </summary>
    sealed class Marker : Component { }

    readonly Runtime rt;

    public UtilityExtensionTests()
    {
        rt = new Runtime();
        // Static, so it is set for the process and not for `rt` alone. With it on, an exception
        // from a component hook reaches the test and fails it.
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("S", _ => { });
        // A scene has to be loaded before a test creates objects, since they are placed in it.
        rt.Scenes.LoadNow("S");
    }

    /// <summary>
    /// Returns the component, not its object, because the searches take lists of components and
    /// measure from each owner's transform.
    /// </summary>
    static Marker At(float x, float y = 0f, float z = 0f)
    {
        var o = SceneObject.Create("m");
        o.Transform.Position = new Vector3(x, y, z);
        return o.AddComponent<Marker>();
    }

    /// <summary>
    /// The next unit starts at 900 of the current one, and extra digits are cut, not rounded: 1999
    /// gives 1.999k and shows 1.9k. 999999 is 999.999k, already past 900, so it moves up again and
    /// shows 0.9M. After the named units come letter pairs: 1e15 is 1000 to the 5th and gets aa,
    /// while `float.MaxValue` is about 340.2 times 1000 to the 12th and gets ah, seven pairs on.
    /// Negative numbers stay below the threshold and are not shortened.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(899f, "899")]
    [InlineData(899.5f, "899.5")]
    [InlineData(899.9f, "899.9")]
    [InlineData(900f, "0.9k")]
    [InlineData(1000f, "1k")]
    [InlineData(1250f, "1.2k")]
    [InlineData(1999f, "1.9k")]
    [InlineData(999999f, "0.9M")]
    [InlineData(12345678f, "12.3M")]
    [InlineData(2.5e9f, "2.5B")]
    [InlineData(1e15f, "1aa")]
    [InlineData(-5000f, "-5000")]
    [InlineData(float.PositiveInfinity, "Infinitybz")]
    [InlineData(float.MaxValue, "340.2ah")]
    [InlineData(float.NaN, "NaN")]
    public void ScoreShow_shortens_by_thousands(float score, string expected) =>
        Assert.Equal(expected, score.ScoreShow());

    /// <summary>
    /// The C# remainder keeps the sign of the dividend: -6 % 5 is -1, and adding the length once
    /// gives 4. Adding the length without taking the remainder first would leave -6 at -1. The -5
    /// row guards the other end: a multiple of the length must give 0, not the length itself.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(-6, 5, 4)]
    [InlineData(10, 5, 0)]
    [InlineData(-5, 5, 0)]
    [InlineData(3, 5, 3)]
    public void Repeat_and_Mod_wrap_negatives_once(int t, int length, int expected)
    {
        Assert.Equal(expected, MathExtension.Repeat(t, length));
        Assert.Equal(expected, MathExtension.Mod(t, length));
    }

    /// <summary>
    /// Point i lies at t = (i + 1) / count, so the start point is left out and the last point has t
    /// = 1.
    /// </summary>
    [Fact]
    public void CreatePath_starts_one_step_along_and_ends_on_the_last_point()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(5, 10, 0);
        var c = new Vector3(10, 0, 0);
        var path = MathExtension.CreatePath(a, b, c, 25);
        Assert.Equal(25, path.Length);
        Assert.Equal(c, path[^1]);
        // t = 0.04 on the quadratic curve: 2(1-t)t·b + t²·c
        var expected = 2f * 0.96f * 0.04f * b + 0.04f * 0.04f * c;
        // The expected value has no term for `a`, because `a` is the origin and adds nothing.
        Assert.True(Vector3.Distance(expected, path[0]) < 1e-5f);
        // With two points the first has t = 0.5: half of b, (2.5, 5, 0), plus a quarter of c,
        // (2.5, 0, 0), gives (5, 5, 0).
        Assert.Equal(new Vector3(5, 5, 0), MathExtension.CreatePath(a, b, c, 2)[0]);
        Assert.Empty(MathExtension.CreatePath(a, b, c, 0));
    }

    [Fact]
    public void GetClosest_and_GetFarthest_keep_the_first_of_a_tie()
    {
        var left = At(-2);
        var right = At(2);
        var far = At(9);
        var list = new List<Marker> { left, right, far };
        Assert.Same(left, list.GetClosest(Vector3.Zero));
        // The same two markers in reverse order give the other answer, so it is list order that
        // settles a tie, not the position.
        Assert.Same(right, new[] { right, left }.GetClosest(Vector3.Zero));
        // Measured from x = 1.5 the distances are 3.5, 0.5 and 7.5, so there is no tie here.
        Assert.Same(right, list.GetClosest(At(1.5f).Transform));
        Assert.Same(left, new List<Marker> { left, right }.GetFarthest(Vector3.Zero));
        Assert.Same(far, list.GetFarthest(Vector3.Zero));
        Assert.Null(new List<Marker>().GetClosest(Vector3.Zero));
        // An element must be farther than zero to be chosen, so when everything stands on the
        // point itself the answer is null, as for an empty list.
        Assert.Null(new List<Marker> { At(0), At(0) }.GetFarthest(Vector3.Zero));
        left.Owner.Destroy();
        // The destruction is carried out during the step; the list still holds the reference to
        // `left` afterwards.
        rt.Step(0.1f);
        Assert.Same(right, list.GetClosest(Vector3.Zero)); // destroyed elements count as absent
        Assert.Equal(new Vector3(1, 1, 0), new[] { new Vector3(1, 1, 0), new Vector3(-1, 1, 0) }.GetClosest(Vector3.Zero));
        // Vectors have no null, so an empty array gives the zero vector, which a caller can't tell
        // from a real point at the origin.
        Assert.Equal(Vector3.Zero, Array.Empty<Vector3>().GetClosest(Vector3.One));
    }

    /// <summary>
    /// `edge` is exactly 3 away and is left out. `inside`, at 2.9, comes before `near`, at 1,
    /// because the result follows the list and isn't sorted by distance.
    /// </summary>
    [Fact]
    public void GetClosest_within_a_radius_is_strict_and_keeps_input_order()
    {
        var edge = At(3);
        var inside = At(0, 2.9f);
        var near = At(-1);
        var list = new List<Marker> { edge, inside, near };
        Assert.Equal(new[] { inside, near }, list.GetClosest(Vector3.Zero, 3f));
        // The matches come back separately; the list passed in keeps its three markers.
        Assert.Equal(3, list.Count);
    }

    /// <summary>
    /// Empty input gives the default of the element type and a single element is returned directly.
    /// Neither may use the generator, or the numbers drawn afterwards would shift.
    /// </summary>
    [Fact]
    public void GetRandom_draws_nothing_for_zero_or_one_element()
    {
        long draws = Rng.Draws;
        Assert.Equal(new Color(0, 0, 0, 0), new List<Color>().GetRandom());
        Assert.Equal(Vector3.Zero, new List<Vector3>().GetRandom());
        Assert.Null(Array.Empty<string>().GetRandom());
        Assert.Equal("only", new[] { "only" }.GetRandom());
        Assert.Equal(Color.white, new List<Color> { Color.white }.GetRandom());
        Assert.Equal(draws, Rng.Draws);

        var seen = new HashSet<int>();
        // The chance that 200 draws miss one of three values is about 3 × (2/3)^200, too small to
        // make the test flaky.
        for (int i = 0; i < 200; i++) seen.Add(new[] { 1, 2, 3 }.GetRandom());
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
        Assert.True(Rng.Draws > draws);
    }

    /// <summary>
    /// `ForEach` accepts a null array and a null action, while `RepeatArray` throws on a null
    /// array. Null elements are skipped but still counted: "d" is reported with index 2, not 1.
    /// </summary>
    [Fact]
    public void ForEach_and_RepeatArray_skip_nulls_quietly()
    {
        var visited = new List<string>();
        ((string?[]?)null).ForEach(s => visited.Add(s!));
        new[] { "a", null, "b" }.ForEach(null);
        new[] { "a", null, "b" }.ForEach(s => visited.Add(s!));
        new[] { "c", null, "d" }.RepeatArray((s, i) => visited.Add(s + i));
        Assert.Equal(new[] { "a", "b", "c0", "d2" }, visited);
        Assert.Throws<ArgumentNullException>(() => ((string[])null!).RepeatArray((_, _) => { }));
    }

    [Fact]
    public void Shuffle_returns_a_new_permutation_and_leaves_the_input()
    {
        var input = Enumerable.Range(0, 50).ToArray();
        var shuffled = input.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), input);
        Assert.Equal(input, shuffled.OrderBy(x => x));
        // Fifty elements make an unchanged order practically impossible, at 1 in 50 factorial. The
        // two-element list below comes back unchanged half the time, so only its contents are
        // compared.
        Assert.NotEqual(input, shuffled);
        Assert.Equal(new[] { 4, 5 }, new List<int> { 5, 4 }.Shuffle().OrderBy(x => x));
    }

    /// <summary>
    /// One argument is the largest distance from the origin; two are the smallest and the largest.
    /// The 1e-5 allows for float rounding at the rim.
    /// </summary>
    [Fact]
    public void Random_points_stay_within_their_radii()
    {
        for (int i = 0; i < 200; i++)
        {
            Assert.True(VectorExtension.RandomPoint(2f).Length() <= 2f + 1e-5f);
            float ring = VectorExtension.RandomPoint(1f, 3f).Length();
            Assert.InRange(ring, 1f - 1e-5f, 3f + 1e-5f);
        }
    }

    [Fact]
    public void Vector_edits_clamps_and_scale_about_a_pivot()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
        // A single number is the full width of the range, so 2 limits each component to between -1
        // and 1. The vector overload below takes its values as the limits themselves: x stops at 3
        // and y at -1.
        Assert.Equal(new Vector3(1, -1, 0.2f), new Vector3(3, -3, 0.2f).Clamp(2f));
        Assert.Equal(new Vector3(3, -1, 0.5f), new Vector3(4, -3, 0.5f).Clamp(new Vector3(3, 1, 1)));

        var o = SceneObject.Create("scaled");
        o.Transform.LocalPosition = new Vector3(4, 2, 0);
        VectorExtension.ScaleAround(o, new Vector3(2, 0, 0), new Vector3(2, 5, 5));
        // The offset from the pivot is (2, 2, 0) and doubles to (4, 4, 0), giving (6, 4, 0). The y
        // offset grows by the x factor of 2, not by the 5 given for y, though the scale itself
        // takes all three values.
        Assert.Equal(new Vector3(6, 4, 0), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 5, 5), o.Transform.LocalScale);
    }

    /// <summary>
    /// The amount is added to red, green and blue without a limit, so 0.9 becomes 1.15; alpha is
    /// left alone.
    /// </summary>
    [Fact]
    public void Colour_edits()
    {
        var c = new Color(0.5f, 0.9f, 0.1f, 0.4f);
        Assert.Equal(new Color(0.75f, 1.15f, 0.35f, 0.4f), c.ModifyColor(0.25f));
        Assert.Equal(new Color(0.5f, 0.9f, 0.1f, 1f), c.SetAlpha(1f));
    }

    [Fact]
    public void DestroyAllChildren_removes_them_at_the_end_of_the_frame()
    {
        var parent = SceneObject.Create("parent");
        var children = Enumerable.Range(0, 3).Select(i => SceneObject.Create("c" + i, parent.Transform)).ToList();
        parent.Transform.DestroyAllChildren();
        // Children in a live scene are still attached until the step, so code running later in the
        // same frame still counts them.
        Assert.Equal(3, parent.Transform.ChildCount);
        rt.Step(1 / 60f);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.False(c.IsAlive));
        Assert.True(parent.IsAlive);

        var template = SceneObject.CreateTemplate("template");
        SceneObject.CreateTemplate("part", template.Transform);
        // Templates lose their children at once: the count is 0 with no step in between.
        template.Transform.DestroyAllChildren();
        Assert.Equal(0, template.Transform.ChildCount);
    }
}
