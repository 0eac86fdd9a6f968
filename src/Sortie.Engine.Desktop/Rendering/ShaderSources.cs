namespace Sortie.Engine.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the 3D look: flat faces (normals from screen-space derivatives, so every
/// triangle is one shade whatever the mesh), one sun, a sky-to-ground ambient, linear distance fog.
/// </summary>
internal static class ShaderSources
{
    public const uint PositionLocation = 0;
    public const uint TexCoordLocation = 1;
    public const uint InstanceLocation = 8;

    public const uint NormalLocation = 2;

    // Faces are flat, so their light is the same all over: worked out once per vertex from the face's
    // normal (every vertex of a triangle carries it) rather than per pixel, which a software
    // rasteriser pays for on every pixel. Turned towards the camera, so a plane lights from both sides;
    // for a flat triangle that test gives one answer at every point of it.
    public const string MeshVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceUv;
        uniform mat4 viewProj;
        uniform vec3 cameraPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec3 worldPos;
        out vec2 uv;
        out vec4 tint;
        out vec3 skyLight;
        out vec3 sunLight;
        void main()
        {
            vec4 wp = instanceModel * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            uv = vertexTexCoord * instanceUv.xy + instanceUv.zw;
            tint = instanceColor;
            // The model matrix's cofactors carry normals through any scale.
            vec3 c0 = instanceModel[0].xyz, c1 = instanceModel[1].xyz, c2 = instanceModel[2].xyz;
            vec3 n = cross(c1, c2) * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z;
            float len = length(n);
            n = len > 1e-20 ? n / len : vec3(0.0, 1.0, 0.0);
            if (dot(n, cameraPos - wp.xyz) < 0.0) n = -n;
            // Faces turned up catch more sky than faces turned down.
            skyLight = ambient * (0.8 + 0.25 * n.y);
            sunLight = lightColor * max(dot(n, -lightDir), 0.0);
            gl_Position = viewProj * wp;
        }
        """;

    public const string MeshFragment = """
        #version 330
        in vec3 worldPos;
        in vec2 uv;
        in vec4 tint;
        in vec3 skyLight;
        in vec3 sunLight;
        uniform sampler2D tex;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform float unlit;
        uniform float fogCap;
        uniform mat4 lightViewProj;
        uniform sampler2D shadowMap;
        uniform vec3 shadowParams;
        out vec4 finalColor;

        // Share of sunlight reaching the point: a 2x2 block of the shadow map (software drivers
        // pay for every sample), fading out at the edge of the shadowed area.
        float sunlit(vec3 p)
        {
            vec4 lp = lightViewProj * vec4(p, 1.0);
            vec3 s = lp.xyz / lp.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float d = s.z - shadowParams.z;
            float h = 0.5 * shadowParams.y;
            float lit = (d <= texture(shadowMap, s.xy + vec2(-h, -h)).r ? 1.0 : 0.0)
                + (d <= texture(shadowMap, s.xy + vec2(h, -h)).r ? 1.0 : 0.0)
                + (d <= texture(shadowMap, s.xy + vec2(-h, h)).r ? 1.0 : 0.0)
                + (d <= texture(shadowMap, s.xy + vec2(h, h)).r ? 1.0 : 0.0);
            vec2 edge = abs(s.xy - 0.5) * 2.0;
            return mix(lit * 0.25, 1.0, smoothstep(0.75, 1.0, max(edge.x, edge.y)));
        }

        void main()
        {
            vec4 base = texture(tex, uv) * tint;
            vec3 sun = sunLight;
        #if SHADOWS
            if (shadowParams.x > 0.0 && dot(sun, sun) > 0.0)
                sun *= mix(1.0, sunlit(worldPos), shadowParams.x);
        #endif
            vec3 lit = base.rgb * (skyLight + sun);
            vec3 color = mix(lit, base.rgb, unlit);
            float fog = fogRange.z * clamp((length(cameraPos - worldPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, fogCap);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    /// <summary>The mesh fragment shader, with the shadow-map lookup compiled in or left out (a software rasteriser runs both sides of a branch).</summary>
    public static string MeshFragmentWith(bool shadows) =>
        MeshFragment.Replace("#version 330\n", $"#version 330\n#define SHADOWS {(shadows ? 1 : 0)}\n", StringComparison.Ordinal);

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    public const string ParticleVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec4 instancePosSize;
        layout(location = 9) in vec4 instanceColor;
        uniform mat4 viewProj;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec2 local;
        out vec4 tint;
        out vec3 worldPos;
        void main()
        {
            vec3 wp = instancePosSize.xyz + (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * instancePosSize.w;
            local = vertexPosition.xy * 2.0;
            tint = instanceColor;
            worldPos = wp;
            gl_Position = viewProj * vec4(wp, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 local;
        in vec4 tint;
        in vec3 worldPos;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            float a = tint.a * (1.0 - smoothstep(0.45, 1.0, length(local)));
            if (a < 0.004) discard;
            float fog = fogRange.z * clamp((length(cameraPos - worldPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Added light fades out in fog; blended puffs take on the fog colour.
            vec3 c = mix(mix(tint.rgb, fogColor, fog), tint.rgb, additive);
            finalColor = vec4(c, a * mix(1.0, 1.0 - fog, additive));
        }
        """;

    // raylib's own attribute and matrix names, as for its 2D drawing; the depth is the far plane's, so the
    // sky passes the depth test only where the clear left it.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 tanHalf;
        uniform vec2 screenSize;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec3 dir = normalize(cameraForward + ndc.x * tanHalf.x * cameraRight + ndc.y * tanHalf.y * cameraUp);
            float t = pow(clamp(dir.y, 0.0, 1.0), 0.55);
            finalColor = vec4(mix(skyBottom, skyTop, t), 1.0);
        }
        """;
}
