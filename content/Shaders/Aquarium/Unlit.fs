#version 330
in vec3 worldPos;
uniform vec4 _Color;
uniform vec4 _FogColor;
uniform float _FogDensity;
uniform vec3 _CameraPos;
out vec4 finalColor;

void main()
{
    float d = _FogDensity * distance(worldPos, _CameraPos);
    finalColor = vec4(mix(_FogColor.rgb, _Color.rgb, exp(-d * d)), _Color.a);
}
