#version 330
// A bubble: clear in the middle, bright at its rim, tinted by _TintColor (doubled, so a mid grey
// tint leaves the colour as it is), blended over the scene.
in vec3 worldPos;
in vec3 worldNormal;
uniform vec4 _TintColor;
uniform vec3 _CameraPos;
uniform vec4 _FogColor;
uniform float _FogDensity;
uniform vec4 _WaterTint;   // the water's faint tint (see Common/Underwater.glsl)
out vec4 finalColor;

void main()
{
    vec3 toEye = normalize(_CameraPos - worldPos);
    float facing = max(dot(normalize(worldNormal), toEye), 0.0);
    float rim = pow(1.0 - facing, 2.0);
    float glint = pow(facing, 24.0) * 0.8;
    vec3 color = 2.0 * _TintColor.rgb * (0.8 + 1.4 * rim) + vec3(glint);
    color = mix(color, _WaterTint.rgb, _WaterTint.a);
    float d = _FogDensity * distance(worldPos, _CameraPos);
    color = mix(_FogColor.rgb, color, exp(-d * d));
    finalColor = vec4(color, clamp(0.45 + rim * 0.55 + glint, 0.0, 1.0) * _TintColor.a);
}
