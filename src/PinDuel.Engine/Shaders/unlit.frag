#version 330
// Texture times colour times vertex colour, plus emission; no lighting.
in vec3 vWorldPos;
in vec3 vNormal;
in vec2 vUv;
in vec2 vUvRaw;
in vec4 vColor;

#include "common.glsl"

uniform sampler2D _MainTex; // default white
uniform vec4 _Color; // default 1 1 1 1
uniform vec4 _EmissionColor; // default 0 0 0 0

out vec4 finalColor;

void main()
{
    vec3 glow = dissolve(vUvRaw);
    vec4 base = sampleTex(_MainTex, vUv) * _Color * vColor;
    vec3 color = base.rgb + _EmissionColor.rgb + glow;
    color = applyFog(color, vWorldPos);
    finalColor = vec4(color, base.a * _Alpha);
}
