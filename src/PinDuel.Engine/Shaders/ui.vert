#version 330
// Vertex stage of shaders drawn on UI shapes: positions are pixels of the game area from its bottom-left.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec2 u_screenSize;

out vec2 vUv;
out vec4 vColor;
// Where the fragment is on the screen: 0 to 1 across and up.
out vec2 vScreen;

void main()
{
    vUv = vertexTexCoord;
    vColor = vertexColor;
    vScreen = vertexPosition.xy / max(u_screenSize, vec2(1.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
