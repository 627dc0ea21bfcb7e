#version 330
// Flat colour, no light: the colour the material asks for, times the instance's own, reaches the
// screen as it is (fog aside).
in vec3 vertexPosition;
#include "Common/Instance.glsl"
uniform mat4 matView;
uniform mat4 matProjection;
out vec3 worldPos;
out vec4 tint;

void main()
{
    vec4 world = instanceModel() * vec4(vertexPosition, 1.0);
    worldPos = world.xyz;
    tint = instanceColor;
    gl_Position = matProjection * (matView * world);
}
