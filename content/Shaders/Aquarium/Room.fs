#version 330
// The dark room around the tank: a wall that the tank's light warms behind it, fading to the corners.
in vec2 uv;
uniform vec4 _GlowColor;   // the wall right behind the tank
uniform vec4 _WallColor;   // the wall away from it
uniform vec4 _FloorColor;  // the floor under the cabinet
uniform vec4 _Glow;        // xy: the glow's centre on screen (0..1), z: its width, w: where the floor begins
out vec4 finalColor;

void main()
{
    vec2 d = (uv - _Glow.xy) * vec2(1.0, 1.6);
    float glow = exp(-dot(d, d) / max(_Glow.z * _Glow.z, 0.001));
    vec3 color = mix(_WallColor.rgb, _GlowColor.rgb, glow);
    color = mix(_FloorColor.rgb, color, smoothstep(_Glow.w - 0.02, _Glow.w + 0.02, uv.y));
    finalColor = vec4(color, 1.0);
}
