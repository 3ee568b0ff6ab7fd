/*
 * Compiles one shader variant and keeps its uniform locations. Bind enables the program and sends
 * the frame's camera and light, leaving it bound so that GpuMesh.Draw can follow with the slots in
 * Copies.
 */
using System.Numerics;
using Raylib_cs;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>One variant of the instanced mesh shader (lit or not, textured or not, flat-lit or not) and its uniforms.</summary>
internal sealed unsafe class MeshProgram : IDisposable
{
    readonly Shader shader;
    readonly int viewProj, lightDir, lightColor, sky, ground;

    public CopySlots Copies { get; }

    public MeshProgram(bool lit, bool textured, bool flat)
    {
        string name = (lit ? "lit" : "unlit") + (textured ? " textured" : "") + (flat ? " flat" : "") + " mesh";
        shader = ShaderProgram.Load(name, ShaderSources.MeshVertex(lit, textured, flat), ShaderSources.MeshFragment(lit, textured, flat));
        viewProj = Raylib.GetShaderLocation(shader, "viewProj");
        // Unlit variants keep -1 for the light uniforms, which Bind takes as the sign to skip
        // them.
        lightDir = lit ? Raylib.GetShaderLocation(shader, "lightDir") : -1;
        lightColor = lit ? Raylib.GetShaderLocation(shader, "lightColor") : -1;
        sky = lit ? Raylib.GetShaderLocation(shader, "skyColor") : -1;
        ground = lit ? Raylib.GetShaderLocation(shader, "groundColor") : -1;
        Copies = CopySlots.Of(shader);
    }

    public void Bind(in Matrix4x4 engineViewProj, in Lighting light)
    {
        Rlgl.EnableShader(shader.Id);
        // The engine's matrix is transposed into raylib's layout on the way.
        Rlgl.SetUniformMatrix(viewProj, RlMatrix.FromEngine(engineViewProj));
        if (lightDir < 0) return;
        // A local copy has a fixed address, so its fields can be passed by pointer without pinning
        // the in parameter.
        var l = light;
        Rlgl.SetUniform(lightDir, &l.direction, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(lightColor, &l.color, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(sky, &l.sky, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(ground, &l.ground, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}

/// <summary>The frame's light as the shaders take it.</summary>
internal struct Lighting
{
    /// <summary>
    /// Bind passes each field's address as a Vec3, so each must remain three consecutive floats.
    /// </summary>
    public Vector3 direction, color, sky, ground;
}
