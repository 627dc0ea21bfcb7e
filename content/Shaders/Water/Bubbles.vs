#version 330
// Rising bubbles: each instance climbs from its placed height through _RiseHeight units and starts
// again, at its own phase and with a little sideways wobble, all in the shader.
in vec3 vertexPosition;
in vec3 vertexNormal;
#ifdef INSTANCING
in mat4 instanceTransform;
#endif
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float _Time;
uniform float _RiseHeight;
uniform float _RiseSpeed;
out vec3 worldPos;
out vec3 worldNormal;

void main()
{
#ifdef INSTANCING
    mat4 model = instanceTransform;
#else
    mat4 model = matModel;
#endif
    vec3 origin = model[3].xyz;
    float phase = fract(sin(dot(origin, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
    float height = _RiseHeight > 0.0 ? _RiseHeight : 4.0;
    float speed = _RiseSpeed > 0.0 ? _RiseSpeed : 0.6;
    float climbed = mod(_Time * speed * (0.7 + 0.6 * phase) + phase * height, height);
    vec3 wobble = vec3(sin(_Time * 2.0 + phase * 6.28), 0.0, cos(_Time * 1.7 + phase * 6.28)) * 0.05;
    vec4 world = model * vec4(vertexPosition, 1.0);
    world.xyz += vec3(0.0, climbed, 0.0) + wobble;
    worldPos = world.xyz;
    worldNormal = mat3(model) * vertexNormal;
    gl_Position = matProjection * (matView * world);
}
