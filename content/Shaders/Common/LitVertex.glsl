// Lit surfaces (Aquarium/Lit, Aquarium/LitOutOfWater): world position and normal for per-pixel light and fog, and
// the instance's own colour.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
#include "Common/Instance.glsl"
uniform mat4 matView;
uniform mat4 matProjection;
out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;
out vec4 tint;

void main()
{
    mat4 model = instanceModel();
    vec4 world = model * vec4(vertexPosition, 1.0);
    worldPos = world.xyz;
    worldNormal = instanceNormal(model, vertexNormal);
    uv = vertexTexCoord;
    tint = instanceColor;
    gl_Position = matProjection * (matView * world);
}
