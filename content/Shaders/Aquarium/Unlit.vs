#version 330
// Flat colour, no light: the colour the material asks for reaches the screen as it is (fog aside).
in vec3 vertexPosition;
#ifdef INSTANCING
in mat4 instanceTransform;
#endif
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
out vec3 worldPos;

void main()
{
#ifdef INSTANCING
    mat4 model = instanceTransform;
#else
    mat4 model = matModel;
#endif
    vec4 world = model * vec4(vertexPosition, 1.0);
    worldPos = world.xyz;
    gl_Position = matProjection * matView * world;
}
