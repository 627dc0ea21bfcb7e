// Lit surfaces (Aquarium/Lit, Aquarium/LitOutOfWater): Lambert diffuse plus a soft specular highlight and rim
// light, caustics and the water's colour (Common/Underwater.glsl), then exponential-squared fog.
// Below level of detail 100 (_MaximumLOD 0..99) the specular and rim terms are skipped.
in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Glossiness;
uniform float _MaximumLOD;
out vec4 finalColor;
#include "Common/Underwater.glsl"

void main()
{
    vec3 n = normalize(worldNormal);
    vec4 albedo = texture(_MainTex, uv) * _Color * tint;
    vec3 lit;
    if (_MaximumLOD < 0.0 || _MaximumLOD >= 100.0)
    {
        lit = underwaterLit(albedo.rgb, n, worldPos, _Glossiness);
        vec3 toEye = normalize(_CameraPos - worldPos);
        lit += _Ambient.rgb * pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.25;
    }
    else
    {
        vec3 toLight = -normalize(_LightDir);
        lit = albedo.rgb * (_Ambient.rgb + _LightColor.rgb * (max(dot(n, toLight), 0.0) + caustics(worldPos, n)));
    }
    finalColor = vec4(underwaterFog(lit, worldPos), albedo.a);
}
