/*
 * Sets up the small world shared by the navigation tests and offers factories for agents,
 * obstacles and a wall with a gap. The constructor must load the scene before it asks the active
 * scene for its NavSurface. Tests then change the surface directly and advance time through Host.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Engine.Tests.Navigation;

/// <summary>A fresh runtime with one level scene whose surface is 20 x 20 units of 0.25 cells around the origin.</summary>
public sealed class NavScene
{
    public NavScene()
    {
        Runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        Runtime.Scenes.Register("Level", _ => { });
        Runtime.Scenes.LoadNow("Level");
        Host = new HeadlessHost(Runtime);
        Surface = Runtime.Scenes.ActiveScene.GetSystem<NavSurface>();
        Surface.Configure(Vector3.Zero, new Vector2(20f, 20f), 0.25f);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public NavSurface Surface { get; }

    public NavAgent Agent(Vector3 at, float speed = 3.5f, float stoppingDistance = 0f, string name = "worker")
    {
        var o = SceneObject.Create(name);
        // Placed before the component is added, so NavAgent is never attached at another position.
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.speed = speed;
        a.stoppingDistance = stoppingDistance;
        return a;
    }

    public NavObstacle Obstacle(Vector3 at, Vector3 size)
    {
        var o = SceneObject.Create("obstacle");
        o.Transform.Position = at;
        var ob = o.AddComponent<NavObstacle>();
        ob.size = size;
        // The size is set after the component is added, so a forced recarve brings the blocked
        // cells up to date without a host step.
        ob.Recarve(force: true);
        return ob;
    }

    /// <summary>A wall across the surface along x = 0, with a gap of the given width centred on z = 0.</summary>
    public void WallWithGap(float gap)
    {
        // Half the default surface depth, so the wall reaches both edges only at that size. A gap
        // of 1.5 gives two 9.25 pieces centred at z = -5.375 and 5.375, covering 0.75 to 10 on
        // either side.
        float half = 10f;
        float len = half - gap / 2f;
        Surface.AddBlockedBox(new Vector3(0f, 0f, -(gap / 2f + len / 2f)), new Vector3(0.5f, 1f, len));
        Surface.AddBlockedBox(new Vector3(0f, 0f, gap / 2f + len / 2f), new Vector3(0.5f, 1f, len));
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
