/*
 * Holds the GLSL text that ShaderProgram compiles. The vertex stage is assembled with defines that
 * choose where the world transform comes from and whether lights are added per vertex; the lit and
 * depth fragment stages are fixed strings. Both stages meet in the frag* variables, so a name or
 * type changed on one side has to change on the other. The vertexPosition, vertexTexCoord,
 * vertexNormal, vertexColor and texture0 names are the ones raylib binds by default, and renaming
 * them would cut the mesh data or texture off.
 */
using Platform.Rendering;

namespace Platform.Raylib.Rendering;

/// <summary>The one lighting shader (GLSL 330) and its instanced variant. Matrices are row-vector (v * M).</summary>
internal static class Shaders
{
    /// <summary>
    /// The fragment text sizes its light arrays with its own literal 8, so raising this limit alone
    /// would leave the extra lights without a slot.
    /// </summary>
    public const int MaxLights = LightSelection.MaxPixelLights;
    /// <summary>
    /// The vertex text likewise spells out 4, in three arrays and in the loop bound.
    /// </summary>
    public const int MaxVertexLights = LightSelection.MaxVertexLights;

    /// <summary>
    /// The defines follow the #version line because GLSL wants that line first. INSTANCED is tested
    /// before WORLD_SPACE, so it wins if both are asked for. Without VERTEX_LIGHTS the stage still
    /// writes fragVertexLight, as zero, which lets the same fragment text link with each variant. A
    /// vertex light fades with the square of 1 - d / range: at distance 5 with range 10 it gives
    /// 0.25, and from the range outward nothing. A spot's w holds the cosine of its outer edge;
    /// with 0.6 the light rises smoothly from 0.6 to full strength at 0.7.
    /// </summary>
    public static string Vertex(bool instanced, bool worldSpace, bool vertexLights) =>
        "#version 330\n" + (instanced ? "#define INSTANCED 1\n" : "") + (worldSpace ? "#define WORLD_SPACE 1\n" : "") +
        (vertexLights ? "#define VERTEX_LIGHTS 1\n" : "") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 u_viewProj;
        uniform mat4 u_normalMatrix;
        // lights shaded per vertex (cheap, coarse): position and range, colour and spot flag, direction and cone
        uniform int u_vlightCount;
        uniform vec4 u_vlightPos[4];
        uniform vec4 u_vlightColor[4];
        uniform vec4 u_vlightDir[4];
        out vec3 fragVertexLight;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUV;
        void main()
        {
            vec4 wp;
        #ifdef INSTANCED
            wp = vec4(vertexPosition, 1.0) * instanceTransform;
            // instances are assumed uniformly scaled
            fragNormal = vertexNormal * mat3(instanceTransform);
        #elif defined(WORLD_SPACE)
            // merged static geometry is stored in world space already
            wp = vec4(vertexPosition, 1.0);
            fragNormal = vertexNormal;
        #else
            wp = vec4(vertexPosition, 1.0) * matModel;
            fragNormal = (vec4(vertexNormal, 0.0) * u_normalMatrix).xyz;
        #endif
            fragPos = wp.xyz;
            fragColor = vertexColor;
            fragUV = vertexTexCoord;
            vec3 vl = vec3(0.0);
        #ifdef VERTEX_LIGHTS
            vec3 vn = normalize(fragNormal);
            for (int i = 0; i < 4; i++)
            {
                if (i >= u_vlightCount) break;
                vec3 L = u_vlightPos[i].xyz - wp.xyz;
                float d = length(L);
                if (d >= u_vlightPos[i].w) continue;
                L /= max(d, 1e-4);
                float att = 1.0 - d / u_vlightPos[i].w;
                float spot = 1.0;
                if (u_vlightColor[i].w > 0.5) spot = smoothstep(u_vlightDir[i].w, mix(u_vlightDir[i].w, 1.0, 0.25), dot(-L, u_vlightDir[i].xyz));
                vl += u_vlightColor[i].rgb * max(dot(vn, L), 0.0) * att * att * spot;
            }
        #endif
            fragVertexLight = vl;
            gl_Position = wp * u_viewProj;
        }
        """;

    /// <summary>
    /// u_sunDir points the way the light travels, hence the negations. sunShadow averages nine
    /// depth tests, so three blocked samples leave 6/9 of the sun; points outside the map count as
    /// lit, and the bias grows from 0.0015 to 0.0045 as the surface turns away, against
    /// self-shadowing. Ambient runs from 0.6 facing down to 1.0 facing up. u_fog.x picks no fog,
    /// linear, exponential or squared exponential at 0, 1, 2 and 3; linear fog from z = 10 to w =
    /// 50 keeps 0.75 of the colour at distance 20. Unlit surfaces still get emission and fog, and
    /// fog leaves alpha alone.
    /// </summary>
    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUV;
        in vec3 fragVertexLight;
        uniform sampler2D texture0;
        uniform mat4 u_shadowViewProj;
        uniform sampler2D u_shadowMap;
        uniform vec4 u_color;
        uniform int u_textured;
        uniform vec3 u_emission;
        uniform int u_lit;
        uniform int u_shadows;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform vec3 u_ambient;
        uniform vec3 u_camPos;
        uniform vec3 u_fogColor;
        uniform vec4 u_fog;
        uniform int u_lightCount;
        uniform vec4 u_lightPos[MAX_LIGHTS];
        uniform vec4 u_lightColor[MAX_LIGHTS];
        uniform vec4 u_lightDir[MAX_LIGHTS];
        out vec4 finalColor;

        float sunShadow(vec3 n)
        {
            if (u_shadows == 0) return 1.0;
            vec4 sc = vec4(fragPos, 1.0) * u_shadowViewProj;
            vec3 p = sc.xyz / sc.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            float bias = 0.0015 + 0.003 * (1.0 - max(dot(n, -u_sunDir), 0.0));
            vec2 texel = 1.0 / vec2(textureSize(u_shadowMap, 0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (p.z - bias > texture(u_shadowMap, p.xy + vec2(x, y) * texel).r) ? 0.0 : 1.0;
            return lit / 9.0;
        }

        void main()
        {
            // untextured materials skip the fetch (it is the costliest part on software GL)
            vec4 base = u_color * fragColor;
            if (u_textured == 1) base *= texture(texture0, fragUV);
            vec3 col = base.rgb;
            if (u_lit == 1)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -u_sunDir), 0.0);
                vec3 light = u_ambient * (0.8 + 0.2 * n.y) + u_sunColor * ndl * sunShadow(n) + fragVertexLight;
                for (int i = 0; i < MAX_LIGHTS; i++)
                {
                    if (i >= u_lightCount) break;
                    vec3 L = u_lightPos[i].xyz - fragPos;
                    float d = length(L);
                    float range = u_lightPos[i].w;
                    if (d >= range) continue;
                    L /= max(d, 1e-4);
                    float att = 1.0 - d / range;
                    att *= att;
                    float spot = 1.0;
                    if (u_lightColor[i].w > 0.5)
                    {
                        float c = dot(-L, u_lightDir[i].xyz);
                        float outer = u_lightDir[i].w;
                        spot = smoothstep(outer, mix(outer, 1.0, 0.25), c);
                    }
                    light += u_lightColor[i].rgb * max(dot(n, L), 0.0) * att * spot;
                }
                col = base.rgb * light;
            }
            // emission is tinted by the vertex colour so merged parts can glow in their own colours
            col += u_emission * fragColor.rgb;
            if (u_fog.x > 0.5)
            {
                float dist = length(fragPos - u_camPos);
                float f;
                if (u_fog.x < 1.5) f = clamp((u_fog.w - dist) / max(u_fog.w - u_fog.z, 1e-3), 0.0, 1.0);
                else if (u_fog.x < 2.5) f = exp(-u_fog.y * dist);
                else { float k = u_fog.y * dist; f = exp(-k * k); }
                col = mix(u_fogColor, col, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>Shadow pass: depth only, the colour is thrown away.</summary>
    public const string DepthFragment = """
        #version 330
        in vec3 fragPos;
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
