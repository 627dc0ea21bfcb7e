#version 330
// A blade: darker at the root, lighter and a little translucent towards the tip, lit from both sides.
in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
in vec4 tint;
uniform vec4 _Color;
uniform vec4 _TipColor;
out vec4 finalColor;
#include "Common/Underwater.glsl"

void main()
{
    vec3 n = normalize(worldNormal);
    vec3 toEye = normalize(_CameraPos - worldPos);
    if (dot(n, toEye) < 0.0)
        n = -n;
    vec3 albedo = mix(_Color.rgb * 0.45, _TipColor.rgb, smoothstep(0.0, 1.0, uv.y)) * tint.rgb;
    vec3 lit = underwaterLit(albedo, n, worldPos, 0.15);
    // Sunlight through the blade from behind.
    float through = max(dot(-n, -normalize(_LightDir)), 0.0) * uv.y;
    lit += _TipColor.rgb * _LightColor.rgb * through * 0.35;
    finalColor = vec4(underwaterFog(lit, worldPos), 1.0);
}
