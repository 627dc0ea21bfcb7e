#version 330
// The tank's painted back and side walls; see Backdrop.fs.
in vec3 vertexPosition;
in vec3 vertexNormal;
#include "Common/Instance.glsl"
uniform mat4 matView;
uniform mat4 matProjection;
out vec3 worldPos;
out vec3 worldNormal;

void main()
{
    mat4 model = instanceModel();
    vec4 world = model * vec4(vertexPosition, 1.0);
    worldPos = world.xyz;
    worldNormal = instanceNormal(model, vertexNormal);
    gl_Position = matProjection * matView * world;
}
