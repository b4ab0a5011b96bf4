// Pieces shared by the built-in fragment stages.
uniform vec3 u_cameraPos;
uniform vec4 u_fog; // x: start distance, y: end distance, z: 1 when fog is on
uniform vec3 u_fogColor;
uniform float u_backFaceSign;

uniform float _Alpha; // default 1
uniform float _Cutoff; // default 0
uniform sampler2D _NoiseTex; // default noise
uniform vec4 _NoiseTex_ST; // default 1 1 0 0
uniform vec4 _EdgeColor; // default 1 0.55 0.15 1
uniform float _EdgeWidth; // default 0.08

// Textures are stored top row first; v grows upwards in the meshes.
vec4 sampleTex(sampler2D tex, vec2 uv)
{
    return texture(tex, vec2(uv.x, 1.0 - uv.y));
}

// Dissolve: fragments whose noise lies under the cutoff vanish, those just above it glow.
// Built with SOLID for materials that never dissolve: no discard, so a software rasteriser can test depth first.
vec3 dissolve(vec2 uvRaw)
{
#ifdef SOLID
    return vec3(0.0);
#else
    if (_Cutoff <= 0.0)
    {
        return vec3(0.0);
    }
    float n = sampleTex(_NoiseTex, uvRaw * _NoiseTex_ST.xy + _NoiseTex_ST.zw).r;
    if (n < _Cutoff)
    {
        discard;
    }
    float edge = 1.0 - smoothstep(0.0, max(_EdgeWidth, 1e-4), n - _Cutoff);
    return _EdgeColor.rgb * edge * 2.0;
#endif
}

vec3 applyFog(vec3 color, vec3 worldPos)
{
    if (u_fog.z < 0.5)
    {
        return color;
    }
    float d = distance(worldPos, u_cameraPos);
    float f = clamp((d - u_fog.x) / max(u_fog.y - u_fog.x, 1e-4), 0.0, 1.0);
    return mix(color, u_fogColor, f);
}
