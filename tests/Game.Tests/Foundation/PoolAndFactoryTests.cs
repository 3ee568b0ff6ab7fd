/*
 * Covers object pooling, the factories that fill a pool and the helpers that place copies in a
 * scene. Member and MemberFactory stand in for pooled objects, so the Pool rules are tested
 * without a runtime; the other tests call Scene first because they create scene objects. The last
 * test joins the pieces: a pool filled from a template, a particle effect that finishes, and a
 * reset event that returns the member.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Foundation;
using MosaicCrew.Pooling;

namespace MosaicCrew.Tests.Foundation;

public sealed class PoolAndFactoryTests
{
    sealed class Member : IResettable
    {
        public readonly List<string> journal;
        public Member(List<string> journal) => this.journal = journal;
        /// <summary>
        /// Null until a test sets it, and a reset before then is not recorded.
        /// </summary>
        public Pool<Member>? pool;
        /// <summary>
        /// Notes whether the pool still counts this member as taken at the moment of its reset,
        /// which exposes the order of steps inside Release.
        /// </summary>
        public void OnReset() { if (pool != null) journal.Add($"reset, free={!pool.unavailable.Contains(this)}"); }
    }

    sealed class MemberFactory : IFactory<Member>
    {
        /// <summary>
        /// Shared by the members this factory makes, so their entries form one sequence.
        /// </summary>
        public readonly List<string> journal = new();
        public Member Create() => new(journal);
    }

    [Fact]
    public void Allocation_reuses_the_lowest_free_member_and_grows_when_all_are_out()
    {
        var pool = new Pool<Member>(new MemberFactory());
        var taken = Enumerable.Range(0, 5).Select(_ => pool.Allocate()).ToList();
        Assert.Equal(pool.members, taken);

        // All five members are out, so the pool has to make a sixth and append it to its list.
        var sixth = pool.Allocate();
        Assert.Equal(6, pool.members.Count);
        Assert.Same(pool.members[5], sixth);

        // Only index 2 is free now, so the next allocation must return that member instead of
        // growing the pool.
        pool.Release(pool.members[2]);
        Assert.Same(pool.members[2], pool.Allocate());
    }

    [Fact]
    public void Empty_pool_makes_its_first_member_on_demand_and_release_resets_before_freeing()
    {
        var factory = new MemberFactory();
        var pool = new Pool<Member>(factory, 0);
        Assert.Empty(pool.members);
        var m = pool.Allocate();
        m.pool = pool;
        pool.Release(m);
        // The entry says False because OnReset runs while the member is still in unavailable; it
        // becomes free only afterwards.
        Assert.Equal(new[] { "reset, free=False" }, factory.journal);
        Assert.DoesNotContain(m, pool.unavailable);
    }

    static Runtime Scene()
    {
        var rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("S", _ => { });
        rt.Scenes.LoadNow("S");
        return rt;
    }

    [Fact]
    public void Template_factory_clones_are_inactive_indexed_and_under_the_parent()
    {
        Scene();
        var template = SceneObject.CreateTemplate("Puff");
        template.AddComponent<ParticleEffect>();
        var parent = SceneObject.Create("holder").Transform;
        var factory = new TemplateFactory<ParticleEffect>(template, parent);

        var a = factory.Create();
        var b = factory.Create();
        Assert.Equal(new[] { "Puff0", "Puff1" }, new[] { a.Name, b.Name });
        Assert.False(a.Owner.ActiveSelf);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(2, factory.index);
        // A given prefix replaces the template's name, and numbering carries on from whatever
        // index is set.
        Assert.Equal("Bits3", new TemplateFactory<ParticleEffect>(template, "Bits", null) { index = 3 }.Create().Name);
    }

    [Fact]
    public void Localized_placement_turns_the_offset_with_the_parent()
    {
        Scene();
        var parent = SceneObject.Create("parent").Transform;
        parent.Position = new Vector3(2, 0, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var template = SceneObject.CreateTemplate("thing");

        var copy = SceneObjects.Instantiate(template, "copy", new Vector3(1, 0, 0), Vector3.Zero, parent, true);
        // The parent's turn of 90 degrees about y takes the offset (1, 0, 0) to (0, 0, -1); added
        // to the parent's (2, 0, 3) that gives (2, 0, 2).
        Assert.True(Vector3.Distance(new Vector3(2, 0, 2), copy.Transform.Position) < 1e-5f);
        Assert.Equal("copy", copy.Name);

        // With the last argument false the position is a world position, even though a parent is
        // given. With no name passed, the copy takes the template's.
        var plain = SceneObjects.Instantiate(template, new Vector3(1, 0, 0), Vector3.Zero, parent, false);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), plain.Transform.Position) < 1e-5f);
        Assert.Equal("thing", plain.Name);

        var built = SceneObjects.NewSceneObject("empty", new Vector3(1, 0, 0), Vector3.Zero, parent, true);
        Assert.Same(parent, built.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 2), built.Transform.Position) < 1e-5f);
    }

    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 0)]
    public void InstantiateUi_places_the_copy_among_its_siblings(int childIndex, int expectedIndex)
    {
        Scene();
        var panel = SceneObject.Create("panel");
        panel.AddComponent<MosaicCrew.Engine.UI.RectTransform>();
        SceneObject.Create("a", panel.Transform);
        SceneObject.Create("b", panel.Transform);
        var template = SceneObject.CreateTemplate("button");
        template.AddComponent<MosaicCrew.Engine.UI.RectTransform>();

        var rect = SceneObjects.InstantiateUi(template, "new", new Vector2(10, 20), new Vector2(300, 120), Vector3.Zero, panel.Transform, childIndex);
        Assert.Equal(expectedIndex, rect.Transform.GetSiblingIndex());
        Assert.Equal("new", rect.Name);
        Assert.Equal(new Vector2(10, 20), rect.anchoredPosition);
        Assert.Equal(new Vector2(300, 120), rect.sizeDelta);
    }

    [Fact]
    public void Finished_particle_effect_fires_its_reset_once_at_the_next_half_second_poll()
    {
        var rt = Scene();
        var template = SceneObject.CreateTemplate("Puff");
        var effect = template.AddComponent<ParticleEffect>();
        // Equal minimum and maximum fix each particle's lifetime at 0.2 s, so with 0.1 s of
        // emission the effect ends at a predictable time.
        effect.startLifetimeMin = effect.startLifetimeMax = 0.2f;
        effect.duration = 0.1f;
        template.AddComponent<ParticleSystemResettable>().particle = effect;
        template.SetActive(false);

        var pool = new Pool<ParticleSystemResettable>(new TemplateFactory<ParticleSystemResettable>(template), 1);
        var puff = pool.Allocate();
        puff.Owner.SetActive(true);
        int fired = 0;
        // The member is released from inside its own event, so Release has to work while the reset
        // is still being announced.
        puff.onReset += () => { fired++; pool.Release(puff); };
        puff.particle!.Play();

        for (int i = 0; i < 29; i++) rt.Step(1 / 60f); // up to the first poll the effect is still alive
        Assert.Equal(0, fired);
        // In total 91 frames, about 1.5 s, have run. That leaves room for more than one
        // half-second poll, so a count of 1 also shows that the reset does not fire again.
        for (int i = 0; i < 62; i++) rt.Step(1 / 60f);
        Assert.Equal(1, fired);
        Assert.False(puff.Owner.ActiveSelf);
        Assert.Empty(pool.unavailable);
    }
}
