/*
 * Tests how Singleton finds its one instance and how GlobalSceneInitializer brings a global object
 * into the game. An active component becomes the instance when it is created, and otherwise a
 * search of the scene finds it, inactive ones included. Both a found instance and a miss can be
 * remembered, so several tests change the scene between two reads to show that a stale answer is
 * dropped.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Foundation;

namespace MosaicCrew.Tests.Foundation;

public sealed class SingletonTests
{
    public sealed class SampleManager : Singleton<SampleManager>
    {
        /// <summary>
        /// Counts the Created calls, which tells a component that went through creation from one
        /// that only a search can have found.
        /// </summary>
        public int createdCount;
        protected override void Created()
        {
            base.Created();
            createdCount++;
        }
    }

    readonly Runtime rt;

    public SingletonTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("A", _ => { });
        // Scene B brings its own manager, so loading it swaps one instance for another.
        rt.Scenes.Register("B", _ => SceneObject.Create("b-manager").AddComponent<SampleManager>());
        rt.Scenes.LoadNow("A");
    }

    [Fact]
    public void A_template_kept_only_as_a_resource_is_never_returned()
    {
        var template = SceneObject.CreateTemplate("_Manager");
        template.AddComponent<SampleManager>();
        rt.Library.Register("_Manager", template);
        // The template carries the component and is registered, but it is not in the scene, so it
        // does not count as an instance.
        Assert.Null(SampleManager.instance);
    }

    [Fact]
    public void The_instance_created_last_wins()
    {
        var first = SceneObject.Create("one").AddComponent<SampleManager>();
        var second = SceneObject.Create("two").AddComponent<SampleManager>();
        Assert.Same(second, SampleManager.instance);
        Assert.NotSame(first, SampleManager.instance);
    }

    [Fact]
    public void Lookup_finds_an_inactive_scene_instance_and_a_destroyed_one_counts_as_absent()
    {
        var o = SceneObject.Create("hidden");
        o.SetActive(false);
        var m = o.AddComponent<SampleManager>(); // not created yet: only the lookup can find it
        Assert.Equal(0, m.createdCount);
        Assert.Same(m, SampleManager.instance);

        // The load takes effect in the Step that follows. It destroys m, which the lookup had just
        // returned, so the next read must pass over the dead object and find the manager from B.
        rt.Scenes.Load("B");
        rt.Step(0.1f);
        Assert.False(m.IsAlive);
        Assert.Equal("b-manager", SampleManager.instance!.Name);
    }

    [Fact]
    public void A_remembered_miss_is_forgotten_as_soon_as_a_component_is_added()
    {
        Assert.Null(SampleManager.instance);
        // The second read makes sure that the miss has been remembered before the component is
        // added.
        Assert.Null(SampleManager.instance);
        var o = SceneObject.Create("late");
        o.SetActive(false);
        var m = o.AddComponent<SampleManager>(); // inactive: only the search can find it
        Assert.Same(m, SampleManager.instance);
    }

    [Fact]
    public void Missing_global_resource_logs_one_clear_line_and_the_game_carries_on()
    {
        using var log = new LogCapture();
        GlobalSceneInitializer.OnBeforeSceneLoadRuntimeMethod();
        // Assert.Single fails on no matching line as well as on two, so the error must be logged
        // exactly once.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"_Global\""));
        rt.Step(0.1f);
    }

    [Fact]
    public void Global_copy_keeps_its_name_and_survives_scene_loads()
    {
        var template = SceneObject.CreateTemplate(GlobalSceneInitializer.GLOBAL_RESOURCE);
        template.AddComponent<SampleManager>();
        rt.Library.Register(GlobalSceneInitializer.GLOBAL_RESOURCE, template);
        GlobalSceneInitializer.OnBeforeSceneLoadRuntimeMethod();
        var manager = SampleManager.instance!;
        // The copy carries the resource's plain name with nothing added, and a count of 1 shows
        // that it was created once.
        Assert.Equal("_Global", manager.Name);
        Assert.Equal(1, manager.createdCount);

        // Loading a scene clears out ordinary objects, so surviving this depends on the copy being
        // in the persistent scene.
        rt.Scenes.Load("A");
        rt.Step(0.1f);
        Assert.True(manager.IsAlive);
        Assert.True(manager.Owner.Scene!.IsPersistent);
    }
}
