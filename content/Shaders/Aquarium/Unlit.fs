#version 330
in vec3 worldPos;
in vec4 tint;
uniform vec4 _Color;
uniform vec4 _FogColor;
uniform float _FogDensity;
uniform vec3 _CameraPos;
out vec4 finalColor;

void main()
{
    vec4 color = _Color * tint;
    float d = _FogDensity * distance(worldPos, _CameraPos);
    finalColor = vec4(mix(_FogColor.rgb, color.rgb, exp(-d * d)), color.a);
}
