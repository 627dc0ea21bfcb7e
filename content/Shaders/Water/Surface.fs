#version 330
// The water surface showing the mirrored scene from _ReflectionTex.
// Level of detail 100 and above (or no cap): moving ripples bend the reflection, a Fresnel term
// mixes it with the water colour, and the sun leaves a highlight. Level 50 to 99 (seen from under
// the water): total internal reflection. Light leaving water at more than the critical angle (48.6
// degrees from the normal, where sin = 1 / 1.333) cannot pass, so beyond it the surface is a mirror of
// the scene below; inside that cone, Snell's window, the bright world above shows through, its edge
// shimmering with the ripples. The shader's _MaximumLOD uniform carries the level.
in vec3 worldPos;
in vec3 worldNormal;
in vec4 reflectionPos;
uniform sampler2D _ReflectionTex;
uniform vec4 _Color;
uniform vec3 _LightDir;
uniform vec4 _LightColor;
uniform vec4 _FogColor;
uniform float _FogDensity;
uniform vec3 _CameraPos;
uniform float _Time;
uniform float _MaximumLOD;
uniform vec4 _WaterTint;   // the water's faint tint (see Common/Underwater.glsl)
out vec4 finalColor;

vec2 ripple(vec2 p, float t)
{
    return vec2(sin(p.x * 1.7 + t * 1.3) + sin(p.y * 2.3 - t * 1.1) * 0.6,
                cos(p.y * 1.9 + t * 1.2) + cos((p.x + p.y) * 1.3 + t * 0.9) * 0.6);
}

void main()
{
    bool detailed = _MaximumLOD < 0.0 || _MaximumLOD >= 100.0;
    vec3 toEye = normalize(_CameraPos - worldPos);
    vec3 n = normalize(worldNormal);
    vec2 wave = ripple(worldPos.xz, _Time);
    vec3 waveNormal = normalize(n + vec3(wave.x, 0.0, wave.y) * (detailed ? 0.08 : 0.03));

    vec2 reflectionUv = reflectionPos.xy / reflectionPos.w + wave * (detailed ? 0.012 : 0.005);
    vec3 reflection = texture(_ReflectionTex, reflectionUv).rgb;
    vec3 waterColor = _Color.rgb;

    vec3 color;
    if (detailed)
    {
        float fresnel = 0.25 + 0.75 * pow(1.0 - max(dot(waveNormal, toEye), 0.0), 3.0);
        color = mix(waterColor, reflection, fresnel);
        vec3 toLight = -normalize(_LightDir);
        float highlight = pow(max(dot(reflect(-toLight, waveNormal), toEye), 0.0), 120.0);
        color += _LightColor.rgb * highlight * 0.8;
    }
    else
    {
        float cosine = abs(dot(waveNormal, toEye));
        float window = smoothstep(0.62, 0.72, cosine);
        vec3 above = mix(_LightColor.rgb, vec3(0.75, 0.9, 1.0), 0.4) * (0.8 + 0.2 * wave.x);
        vec3 mirror = mix(reflection, waterColor, 0.15);
        color = mix(mirror, above, window);
        // The window's rim, where the last light squeezes through, glows.
        color += _LightColor.rgb * 0.35 * (1.0 - abs(2.0 * window - 1.0));
    }

    color = mix(color, _WaterTint.rgb, _WaterTint.a);
    float d = _FogDensity * distance(worldPos, _CameraPos);
    finalColor = vec4(mix(_FogColor.rgb, color, exp(-d * d)), _Color.a);
}
