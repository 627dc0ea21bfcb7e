#version 330
// A sky box without textures: a vertical gradient from deep water blue to a bright surface,
// picked by the view ray's height. _ClipToWorld turns screen positions back into world rays.
in vec2 uv;
uniform mat4 _ClipToWorld;
uniform vec4 _TopColor;
uniform vec4 _BottomColor;
out vec4 finalColor;

void main()
{
    vec2 ndc = uv * 2.0 - 1.0;
    vec4 near = _ClipToWorld * vec4(ndc, -1.0, 1.0);
    vec4 far = _ClipToWorld * vec4(ndc, 1.0, 1.0);
    vec3 ray = normalize(far.xyz / far.w - near.xyz / near.w);
    float t = clamp(ray.y * 0.5 + 0.5, 0.0, 1.0);
    finalColor = vec4(mix(_BottomColor.rgb, _TopColor.rgb, smoothstep(0.2, 0.9, t)), 1.0);
}
