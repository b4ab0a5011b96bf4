using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// The lane's own shaders. "Lane/Ball": lit, appearing with "_Cutoff" (0 gone, 1 whole) through a glowing noise edge.
/// "Lane/Trail": an additive ribbon stretched by "_ZScale" and bent section by section by the four "_Delta" values.
/// "Lane/Glow": unlit, alpha by "_Alpha", a soft falloff across v for rings, force fields and the sling.
/// </summary>
public static class LaneShaders
{
    public const string Ball = "Lane/Ball";
    public const string Trail = "Lane/Trail";
    public const string Glow = "Lane/Glow";

    private static readonly Lock Gate = new();
    private static bool _registered;

    private const string AppearFunction = """
        uniform vec4 _AppearEdge; // default 0.45 0.85 1 1

        // Unlike the built-in dissolve, 0 hides everything and 1 shows everything.
        vec3 appear(vec2 uvRaw)
        {
            if (_Cutoff >= 1.0)
            {
                return vec3(0.0);
            }
            if (_Cutoff <= 0.0)
            {
                discard;
            }
            float n = sampleTex(_NoiseTex, uvRaw * _NoiseTex_ST.xy + _NoiseTex_ST.zw).r;
            float threshold = 1.0 - _Cutoff;
            if (n < threshold)
            {
                discard;
            }
            float edge = 1.0 - smoothstep(0.0, 0.12, n - threshold);
            return _AppearEdge.rgb * edge * 3.0;
        }

        void main()
        """;

    private const string TrailVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 u_model;
        uniform mat4 u_viewProj;
        uniform mat4 u_normalMatrix;

        uniform vec4 _MainTex_ST; // default 1 1 0 0
        uniform float _ZScale; // default 1
        uniform vec4 _Delta; // default 0 0 0 0
        uniform float _BendGain; // default 40

        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec2 vUv;
        out vec2 vUvRaw;
        out vec4 vColor;

        // The trail runs from z = 0 at the ball to z = -1 at its tail; each quarter bends by its own delta.
        float bend(float s)
        {
            float k = clamp(s * 4.0, 0.0, 4.0);
            float a = mix(0.0, _Delta.x, clamp(k, 0.0, 1.0));
            a = mix(a, _Delta.y, clamp(k - 1.0, 0.0, 1.0));
            a = mix(a, _Delta.z, clamp(k - 2.0, 0.0, 1.0));
            a = mix(a, _Delta.w, clamp(k - 3.0, 0.0, 1.0));
            return a * s;
        }

        void main()
        {
            vec3 p = vertexPosition;
            float s = clamp(-p.z, 0.0, 1.0);
            p.z *= max(_ZScale, 0.0);
            p.x *= mix(1.0, 0.25, s);
            p.x += bend(s) * _BendGain;
            vec4 world = u_model * vec4(p, 1.0);
            vWorldPos = world.xyz;
            vNormal = mat3(u_normalMatrix) * vertexNormal;
            vUvRaw = vertexTexCoord;
            vUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            vColor = vertexColor;
            gl_Position = u_viewProj * world;
        }
        """;

    private const string TrailFragment = """
        #version 330
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec2 vUv;
        in vec2 vUvRaw;
        in vec4 vColor;

        #include "common.glsl"

        uniform sampler2D _MainTex; // default white
        uniform vec4 _Color; // default 1 1 1 1
        uniform vec4 _EmissionColor; // default 0 0 0 0
        uniform float _ZScale; // default 1

        out vec4 finalColor;

        void main()
        {
            float across = 1.0 - abs(vUvRaw.x * 2.0 - 1.0);
            float along = 1.0 - vUvRaw.y;
            float a = smoothstep(0.0, 0.7, across) * along * along * clamp(_ZScale * 3.0, 0.0, 1.0);
            vec4 tex = sampleTex(_MainTex, vUv);
            vec3 color = _Color.rgb * tex.rgb + _EmissionColor.rgb;
            finalColor = vec4(color, a * _Color.a * tex.a * _Alpha);
        }
        """;

    private const string GlowFragment = """
        #version 330
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec2 vUv;
        in vec2 vUvRaw;
        in vec4 vColor;

        #include "common.glsl"

        uniform sampler2D _MainTex; // default white
        uniform vec4 _Color; // default 1 1 1 1
        uniform vec4 _EmissionColor; // default 0 0 0 0
        uniform float _Softness; // default 0

        out vec4 finalColor;

        void main()
        {
            vec4 tex = sampleTex(_MainTex, vUv);
            float soft = mix(1.0, smoothstep(0.0, 0.5, 1.0 - abs(vUvRaw.y * 2.0 - 1.0)), _Softness);
            vec3 color = tex.rgb * _Color.rgb * vColor.rgb + _EmissionColor.rgb;
            finalColor = vec4(color, tex.a * _Color.a * vColor.a * _Alpha * soft);
        }
        """;

    /// <summary>Registers the shaders once per process; safe to call from every scene build.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered)
            {
                return;
            }
            _registered = true;
        }
        var vert = ShaderLibrary.BuiltInSource("standard.vert");
        var lit = ShaderLibrary.BuiltInSource("lit.frag")
            .Replace("vec3 glow = dissolve(vUvRaw);", "vec3 glow = appear(vUvRaw);", StringComparison.Ordinal)
            .Replace("void main()", AppearFunction, StringComparison.Ordinal);
        ShaderLibrary.Register(Ball, vert, lit, RenderQueue.AlphaTest, BlendMode.Opaque, CullMode.Back, true);
        ShaderLibrary.Register(Trail, TrailVertex, TrailFragment, RenderQueue.Transparent, BlendMode.Additive, CullMode.Off, false);
        ShaderLibrary.Register(Glow, vert, GlowFragment, RenderQueue.Transparent, BlendMode.Alpha, CullMode.Off, false);
    }
}
