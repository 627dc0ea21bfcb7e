#version 330
// The tank's painted back and side walls; see Backdrop.fs.
in vec3 vertexPosition;
#include "Common/Instance.glsl"
uniform mat4 matView;
uniform mat4 matProjection;
out vec3 worldPos;

void main()
{
    mat4 model = instanceModel();
    vec4 world = model * vec4(vertexPosition, 1.0);
    worldPos = world.xyz;
    gl_Position = matProjection * (matView * world);
}
