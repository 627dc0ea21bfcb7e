#version 330
// Lit surfaces: world position and normal for per-pixel light and fog.
// With INSTANCING defined (the renderer adds it for batched draws) the pose is a vertex attribute.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
#ifdef INSTANCING
in mat4 instanceTransform;
#endif
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;

void main()
{
#ifdef INSTANCING
    mat4 model = instanceTransform;
#else
    mat4 model = matModel;
#endif
    vec4 world = model * vec4(vertexPosition, 1.0);
    worldPos = world.xyz;
    worldNormal = mat3(model) * vertexNormal;
    uv = vertexTexCoord;
    gl_Position = matProjection * matView * world;
}
