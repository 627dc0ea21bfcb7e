#version 330
// The demo's post effect: a colour tint of strength _Strength, a gentle vignette and a slow
// underwater wobble of the image.
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _TintColor;
uniform float _Strength;
uniform float _Time;
out vec4 finalColor;

void main()
{
    vec2 wobble = vec2(sin(uv.y * 40.0 + _Time * 2.0), cos(uv.x * 40.0 + _Time * 1.7)) * 0.0015;
    vec3 scene = texture(_MainTex, uv + wobble).rgb;
    vec3 tinted = mix(scene, scene * _TintColor.rgb, _Strength);
    vec2 centred = uv - 0.5;
    float vignette = 1.0 - dot(centred, centred) * 0.9;
    finalColor = vec4(tinted * vignette, 1.0);
}
