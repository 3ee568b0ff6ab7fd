/*
 * Holds an entity's states by name and moves it from one to the next. Initialize has to run first,
 * with brain and its entity set: it indexes the listed states and schedules the starting one.
 * UpdateState then runs whichever state is current, and that state's logic can ask for the next by
 * name through ChangeState.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Foundation;

namespace MosaicCrew.Entities;

/// <summary>Named states of one entity; the current one runs once per frame through the brain.</summary>
public sealed class EntityStateMachine : Behaviour
{
    /// <summary>How long a freshly started entity stands still and cannot be merged.</summary>
    public const float SPAWN_DELAY = 0.5f;

    public EntityBrain? brain;
    public List<EntityState> entityStates = new();

    [RuntimeState] EntityState? currentState;
    [RuntimeState] EntityState? previousState;
    [RuntimeState] Dictionary<string, EntityState>? states;

    /// <summary>Raised as each state becomes current, before its Enter runs (tools and tests follow the sequence).</summary>
    public event Action<EntityState>? StateChanged;

    public void Initialize(string stateName)
    {
        states = new Dictionary<string, EntityState>(entityStates.Count);
        for (int i = 0; i < entityStates.Count; i++) RegisterState(entityStates[i]);
        var mergeLocker = brain!.entity!.mergeLocker;
        mergeLocker.AddTag(EntityStateNames.SPAWN_TAG);
        // Until this fires no state need be current, and UpdateState does nothing. A state entered
        // meanwhile through ChangeState is kept, because the starting one is entered only when
        // none is current.
        StartRoutine(Invoker.WaitAndInvoke(() =>
        {
            if (currentState == null) ChangeState(stateName);
            mergeLocker.RemoveTag(EntityStateNames.SPAWN_TAG);
        }, SPAWN_DELAY));
    }

    public void UpdateState() => currentState?.LogicUpdate(brain!);

    public void ChangeState(string stateName)
    {
        var next = GetState(stateName);
        if (next == null)
        {
            Log.Error($"'{Owner.Name}' has no state named \"{stateName}\": the change is ignored. Give one of its state components that name.");
            return;
        }
        if (currentState != null)
        {
            previousState = currentState;
            currentState.Exit(brain!);
        }
        // Set before Enter, since an Enter may itself call ChangeState, as the build state does
        // when it has no piece to throw. The nested call then exits this state, and its choice
        // stands.
        currentState = next;
        StateChanged?.Invoke(next);
        next.Enter(brain!);
    }

    /// <summary>
    /// Null for an unknown name, and for every name before Initialize has built the table.
    /// </summary>
    public EntityState? GetState(string stateName) =>
        states != null && states.TryGetValue(stateName, out var state) ? state : null;

    public T? GetState<T>(string stateName) where T : EntityState => GetState(stateName) as T;

    public string CurrentState() => currentState?.StateName() ?? "";

    public string PreviousState() => previousState?.StateName() ?? "";

    void RegisterState(EntityState state)
    {
        if (!states!.TryAdd(state.StateName(), state))
            Log.Error($"'{Owner.Name}' has two states named \"{state.StateName()}\": the second ({state.GetType().Name}) is ignored. Give every state component its own name.");
    }
}
