#version 330
// A swimming fish. The mesh is one unit long, nose at z = +0.5 (see meshes/generate_meshes.py); its
// texture coordinate u names the part (0 body, 1 midline fin, 2 paired fin, 3 eye) and v holds the
// part's own weight (body: jaw, fin: distance from its root).
//
// The instance's data drives the body (the fish's FishSwim writes it each frame):
//   x  phase of the tail beat, radians; it grows with the beat frequency, so every fish has its own
//   y  amplitude of the wave at the tail, in body lengths
//   z  bend: how far head and tail swing into a turn, in body lengths
//   w  mouth: 0 closed .. 1 open
//
// With s the distance from the nose (0) to the tail tip (1), a point moves sideways by
//     x(s) = y * e(s) * sin(phase - k s) + z * (2s - 1)^2,   e(s) = 0.12 + 0.88 s^2,
// a wave running head to tail (k = 2 pi _WaveNumber), stiff at the head and widest at the tail, plus a
// curve into the turn. Normals turn with the body by the slope dx/dz = -dx/ds.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
#include "Common/Instance.glsl"
uniform mat4 matView;
uniform mat4 matProjection;
uniform float _Time;
uniform float _WaveNumber;
out vec3 worldPos;
out vec3 worldNormal;
out vec3 localPos;
out vec3 localNormal;
out vec2 uv;
out vec4 tint;
out vec3 mouth;   // x: how open; y, z: the jaw weight and its size, which part on faces between the jaws

void main()
{
    vec3 p = vertexPosition;
    vec3 n = vertexNormal;
    float phase = instanceData.x;
    float amplitude = instanceData.y;
    float bend = instanceData.z;
    float open = clamp(instanceData.w, 0.0, 1.0);
    float part = vertexTexCoord.x;

    float s = clamp(0.5 - p.z, 0.0, 1.0);
    float k = 6.2832 * (_WaveNumber > 0.0 ? _WaveNumber : 0.8);
    float envelope = 0.12 + 0.88 * s * s;
    float arg = phase - k * s;
    float dxds = amplitude * (1.76 * s * sin(arg) - envelope * k * cos(arg)) + bend * 4.0 * (2.0 * s - 1.0);
    p.x += amplitude * envelope * sin(arg) + bend * (2.0 * s - 1.0) * (2.0 * s - 1.0);
    // Turn by the angle whose tangent is -dxds: cos = 1 / sqrt(1 + dxds^2), sin = -dxds / sqrt(1 + dxds^2).
    float c = inversesqrt(1.0 + dxds * dxds), sn = -dxds * c;
    n = vec3(n.x * c + n.z * sn, n.y, -n.x * sn + n.z * c);

    // Paired fins paddle on their own, a little even at rest.
    if (part > 1.5 && part < 2.5)
    {
        float paddle = sin(_Time * 7.0 + phase * 0.37) * (0.35 + amplitude * 3.0);
        p.y += paddle * vertexTexCoord.y * 0.04;
        p.x += sign(p.x) * abs(paddle) * vertexTexCoord.y * 0.015;
    }
    // The eat state pulls the jaws apart: the lower one down, the upper one a little up.
    float jaw = part < 0.5 ? vertexTexCoord.y : 0.0;
    p.y -= jaw * open * 0.07;
    mouth = vec3(open, jaw, abs(jaw));

    mat4 model = instanceModel();
    vec4 world = model * vec4(p, 1.0);
    worldPos = world.xyz;
    worldNormal = instanceNormal(model, n);
    localPos = vertexPosition;
    localNormal = vertexNormal;
    uv = vertexTexCoord;
    tint = instanceColor;
    gl_Position = matProjection * (matView * world);
}
