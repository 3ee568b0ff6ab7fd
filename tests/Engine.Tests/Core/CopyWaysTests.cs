/*
 * Fills one behaviour with fields of many kinds, copies it once by reflection and once by the
 * compiled routine, and holds both results to the same assertions. The two calls share a hand-made
 * map from originals to their copies, which stands for the part of the template already
 * duplicated. A reference found in the map must be swapped, one missing from it shared, a
 * collection cloned, and some fields left as the constructor made them. A new kind of field needs
 * a member here, a value in the source and an assertion in the loop.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tests.Core;

/// <summary>A type's first copies go through reflection and later ones through a compiled routine: both must make the same copy.</summary>
public sealed class CopyWaysTests
{
    sealed class Shared { }

    public class EveryKind : Behaviour
    {
        public Probe? inside, outside;
        public SceneObject? obj;
        public Transform? transform;
        public object? anything, boxed;
        public IComparable? comparable;
        public Probe?[]? team;
        public int[]? numbers;
        public Vector3[]? points;
        public object?[]? mixed;
        public List<Probe?>? friends;
        public List<string>? names;
        public List<Vector3>? path;
        /// <summary>
        /// This array and the list after it stay null in the source, to show that a null collection
        /// is copied as null and not as an empty one.
        /// </summary>
        public int[]? none;
        public List<Probe>? nobody;
        public Vector3 point;
        public Color color;
        public string text = "";
        internal object? record;
        public readonly List<int> owned = new();
        /// <summary>
        /// The attribute keeps this field out of the copy: the source holds 5 and the copies must
        /// still show 0.
        /// </summary>
        [RuntimeState] public int counter;
        public Action? callback;
    }

    public sealed class Derived : EveryKind
    {
        /// <summary>
        /// A private field declared below the base class, so the copy has to cover both levels of
        /// the hierarchy and non-public fields. The property lets the test reach it.
        /// </summary>
        Probe? hidden;
        public Probe? Hidden { get => hidden; set => hidden = value; }
    }

    [Fact]
    public void Reflection_and_the_compiled_routine_remap_share_and_clone_alike()
    {
        // Objects and templates belong to the current runtime, so one has to exist before the
        // first template is made.
        _ = new Runtime();
        var outside = SceneObject.CreateTemplate("outside").AddComponent<Probe>();
        var root = SceneObject.CreateTemplate("root");
        var child = SceneObject.CreateTemplate("child", root.Transform);
        var inner = child.AddComponent<Probe>();
        var record = new Shared();
        var k = root.AddComponent<Derived>();
        k.inside = inner; k.outside = outside; k.obj = child; k.transform = child.Transform;
        k.anything = child.Transform; k.boxed = 42; k.comparable = "text";
        k.team = new Probe?[] { inner, outside, null }; k.numbers = new[] { 1, 2, 3 }; k.points = new[] { Vector3.One };
        k.mixed = new object?[] { inner, "x", 7 };
        k.friends = new List<Probe?> { outside, inner }; k.names = new List<string> { "a", "b" }; k.path = new List<Vector3> { Vector3.UnitX };
        k.point = new Vector3(1, 2, 3); k.color = new Color(0.1f, 0.2f, 0.3f, 0.4f); k.text = "hello"; k.record = record;
        k.owned.Add(9); k.counter = 5; k.callback = () => { }; k.Hidden = inner; k.Enabled = false;

        // The outside probe is left out of the map on purpose: that absence is what makes the
        // copier share it.
        var map = new TemplateCopier.Map();
        var childCopy = SceneObject.CreateDetachedCopy("child", true);
        // Attached to no object. It serves purely as an identity that the remapped references can
        // be compared with.
        var innerCopy = new Probe();
        map.pairs[child] = childCopy;
        map.pairs[child.Transform] = childCopy.Transform;
        map.pairs[inner] = innerCopy;

        // Both targets come from the constructor, so each already has its own empty owned list and
        // a zero counter, which the copy must leave alone.
        var byReflection = new Derived();
        var compiled = new Derived();
        TemplateCopier.CopyFieldsUncompiled(k, byReflection, map);
        TemplateCopier.CopyFieldsCompiled(k, compiled, map);

        foreach (var c in new[] { byReflection, compiled })
        {
            Assert.Same(innerCopy, c.inside);
            Assert.Same(outside, c.outside);
            Assert.Same(childCopy, c.obj);
            Assert.Same(childCopy.Transform, c.transform);
            Assert.Same(childCopy.Transform, c.anything);
            // Same, not Equal: the copy must hold the very same box, not a new one with an equal
            // number.
            Assert.Same(k.boxed, c.boxed);
            Assert.Same(k.comparable, c.comparable);
            Assert.Equal(new[] { innerCopy, outside, null }, c.team);
            Assert.Equal(new[] { innerCopy, "x", (object)7 }, c.mixed);
            Assert.Equal(new List<Probe?> { outside, innerCopy }, c.friends);
            Assert.Equal(k.numbers, c.numbers);
            Assert.Equal(k.points, c.points);
            Assert.Equal(k.names, c.names);
            Assert.Equal(k.path, c.path);
            // The checks above compare contents; this one shows that the containers are separate,
            // so changing a copy's list cannot alter the template's.
            foreach (var (mine, theirs) in new (object?, object?)[] { (c.team, k.team), (c.numbers, k.numbers), (c.points, k.points), (c.mixed, k.mixed), (c.friends, k.friends), (c.names, k.names), (c.path, k.path) })
                Assert.NotSame(theirs, mine);
            // IsType demands the exact run-time type, so a clone built as object[] would fail
            // here.
            Assert.IsType<Probe?[]>(c.team);
            Assert.Null(c.none);
            Assert.Null(c.nobody);
            Assert.Equal(k.point, c.point);
            Assert.Equal(k.color, c.color);
            Assert.Equal("hello", c.text);
            Assert.Same(record, c.record);
            Assert.Same(innerCopy, c.Hidden);
            // Enabled is inherited from Behaviour and was switched off in the source, so state of
            // the engine's base class has to travel too.
            Assert.False(c.Enabled);
            Assert.Empty(c.owned);
            Assert.Equal(0, c.counter);
            Assert.Null(c.callback);
        }
    }
}
