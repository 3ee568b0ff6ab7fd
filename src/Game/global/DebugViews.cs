using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Entities;
using MosaicCrew.Obstacles;

namespace MosaicCrew.Global;

/// <summary>The designers' debug views the host toggles: the navigation picture and the workers' state labels.</summary>
public static class DebugViews
{
    static readonly List<EntityLocomotionDebug> locomotion = new();
    static readonly List<ObstacleController> obstacles = new();

    public static bool StateLabels
    {
        get => EntityStateDebugger.ShowLabels;
        set => EntityStateDebugger.ShowLabels = value;
    }

    /// <summary>Refills <paramref name="view"/> with the level's walkable grid, blocked cells, paths and obstacle routes.</summary>
    public static void FillNavigation(Runtime runtime, NavDebugView view)
    {
        view.Clear();
        var scenes = runtime.Scenes.Loaded;
        if (scenes.Count == 0) return;
        var surface = scenes[^1].FindSystem<NavSurface>();
        if (surface == null) return;
        surface.FillDebugView(view);
        locomotion.Clear();
        runtime.FindAll(locomotion);
        foreach (var l in locomotion) if (l.Owner.ActiveInHierarchy) l.AppendTo(view);
        obstacles.Clear();
        runtime.FindAll(obstacles);
        foreach (var o in obstacles) if (o.Owner.ActiveInHierarchy) o.AppendTo(view);
        locomotion.Clear();
        obstacles.Clear();
    }
}
