/*
 * Provides the navigation benchmarks with a seeded, repeatable obstacle field and random start and
 * target points on it; Build returns only the surface, so callers that step frames take
 * Runtime.Current afterwards.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Bench;

/// <summary>A 256 x 256 cell surface (64 x 64 units) strewn with random blocked boxes, the same for every run.</summary>
static class NavBenchScene
{
    public static NavSurface Build(int seed, int boxes)
    {
        var runtime = new Runtime();
        runtime.Scenes.Register("Bench", _ => { });
        runtime.Scenes.LoadNow("Bench");
        var surface = runtime.Scenes.ActiveScene.GetSystem<NavSurface>();
        surface.Configure(Vector3.Zero, new Vector2(64f, 64f), 0.25f);
        Rng.Seed(seed);
        // Each box takes five random draws, so reordering them changes every layout for a given
        // seed.
        for (int i = 0; i < boxes; i++)
        {
            var c = new Vector3(Rng.Range(-30f, 30f), 0f, Rng.Range(-30f, 30f));
            var size = new Vector3(Rng.Range(0.5f, 6f), 1f, Rng.Range(0.5f, 6f));
            surface.AddBlockedBox(c, size, Rng.Range(0f, 90f));
        }
        return surface;
    }

    public static Vector3 RandomWalkable(NavSurface surface)
    {
        // Draws until a point is walkable, so a fully blocked surface would loop forever.
        while (true)
        {
            var p = new Vector3(Rng.Range(-31.5f, 31.5f), 0f, Rng.Range(-31.5f, 31.5f));
            if (surface.IsWalkable(p)) return p;
        }
    }
}
