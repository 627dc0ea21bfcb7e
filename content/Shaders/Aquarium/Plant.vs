#version 330
// Water plants: each blade sways in the current, its tip most and its root not at all. The mesh's v is
// the height along a blade (0 root, 1 tip), u the blade's own phase (see meshes/generate_meshes.py);
// the instance's place adds a phase of its own, so no two clumps sway together.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
#include "Common/Instance.glsl"
uniform mat4 matView;
uniform mat4 matProjection;
uniform float _Time;
uniform float _Sway;       // how far a tip swings, in world units per unit of the plant's height
out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;
out vec4 tint;

void main()
{
    mat4 model = instanceModel();
    vec3 origin = model[3].xyz;
    float clump = fract(sin(dot(origin, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
    float phase = 6.2832 * (vertexTexCoord.x + clump);
    float bend = vertexTexCoord.y * vertexTexCoord.y;
    float height = length(model[1].xyz);
    float swing = (_Sway > 0.0 ? _Sway : 0.12) * height * bend;
    vec3 sway = vec3(sin(_Time * 0.9 + phase) + 0.45 * sin(_Time * 2.3 + phase * 1.7) + 0.35,
                     0.0,
                     0.6 * cos(_Time * 0.7 + phase * 1.3));
    vec4 world = model * vec4(vertexPosition, 1.0);
    world.xyz += sway * swing;
    worldPos = world.xyz;
    worldNormal = instanceNormal(model, vertexNormal);
    uv = vertexTexCoord;
    tint = instanceColor;
    gl_Position = matProjection * (matView * world);
}
