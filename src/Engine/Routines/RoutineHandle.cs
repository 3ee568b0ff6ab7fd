namespace MosaicCrew.Engine.Routines;

/// <summary>Names one started routine; stays safe after the routine ended and its slot was reused.</summary>
public readonly struct RoutineHandle
{
    internal readonly Routine? routine;
    internal readonly int generation;

    internal RoutineHandle(Routine routine)
    {
        this.routine = routine;
        generation = routine.Generation;
    }

    public bool IsRunning => routine != null && routine.Generation == generation && routine.Running;
    public bool IsValid => routine != null;
}
