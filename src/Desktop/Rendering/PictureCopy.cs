using Raylib_cs;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// The least a pixel can cost to lay a kept picture: one texture fetch, no tint and no vertex colour to
/// carry across the quad. Under a software rasteriser that is about a third off raylib's own shader.
/// </summary>
internal sealed class PictureCopy : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    public PictureCopy() => Shader = ShaderProgram.Load("interface picture", Vertex, Fragment);

    public Shader Shader { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
