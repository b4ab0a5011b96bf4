#version 330
// Shared vertex stage of the built-in shaders: world position, normal, texture coordinates, vertex colour.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 u_model;
uniform mat4 u_viewProj;
uniform mat4 u_normalMatrix;

uniform vec4 _MainTex_ST; // default 1 1 0 0
// Stretch along the object's z (trails grow with speed) and bend sideways by z squared (a curling path).
uniform float _ZScale; // default 1
uniform float _Delta; // default 0

out vec3 vWorldPos;
out vec3 vNormal;
out vec2 vUv;
out vec2 vUvRaw;
out vec4 vColor;

void main()
{
    vec3 p = vertexPosition;
    p.z *= _ZScale;
    p.x += _Delta * p.z * p.z;
    vec4 world = u_model * vec4(p, 1.0);
    vWorldPos = world.xyz;
    vNormal = mat3(u_normalMatrix) * vertexNormal;
    vUvRaw = vertexTexCoord;
    vUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    vColor = vertexColor;
    gl_Position = u_viewProj * world;
}
