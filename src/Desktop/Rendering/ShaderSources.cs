namespace MosaicCrew.Desktop.Rendering;

/// <summary>GLSL 330 sources. Instance data rides in its own buffer at attribute locations 10 to 15.</summary>
internal static class ShaderSources
{
    // The model matrix arrives in System.Numerics memory order (rows), which GLSL reads as columns:
    // instanceModel * v is then exactly v * M.
    public const string InstancedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceUv;
        uniform mat4 viewProj;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        out vec2 fragLocal;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceModel);
            // Inverse transpose of rotation x scale without an inverse: divide by the squared axis lengths.
            vec3 inv = vec3(1.0 / max(dot(m[0], m[0]), 1e-12), 1.0 / max(dot(m[1], m[1]), 1e-12), 1.0 / max(dot(m[2], m[2]), 1e-12));
            fragNormal = m * (vertexNormal * inv);
            fragColor = instanceColor;
            fragUv = vertexTexCoord * instanceUv.zw + instanceUv.xy;
            fragLocal = vertexPosition.xz;
            gl_Position = viewProj * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        in vec2 fragLocal;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * texture(texture0, fragUv);
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            finalColor = vec4(lit, base.a);
        }
        """;

    /// <summary>A soft round shadow over the unit plane: dark in the middle, nothing at the rim.</summary>
    public const string ShadowFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        in vec2 fragLocal;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragLocal) * 2.0;
            float a = 1.0 - smoothstep(0.15, 1.0, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a * a);
        }
        """;

    public const string PanelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragPos;
        out vec4 fragColor;
        void main()
        {
            fragPos = vertexPosition.xy;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A rounded rectangle by its distance field: smooth 1-pixel edges, or a wide soft edge for shadows.</summary>
    public const string PanelFragment = """
        #version 330
        in vec2 fragPos;
        in vec4 fragColor;
        uniform vec4 rect;
        uniform vec2 shape;
        out vec4 finalColor;
        float roundBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        void main()
        {
            float d = roundBox(fragPos - rect.xy, rect.zw, shape.x);
            float soft = max(shape.y, 1.0);
            float a = 1.0 - smoothstep(-soft * 0.5, soft * 0.5, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;
}
