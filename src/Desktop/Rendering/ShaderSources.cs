namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. The copies' data (model matrix, colour, texture transform: six texels a copy) is read
/// from a float texture, a row of copies per instance (see <see cref="GpuMesh"/>).
/// </summary>
internal static class ShaderSources
{
    // The model matrix arrives in System.Numerics memory order (rows), which GLSL reads as columns:
    // instanceModel * v is then exactly v * M. A software rasteriser sets up every varying of every triangle
    // on the calling thread, so each program carries only what it uses: the lit colour in one vec4 (flat
    // where nothing varies over a triangle: unlit, or a flat-faced mesh whose last corner carries the
    // face's light), texture coordinates only when textured.
    const string VertexBody = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        uniform sampler2D copies;
        // The row of the first instance drawn, and 1 / the vertices of one copy in the mesh.
        uniform int firstRow;
        uniform float copyPerVertex;
        uniform mat4 viewProj;
        #if defined(LIT) && !defined(FLAT)
        out vec4 fragColor;
        #else
        flat out vec4 fragColor;
        #endif
        #ifdef LIT
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        #endif
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        #ifdef SHADOW
        out vec2 fragLocal;
        #endif
        void main()
        {
            // The mesh holds a row's copies one after another, so the vertex's number says which copy it is.
            int row = gl_InstanceID + firstRow;
            int x = int((float(gl_VertexID) + 0.5) * copyPerVertex) * 6;
            mat4 instanceModel = mat4(texelFetch(copies, ivec2(x, row), 0), texelFetch(copies, ivec2(x + 1, row), 0),
                texelFetch(copies, ivec2(x + 2, row), 0), texelFetch(copies, ivec2(x + 3, row), 0));
            vec4 instanceColor = texelFetch(copies, ivec2(x + 4, row), 0);
            // The matrix's spare row holds the inverse squared axis lengths (set on the CPU), not a projection.
            mat3 m = mat3(instanceModel);
            vec3 world = m * vertexPosition + instanceModel[3].xyz;
        #ifdef LIT
            // Inverse transpose of rotation x scale without an inverse. Lit per vertex: the shapes are
            // flat-faced or smooth and matte, and a software rasteriser pays for every per-pixel step.
            vec3 n = normalize(m * (vertexNormal * vec3(instanceModel[0].w, instanceModel[1].w, instanceModel[2].w)));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 light = mix(groundColor, skyColor, n.y * 0.5 + 0.5) + lightColor * diffuse;
            fragColor = vec4(instanceColor.rgb * light, instanceColor.a);
        #else
            fragColor = instanceColor;
        #endif
        #ifdef TEXTURED
            vec4 instanceUv = texelFetch(copies, ivec2(x + 5, row), 0);
            fragUv = vertexTexCoord * instanceUv.zw + instanceUv.xy;
        #endif
        #ifdef SHADOW
            fragLocal = vertexPosition.xz;
        #endif
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    const string LitBody = """
        #if defined(LIT) && !defined(FLAT)
        in vec4 fragColor;
        #else
        flat in vec4 fragColor;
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

    // The picture is laid 1:1 on the screen, so the pixel's own position is its texel: no coordinates to pass on.
    const string ResolveVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Smooths the drawn world's stair-stepped edges in one pass. The pixel and its four neighbours are read as
    /// they are (the cheapest fetch there is); where their brightness differs enough, the edge runs at right
    /// angles to the steepest change and the pixel is blended along it, never across: with the two neighbours
    /// lying along it, and with two filtered fetches a few pixels further along, unless those reach past
    /// another edge. A straight edge stays crisp, its steps are softened; elsewhere the pixel passes untouched.
    /// A software rasteriser runs both sides of a branch, so every fetch here is paid on every pixel: keep them few.
    /// </summary>
    const string ResolveFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 weights = vec3(0.299, 0.587, 0.114);
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 centre = texelFetch(texture0, p, 0).rgb;
            vec3 up = texelFetch(texture0, ivec2(p.x, min(p.y + 1, last.y)), 0).rgb;
            vec3 down = texelFetch(texture0, ivec2(p.x, max(p.y - 1, 0)), 0).rgb;
            vec3 right = texelFetch(texture0, ivec2(min(p.x + 1, last.x), p.y), 0).rgb;
            vec3 left = texelFetch(texture0, ivec2(max(p.x - 1, 0), p.y), 0).rgb;
            float m = dot(centre, weights), n = dot(up, weights), s = dot(down, weights);
            float e = dot(right, weights), w = dot(left, weights);
            float lo = min(m, min(min(n, s), min(e, w)));
            float hi = max(m, max(max(n, s), max(e, w)));
            // Along the edge: at right angles to the change in brightness.
            vec2 dir = vec2(n - s, w - e);
            vec2 share = dir * dir;
            vec3 beside = mix(0.5 * (up + down), 0.5 * (left + right), share.x / max(share.x + share.y, 1e-6));
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + max((n + s + e + w) * 0.03125, 0.0078125));
            dir = clamp(dir * scale, vec2(-4.0), vec2(4.0)) * texel;
            vec2 uv = gl_FragCoord.xy * texel;
            vec3 far = 0.5 * (texture(texture0, uv - dir).rgb + texture(texture0, uv + dir).rgb);
            float f = dot(far, weights);
            vec3 blend = (f < lo || f > hi) ? beside : 0.5 * (beside + far);
            bool even = hi - lo < max(0.03, hi * 0.0625);
            finalColor = vec4(even ? centre : mix(centre, blend, 0.667), 1.0);
        }
        """;

    static string Header(bool lit, bool textured, bool flat, bool shadow) =>
        "#version 330\n" + (lit ? "#define LIT\n" : "") + (textured ? "#define TEXTURED\n" : "") + (flat ? "#define FLAT\n" : "")
        + (shadow ? "#define SHADOW\n" : "");

    public static string MeshVertex(bool lit, bool textured, bool flat) => Header(lit, textured, flat, false) + VertexBody;
    public static string MeshFragment(bool lit, bool textured, bool flat) => Header(lit, textured, flat, false) + LitBody;
    public static string ShadowVertex => Header(false, false, false, true) + VertexBody;
    public static string ShadowFragment => Header(false, false, false, true) + ShadowBody;
    public static string EdgeResolveVertex => ResolveVertex;
    public static string EdgeResolveFragment => ResolveFragment;
}
