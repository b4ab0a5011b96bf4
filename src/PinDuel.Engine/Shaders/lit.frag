#version 330
// Directional sun, hemisphere ambient, a few point lights, Blinn-Phong highlights, optional sky reflection and rim.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec2 vUvRaw;
in vec4 vColor;

#include "common.glsl"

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
uniform int u_pointCount;
uniform vec4 u_pointPos[4];
uniform vec4 u_pointColor[4];

out vec4 finalColor;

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
    float shininess = mix(8.0, 512.0, clamp(_Glossiness, 0.0, 1.0));
    float specNorm = (shininess + 8.0) / 64.0;

    vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5);
    vec3 diffuse = ambient;
    vec3 spec = vec3(0.0);

    vec3 l = -normalize(u_lightDir);
    float ndl = max(dot(n, l), 0.0);
    diffuse += u_lightColor * ndl;
    vec3 h = normalize(l + v);
    spec += u_lightColor * pow(max(dot(n, h), 0.0), shininess) * specNorm * step(0.0, ndl);

    for (int i = 0; i < u_pointCount; i++)
    {
        vec3 toLight = u_pointPos[i].xyz - vWorldPos;
        float d = length(toLight);
        float att = clamp(1.0 - d / max(u_pointPos[i].w, 1e-4), 0.0, 1.0);
        att *= att;
        vec3 pl = toLight / max(d, 1e-4);
        float pndl = max(dot(n, pl), 0.0);
        diffuse += u_pointColor[i].rgb * pndl * att;
        spec += u_pointColor[i].rgb * pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * specNorm * att * step(0.0, pndl);
    }

    float ndv = max(dot(n, v), 0.0);
    float fresnel = pow(1.0 - ndv, 5.0);
    vec3 color = base.rgb * diffuse + spec * _Specular;
    if (_Reflect > 0.0)
    {
        vec3 r = reflect(-v, n);
        vec3 sky = mix(u_ambientGround, u_ambientSky * 1.6, smoothstep(-0.3, 0.5, r.y));
        color += sky * _Reflect * (0.25 + 0.75 * fresnel);
    }
    color += _RimColor.rgb * pow(1.0 - ndv, 3.0);
    color += _EmissionColor.rgb + glow;
    color = applyFog(color, vWorldPos);
    finalColor = vec4(color, base.a * _Alpha);
}
