namespace MosaicCrew.Desktop.Rendering;

/// <summary>GLSL 330 sources. Instance data rides in its own buffer at attribute locations 10 to 15.</summary>
internal static class ShaderSources
{
    // The model matrix arrives in System.Numerics memory order (rows), which GLSL reads as columns:
    // instanceModel * v is then exactly v * M. Varyings cost per pixel on a software rasteriser, so each
    // program carries only what it uses: colour is flat, texture coordinates only when textured.
    const string VertexBody = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceUv;
        uniform mat4 viewProj;
        flat out vec4 fragColor;
        #ifdef LIT
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        out vec3 fragLight;
        #endif
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        #ifdef SHADOW
        out vec2 fragLocal;
        #endif
        void main()
        {
            // The matrix's spare row holds the inverse squared axis lengths (set on the CPU), not a projection.
            mat3 m = mat3(instanceModel);
            vec3 world = m * vertexPosition + instanceModel[3].xyz;
        #ifdef LIT
            // Inverse transpose of rotation x scale without an inverse. Lit per vertex: the shapes are
            // flat-faced or smooth and matte, and a software rasteriser pays for every per-pixel step.
            vec3 n = normalize(m * (vertexNormal * vec3(instanceModel[0].w, instanceModel[1].w, instanceModel[2].w)));
            float diffuse = max(dot(n, -lightDir), 0.0);
            fragLight = mix(groundColor, skyColor, n.y * 0.5 + 0.5) + lightColor * diffuse;
        #endif
        #ifdef TEXTURED
            fragUv = vertexTexCoord * instanceUv.zw + instanceUv.xy;
        #endif
        #ifdef SHADOW
            fragLocal = vertexPosition.xz;
        #endif
            fragColor = instanceColor;
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    const string LitBody = """
        flat in vec4 fragColor;
        #ifdef LIT
        in vec3 fragLight;
        #endif
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragUv);
        #endif
        #ifdef LIT
            base.rgb *= fragLight;
        #endif
            finalColor = base;
        }
        """;

    /// <summary>A soft round shadow over the unit plane: dark in the middle, nothing at the rim.</summary>
    const string ShadowBody = """
        flat in vec4 fragColor;
        in vec2 fragLocal;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragLocal) * 2.0;
            float a = 1.0 - smoothstep(0.2, 1.0, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    static string Header(bool lit, bool textured, bool shadow) =>
        "#version 330\n" + (lit ? "#define LIT\n" : "") + (textured ? "#define TEXTURED\n" : "") + (shadow ? "#define SHADOW\n" : "");

    public static string MeshVertex(bool lit, bool textured) => Header(lit, textured, false) + VertexBody;
    public static string MeshFragment(bool lit, bool textured) => Header(lit, textured, false) + LitBody;
    public static string ShadowVertex => Header(false, false, true) + VertexBody;
    public static string ShadowFragment => Header(false, false, true) + ShadowBody;
}
