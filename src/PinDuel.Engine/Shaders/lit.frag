#version 330
// Directional sun, hemisphere ambient, a few point lights, Blinn-Phong highlights, optional sky reflection and rim.
// Built as is, every term is there and the material's values decide. The window host also builds it per material
// (VARIANT): only the terms the material uses (SPECULAR, REFLECT, RIM, FOG), POINTS lights in a loop the compiler
// unrolls, and SHARP_SPEC for highlights sharp enough for a cheaper curve. BAKED, for a surface that never moves: the
// vertex colours already hold the diffuse light (halved, so that light brighter than white fits) and the normals the
// reflection and rim as seen from one place, all worked out once.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec2 vUvRaw;
in vec4 vColor;

#include "common.glsl"

#ifndef VARIANT
#define SPECULAR
#define REFLECT
#define RIM
#define FOG
#endif

uniform sampler2D _MainTex; // default white
uniform vec4 _Color; // default 1 1 1 1
uniform vec4 _EmissionColor; // default 0 0 0 0
uniform float _Glossiness; // default 0.5
uniform float _Specular; // default 0.3
uniform float _Reflect; // default 0
uniform vec4 _RimColor; // default 0 0 0 0

uniform vec3 u_lightDir;
uniform vec3 u_lightColor;
uniform vec3 u_ambientSky;
uniform vec3 u_ambientGround;
// The point lights whose range reaches what is drawn. A build for a known number of them loops a fixed number of
// times: unrolled, a software rasteriser reads their values directly instead of looking them up for every pixel.
uniform int u_pointCount;
uniform vec4 u_pointPos[4];
uniform vec4 u_pointColor[4];
#ifdef POINTS
#define POINT_COUNT POINTS
#else
#define POINT_COUNT u_pointCount
#endif

out vec4 finalColor;

// The highlight's power. SHARP_SPEC (shininess 64 and up) takes exp(s (x - 1)) instead: where a highlight shows
// the two differ by a few thousandths of it, for one exponential instead of a logarithm and one.
float specPow(float x, float s)
{
#ifdef SHARP_SPEC
    return exp2((x - 1.0) * s * 1.442695);
#else
    return pow(x, s);
#endif
}

void main()
{
    vec3 glow = dissolve(vUvRaw);
    vec4 base = sampleTex(_MainTex, vUv) * _Color * vColor;
    vec3 n = normalize(vNormal);
    if (gl_FrontFacing)
    {
        n *= u_backFaceSign;
    }
    vec3 v = normalize(u_cameraPos - vWorldPos);
    vec3 l = -normalize(u_lightDir);

#ifdef BAKED
    vec3 diffuse = vec3(2.0);
#else
    vec3 diffuse = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5) + u_lightColor * max(dot(n, l), 0.0);
#endif
#ifdef SPECULAR
    float shininess = mix(8.0, 512.0, clamp(_Glossiness, 0.0, 1.0));
    vec3 spec = u_lightColor * specPow(max(dot(n, normalize(l + v)), 0.0), shininess);
#endif
    for (int i = 0; i < POINT_COUNT; i++)
    {
        vec3 toLight = u_pointPos[i].xyz - vWorldPos;
        float d = length(toLight);
        float att = clamp(1.0 - d / max(u_pointPos[i].w, 1e-4), 0.0, 1.0);
        att *= att;
        vec3 pl = toLight / max(d, 1e-4);
#ifndef BAKED
        diffuse += u_pointColor[i].rgb * max(dot(n, pl), 0.0) * att;
#endif
#ifdef SPECULAR
        spec += u_pointColor[i].rgb * specPow(max(dot(n, normalize(pl + v)), 0.0), shininess) * att;
#endif
    }
    vec3 color = base.rgb * diffuse;
#ifdef BAKED
    color += vNormal;
#endif
#ifdef SPECULAR
    color += spec * ((shininess + 8.0) / 64.0 * _Specular);
#endif

#if defined(REFLECT) || defined(RIM)
    float edge = 1.0 - max(dot(n, v), 0.0);
    float edge2 = edge * edge;
#endif
#ifdef REFLECT
    if (_Reflect > 0.0)
    {
        vec3 r = reflect(-v, n);
        vec3 sky = mix(u_ambientGround, u_ambientSky * 1.6, smoothstep(-0.3, 0.5, r.y));
        color += sky * _Reflect * (0.25 + 0.75 * edge2 * edge2 * edge);
    }
#endif
#ifdef RIM
    color += _RimColor.rgb * (edge2 * edge);
#endif
    color += _EmissionColor.rgb + glow;
#ifdef FOG
    color = applyFog(color, vWorldPos);
#endif
    finalColor = vec4(color, base.a * _Alpha);
}
