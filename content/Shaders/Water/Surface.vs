#version 330
// The water surface: world position for waves, light and fog, and the position in the reflection
// texture. _ProjMatrix maps the surface's unscaled local space (its pose without scale) to the
// reflection texture's 0..1 range, so the vertex is scaled by the object's scale first.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 _ProjMatrix;
out vec3 worldPos;
out vec3 worldNormal;
out vec4 reflectionPos;

void main()
{
    vec3 scale = vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    worldPos = world.xyz;
    worldNormal = mat3(matModel) * vertexNormal;
    reflectionPos = _ProjMatrix * vec4(vertexPosition * scale, 1.0);
    gl_Position = matProjection * (matView * world);
}
