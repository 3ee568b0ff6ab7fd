/*
 * Lays out a square grid of cubes and the camera above it, and builds an engine scene from them.
 * Build boots a Runtime whose scene uses Position and CameraPose; the bare raylib loop calls those
 * two directly, so a change to either moves both sides alike.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Bench.Render;

/// <summary>N identical lit cubes on a square grid under a camera that sees them all; shared by both sides.</summary>
public static class CubeScene
{
    public static float Spacing => 1.2f;

    /// <summary>
    /// Rounds up so that all n fit: 1,000 cubes give side 32, leaving 24 of the 1,024 cells empty.
    /// </summary>
    public static int Side(int n) => (int)MathF.Ceiling(MathF.Sqrt(n));

    public static Vector3 Position(int i, int n)
    {
        // Fills row by row, centred on the origin: for n = 1,000, half is 18.6 and cube 33 lands
        // at x = z = -17.4.
        int side = Side(n);
        float half = (side - 1) * Spacing * 0.5f;
        return new Vector3(i % side * Spacing - half, 0.5f, i / side * Spacing - half);
    }

    public static (Vector3 position, Vector3 target) CameraPose(int n)
    {
        float extent = Side(n) * Spacing;
        return (new Vector3(0, extent * 1.25f, -extent * 0.9f), Vector3.Zero);
    }

    public static Runtime Build(int n)
    {
        var rt = new Runtime();
        rt.Input.ScreenWidth = BenchWindow.Width;
        rt.Input.ScreenHeight = BenchWindow.Height;
        rt.Scenes.Register("Cubes", _ =>
        {
            var (pos, target) = CameraPose(n);
            var cam = SceneObject.Create("Camera");
            cam.Transform.Position = pos;
            cam.Transform.LookAt(target);
            cam.AddComponent<Camera>().farClipPlane = 2000f;
            SceneObject.Create("Sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(50, -30, 0);
            var material = new Material(Color.FromBytes(0xE8, 0x48, 0x55));
            for (int i = 0; i < n; i++) ShapeParts.Create("Cube", PrimitiveType.Cube, material).Transform.Position = Position(i, n);
        });
        rt.Boot("Cubes");
        return rt;
    }
}
