using MosaicCrew.Engine.Diagnostics;
using Raylib_cs;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>Loads a shader and checks it: a shader that fails to compile only warns and yields id 0.</summary>
internal static class ShaderProgram
{
    public static Shader Load(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new GraphicsUnavailableException($"The {name} shader did not compile on this GPU driver (OpenGL 3.3 with GLSL 330 is needed).");
        return shader;
    }

    public static int Uniform(Shader shader, string name)
    {
        int loc = Raylib.GetShaderLocation(shader, name);
        if (loc < 0) Log.Warning($"Shader uniform '{name}' is not used by the driver's compiled shader.");
        return loc;
    }
}

/// <summary>The window opened but cannot draw what the game needs.</summary>
public sealed class GraphicsUnavailableException(string message) : Exception(message);
