#version 330
// Lambert diffuse plus a soft specular highlight and rim light, then exponential-squared fog.
// Below level of detail 100 (_MaximumLOD 0..99) the specular and rim terms are skipped.
in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Glossiness;
uniform vec3 _LightDir;
uniform vec4 _LightColor;
uniform vec4 _Ambient;
uniform vec4 _FogColor;
uniform float _FogDensity;
uniform vec3 _CameraPos;
uniform float _MaximumLOD;
out vec4 finalColor;

void main()
{
    vec3 n = normalize(worldNormal);
    vec3 toLight = -normalize(_LightDir);
    vec3 toEye = normalize(_CameraPos - worldPos);
    vec4 albedo = texture(_MainTex, uv) * _Color;
    float diffuse = max(dot(n, toLight), 0.0);
    vec3 lit = albedo.rgb * (_Ambient.rgb + _LightColor.rgb * diffuse);
    if (_MaximumLOD < 0.0 || _MaximumLOD >= 100.0)
    {
        float gloss = _Glossiness > 0.0 ? _Glossiness : 0.35;
        float spec = pow(max(dot(reflect(-toLight, n), toEye), 0.0), 8.0 + 56.0 * gloss) * gloss;
        float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.25;
        lit += _LightColor.rgb * spec + _Ambient.rgb * rim;
    }
    float d = _FogDensity * distance(worldPos, _CameraPos);
    finalColor = vec4(mix(_FogColor.rgb, lit, exp(-d * d)), albedo.a);
}
