/*
 * Draws the same N cubes in two ways within one window, so that the engine's renderer can be
 * compared with a near-minimal raylib loop. Setup opens the window, then prepares the engine scene
 * and a mesh, material and transform array for the bare loop. The two benchmark methods only read
 * that state, and nothing steps the runtime, so each call repeats the same frame. Cleanup must
 * come last, as it releases what both sides draw with.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MosaicCrew.Desktop.Rendering;
using MosaicCrew.Engine.Core;
using Raylib_cs;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Bench.Render;

/// <summary>
/// One frame of N lit cubes at 540 x 960: our scene gathered and drawn by our renderer, against a bare
/// raylib loop that draws the same cubes with one DrawMeshInstanced call and a minimal lit shader.
/// </summary>
[InProcess]
[MemoryDiagnoser]
[WarmupCount(5)]
[IterationCount(15)]
public unsafe class RenderCubesBenchmark
{
    const string BareVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The factor runs from 0.45 for faces turned away from the light up to 1.2 for faces square to
    /// it; a cube's top has d of about 0.81, so its colour is scaled by about 1.06.
    /// </summary>
    const string BareFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(fragNormal), normalize(vec3(0.4, 1.0, -0.6))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.75 * d), 1.0);
        }
        """;

    [Params(1_000, 4_000, 16_000)]
    public int N;

    Runtime runtime = null!;
    SceneRenderer renderer = null!;
    TextureCache textures = null!;
    FontAtlases fonts = null!;
    Raylib_cs.Mesh bareMesh;
    Raylib_cs.Material bareMaterial;
    Matrix4x4[] bareTransforms = null!;
    Camera3D bareCamera;

    [GlobalSetup]
    public void Setup()
    {
        // The window comes first because loading meshes and shaders needs its GL context.
        BenchWindow.Open();
        runtime = CubeScene.Build(N);
        textures = new TextureCache(AppContext.BaseDirectory);
        fonts = new FontAtlases(AppContext.BaseDirectory);
        renderer = new SceneRenderer(textures, fonts);

        bareMesh = Raylib.GenMeshCube(1, 1, 1);
        var shader = Raylib.LoadShaderFromMemory(BareVertex, BareFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The bare instancing shader did not compile.");
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // DrawMeshInstanced sends the per-instance matrices to the attribute whose location is in
        // this slot, so it holds an attribute location here, not a uniform's.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        bareMaterial = Raylib.LoadMaterialDefault();
        bareMaterial.Shader = shader;
        bareMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0xE8, 0x48, 0x55, 0xFF);
        bareTransforms = new Matrix4x4[N];
        // Raylib's own matrix order: translation in M14, M24, M34.
        for (int i = 0; i < N; i++) bareTransforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(CubeScene.Position(i, N)));
        var (pos, target) = CubeScene.CameraPose(N);
        bareCamera = new Camera3D(pos, target, Axes.Up, 60f, CameraProjection.Perspective);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0x9F, 0xD3, 0xEE, 0xFF));
        Raylib.BeginMode3D(bareCamera);
        Raylib.DrawMeshInstanced(bareMesh, bareMaterial, bareTransforms, N);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void OurSceneAndRenderer()
    {
        Raylib.BeginDrawing();
        renderer.Draw(runtime, BenchWindow.Width, BenchWindow.Height);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // GPU resources go while the GL context still exists, and the renderer goes before the
        // caches it was built on.
        renderer.Dispose();
        fonts.Dispose();
        textures.Dispose();
        // Also unloads the custom shader held by the material, so the shader needs no unload of
        // its own.
        Raylib.UnloadMaterial(bareMaterial);
        Raylib.UnloadMesh(bareMesh);
        BenchWindow.Close();
    }
}
