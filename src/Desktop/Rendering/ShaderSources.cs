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

    const string ResolveVertex = """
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

    /// <summary>
    /// Smooths the drawn world's stair-stepped edges in one pass: where the brightness of the four corners
    /// around a pixel differs enough, the edge's direction follows from that difference and the pixel is
    /// blended along it (never across). Flat areas leave after one fetch and four corner fetches.
    /// </summary>
    const string ResolveFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 weights = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec3 centre = texture(texture0, fragTexCoord).rgb;
            // Half a texel off each corner: the bilinear fetch averages the 2 x 2 pixels there.
            float nw = dot(texture(texture0, fragTexCoord + vec2(-0.5, -0.5) * texel).rgb, weights);
            float ne = dot(texture(texture0, fragTexCoord + vec2(0.5, -0.5) * texel).rgb, weights);
            float sw = dot(texture(texture0, fragTexCoord + vec2(-0.5, 0.5) * texel).rgb, weights);
            float se = dot(texture(texture0, fragTexCoord + vec2(0.5, 0.5) * texel).rgb, weights);
            float m = dot(centre, weights);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.03, hi * 0.0625))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }
            // Across the edge the brightness changes most; along it, least.
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float damp = max((nw + ne + sw + se) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + damp);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 near = 0.5 * (texture(texture0, fragTexCoord - dir * (1.0 / 6.0)).rgb
                             + texture(texture0, fragTexCoord + dir * (1.0 / 6.0)).rgb);
            vec3 far = near * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                                          + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            // The wider blend may have reached past a neighbouring edge: then keep the narrow one.
            float f = dot(far, weights);
            finalColor = vec4((f < lo || f > hi) ? near : far, 1.0);
        }
        """;

    static string Header(bool lit, bool textured, bool shadow) =>
        "#version 330\n" + (lit ? "#define LIT\n" : "") + (textured ? "#define TEXTURED\n" : "") + (shadow ? "#define SHADOW\n" : "");

    public static string MeshVertex(bool lit, bool textured) => Header(lit, textured, false) + VertexBody;
    public static string MeshFragment(bool lit, bool textured) => Header(lit, textured, false) + LitBody;
    public static string ShadowVertex => Header(false, false, true) + VertexBody;
    public static string ShadowFragment => Header(false, false, true) + ShadowBody;
    public static string EdgeResolveVertex => ResolveVertex;
    public static string EdgeResolveFragment => ResolveFragment;
}
