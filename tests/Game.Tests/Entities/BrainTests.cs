/*
 * Drives EntityBrain through its life: loading, the half-second wait, nested changes, leaving
 * Merge, locking and bad names. Build makes a runtime with one scene and one walker, wires entity,
 * brain and state machine together, and fills the machine with states under the names given.
 * JournalState components write their calls into one shared list, so a test can check the order of
 * Enter, LogicUpdate and Exit. Time moves only through Host.Step, at 0.1 s a frame, and a test
 * must call LoadBrain itself before the brain does anything.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Entities;

namespace MosaicCrew.Tests.Entities;

public sealed class BrainTests
{
    /// <summary>A state that writes every call into a shared journal and may hop on inside Enter.</summary>
    sealed class JournalState : EntityState
    {
        /// <summary>
        /// Null after AddComponent; Build must hand over the rig's list before the brain can call
        /// any hook.
        /// </summary>
        public List<string>? journal;
        public string? hopTo;

        public override void Enter(EntityBrain brain)
        {
            journal!.Add("enter " + StateName());
            // The journal line comes first, so what the nested change writes follows this state's
            // own enter line.
            if (hopTo != null) brain.ChangeState(hopTo);
        }

        public override void LogicUpdate(EntityBrain brain) => journal!.Add("update " + StateName());
        public override void Exit(EntityBrain brain) => journal!.Add("exit " + StateName());
    }

    sealed class Rig
    {
        public required Runtime Runtime;
        public required HeadlessHost Host;
        public required Entity Entity;
        public required EntityBrain Brain;
        public required EntityStateMachine Machine;
        public readonly List<string> Journal = new();
        public readonly Dictionary<string, JournalState> States = new();
    }

    static Rig Build(string initState, params string[] names)
    {
        var rt = new Runtime();
        // Static, so it is not tied to this one runtime. It lets an exception thrown inside a hook
        // reach the test.
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("Brain", _ => { });
        rt.Scenes.LoadNow("Brain");
        var o = SceneObject.Create("Walker");
        var entity = o.AddComponent<Entity>();
        var brain = o.AddComponent<EntityBrain>();
        var machine = o.AddComponent<EntityStateMachine>();
        // The references run both ways and nothing here fills them in later, so they are set
        // before any test calls LoadBrain.
        entity.brain = brain;
        brain.entity = entity;
        brain.stateMachine = machine;
        brain.initStateMachine = initState;
        machine.brain = brain;
        var rig = new Rig { Runtime = rt, Host = new HeadlessHost(rt, 0.1f), Entity = entity, Brain = brain, Machine = machine };
        foreach (var name in names)
        {
            // Merge gets the real EntityMergeState, because the rule under test belongs to that
            // state. It writes no journal and is left out of States, so looking it up there would
            // throw.
            var state = name == EntityStateNames.MERGE ? null : o.AddComponent<JournalState>();
            if (state == null)
            {
                var merge = o.AddComponent<EntityMergeState>();
                merge.stateName = name;
                machine.entityStates.Add(merge);
                continue;
            }
            state.stateName = name;
            state.journal = rig.Journal;
            machine.entityStates.Add(state);
            // The indexer lets a repeated name through where Add would throw. The later state wins
            // here, while the machine's list holds both.
            rig.States[name] = state;
        }
        return rig;
    }

    [Fact]
    public void A_brain_never_loaded_has_no_state_and_its_frame_does_nothing()
    {
        var rig = Build("A", "A");
        // Ten frames are a full second, twice the start delay, so an empty state comes from the
        // missing LoadBrain and not from waiting.
        rig.Host.Step(10);
        Assert.Equal("", rig.Brain.CurrentState());
        Assert.Equal("", rig.Brain.PreviousState());
        Assert.Empty(rig.Journal);
    }

    [Fact]
    public void The_first_state_comes_half_a_second_after_loading_and_the_spawn_tag_covers_that_time()
    {
        var rig = Build("A", "A", "B");
        rig.Entity.idleSpot = new System.Numerics.Vector3(3, 0, 4);
        rig.Brain.LoadBrain();
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), rig.Brain.idleSpot);
        // Frames end at 0.1, 0.2, 0.3 and 0.4 s, all short of the half second.
        for (int frame = 0; frame < 4; frame++)
        {
            rig.Host.Step();
            Assert.Equal("", rig.Brain.CurrentState());
            Assert.True(rig.Entity.mergeLocker.Contains(EntityStateNames.SPAWN_TAG));
        }
        rig.Host.Step(); // t = 0.5
        Assert.Equal("A", rig.Brain.CurrentState());
        Assert.False(rig.Entity.mergeLocker.IsLocked());
        Assert.Equal(new[] { "enter A" }, rig.Journal);
        // The frame that enters a state does not update it: the journal held only "enter A", and
        // the first update comes one frame later.
        rig.Host.Step();
        Assert.Equal("update A", rig.Journal[^1]);
    }

    [Fact]
    public void A_state_set_during_the_half_second_is_kept_and_the_spawn_tag_still_goes()
    {
        var rig = Build("A", "A", "B");
        rig.Brain.LoadBrain();
        rig.Host.Step(2);
        rig.Brain.ChangeState("B");
        // Two frames before the change and five after reach 0.7 s, past the moment when the
        // initial state would have been entered. An empty previous state shows that A was not
        // entered before B.
        rig.Host.Step(5);
        Assert.Equal("B", rig.Brain.CurrentState());
        Assert.Equal("", rig.Brain.PreviousState());
        Assert.False(rig.Entity.mergeLocker.IsLocked());
    }

    [Fact]
    public void Changes_nest_inside_enter_and_a_change_to_the_current_state_runs_exit_then_enter()
    {
        var rig = Build("A", "A", "B", "C");
        // B's Enter moves on to C before the outer change to B has returned. The previous state
        // must then read B, from the inner change, and not A from the outer one.
        rig.States["B"].hopTo = "C";
        rig.Brain.LoadBrain();
        rig.Host.Step(5);
        rig.Journal.Clear();
        rig.Brain.ChangeState("B");
        Assert.Equal(new[] { "exit A", "enter B", "exit B", "enter C" }, rig.Journal);
        Assert.Equal("C", rig.Brain.CurrentState());
        Assert.Equal("B", rig.Brain.PreviousState());
        rig.Journal.Clear();
        rig.Brain.ChangeState("C");
        Assert.Equal(new[] { "exit C", "enter C" }, rig.Journal);
        Assert.Equal("C", rig.Brain.PreviousState());
    }

    [Fact]
    public void Merge_cannot_be_left_through_the_brain()
    {
        var rig = Build("A", "A", EntityStateNames.MERGE);
        rig.Brain.LoadBrain();
        rig.Host.Step(5);
        rig.Brain.ChangeState(EntityStateNames.MERGE);
        using var log = new LogCapture();
        // Idle is not registered in this rig, so the state would stay Merge for an unknown name
        // too. The exact message shows that Merge itself refused.
        rig.Brain.ChangeState(EntityStateNames.IDLE);
        Assert.Equal(EntityStateNames.MERGE, rig.Brain.CurrentState());
        Assert.Contains("Trying to override Merge by Idle!", log.Messages);
    }

    [Fact]
    public void A_locked_brain_keeps_its_state_but_does_not_run_it()
    {
        var rig = Build("A", "A", "B");
        rig.Brain.LoadBrain();
        rig.Host.Step(5);
        rig.Brain.brainLocker.AddTag(EntityStateNames.CANNON_TAG);
        rig.Journal.Clear();
        rig.Host.Step(3);
        Assert.Empty(rig.Journal);
        rig.Brain.ChangeState("B"); // outside changes still apply while paused
        Assert.Equal("B", rig.Brain.CurrentState());
        rig.Brain.brainLocker.RemoveTag(EntityStateNames.CANNON_TAG);
        // The change made under the lock has already run B's Enter, so the first free frame goes
        // straight to its update.
        rig.Host.Step();
        Assert.Equal("update B", rig.Journal[^1]);
    }

    [Fact]
    public void Unknown_and_duplicate_state_names_are_reported_and_change_nothing()
    {
        var rig = Build("A", "A", "A", "B");
        // Opened after Build and before LoadBrain: the duplicate is reported during loading or the
        // five frames after it, not when the list is filled.
        using var log = new LogCapture();
        rig.Brain.LoadBrain();
        rig.Host.Step(5);
        Assert.Contains(log.Messages, m => m.Contains("two states named \"A\""));
        rig.Brain.ChangeState("Nowhere");
        Assert.Equal("A", rig.Brain.CurrentState());
        Assert.Contains(log.Messages, m => m.Contains("no state named \"Nowhere\""));
        // The name exists but its state is a JournalState, so asking for another type gives null
        // instead of a failed cast.
        Assert.Null(rig.Brain.GetState<EntityMoveState>("A"));
        Assert.NotNull(rig.Brain.GetState<EntityState>("B"));
    }
}
