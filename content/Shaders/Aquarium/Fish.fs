#version 330
// A fish's skin: a darker back over a lighter belly, a pattern of the species' own, fins and eyes,
// lit under water (Common/Underwater.glsl). The pattern is painted in the mesh's own space (one unit
// long, nose at z = +0.5), so it stays on the body while it bends.
//
// _Pattern.x picks the pattern, the other three shape it:
//   1 bands across the body:  y bands per body length, z width (fraction of their spacing), w where the first lies (0 nose .. 1 tail)
//   2 a stripe along the side: y height of its centre, z half thickness, w how far back it runs (0 nose .. 1 tail)
//   3 spots:                    y spots per unit, z radius (fraction of a cell), w share of cells with a spot
//   4 wavy lines along the body: y lines per unit of height, z width, w waviness
//   5 patches:                 y size, z share of the body covered, w softness
in vec3 worldPos;
in vec3 worldNormal;
in vec3 localPos;
in vec3 localNormal;
in vec2 uv;
in vec4 tint;
in vec3 mouth;
uniform vec4 _Color;
uniform vec4 _BellyColor;
uniform vec4 _PatternColor;
uniform vec4 _Pattern;
uniform vec4 _FinColor;
uniform vec4 _EyeColor;
uniform float _Glossiness;
uniform float _Sheen;
out vec4 finalColor;
#include "Common/Underwater.glsl"

float hash(vec3 p)
{
    p = fract(p * vec3(0.1031, 0.1030, 0.0973));
    p += dot(p, p.yxz + 33.33);
    return fract((p.x + p.y) * p.z);
}

// How much of the pattern colour a point of the body shows, 0 .. 1.
float pattern(vec3 p)
{
    float kind = _Pattern.x;
    float s = clamp(0.5 - p.z, 0.0, 1.0);
    if (kind < 0.5)
        return 0.0;
    if (kind < 1.5)
    {
        float band = (s - _Pattern.w) * _Pattern.y;
        float inBand = abs(fract(band + 0.5) - 0.5);
        return band > -0.5 ? 1.0 - smoothstep(_Pattern.z * 0.5 - 0.03, _Pattern.z * 0.5 + 0.03, inBand) : 0.0;
    }
    if (kind < 2.5)
    {
        float d = abs(p.y - _Pattern.y) / max(_Pattern.z, 0.001);
        return (1.0 - smoothstep(0.7, 1.0, d)) * (1.0 - smoothstep(_Pattern.w - 0.05, _Pattern.w + 0.05, s)) * smoothstep(0.02, 0.12, s);
    }
    if (kind < 3.5)
    {
        vec3 q = p * _Pattern.y;
        vec3 cell = floor(q);
        float r = length(fract(q) - 0.5 - (vec3(hash(cell), hash(cell + 7.1), hash(cell + 3.3)) - 0.5) * 0.4);
        return hash(cell + 1.7) < _Pattern.w ? 1.0 - smoothstep(_Pattern.z * 0.5 - 0.04, _Pattern.z * 0.5 + 0.04, r) : 0.0;
    }
    if (kind < 4.5)
    {
        float line = p.y * _Pattern.y + sin(p.z * 23.0 + p.y * 9.0) * _Pattern.w;
        return 1.0 - smoothstep(_Pattern.z * 0.5 - 0.05, _Pattern.z * 0.5 + 0.05, abs(fract(line) - 0.5));
    }
    float blob = sin(p.z * _Pattern.y * 11.0 + 1.3) * sin(p.y * _Pattern.y * 13.0 - 0.4) + sin(p.x * 17.0 + p.z * 7.0) * 0.4;
    return smoothstep(1.0 - _Pattern.z * 2.0 - _Pattern.w, 1.0 - _Pattern.z * 2.0 + _Pattern.w, blob * 0.5 + 0.5);
}

void main()
{
    vec3 n = normalize(worldNormal);
    vec3 toEye = normalize(_CameraPos - worldPos);
    float part = uv.x;
    float belly = 1.0 - smoothstep(-0.55, 0.35, localNormal.y);
    vec3 skin = mix(_Color.rgb, _BellyColor.rgb, belly);
    skin = mix(skin, _PatternColor.rgb, pattern(localPos) * _PatternColor.a);
    float gloss = _Glossiness;

    if (part > 2.5)
    {
        // The eye: a dark pupil, the iris, a dark rim; glossy.
        float r = uv.y;
        skin = r < 0.5 ? vec3(0.02) : (r < 0.9 ? _EyeColor.rgb : vec3(0.05));
        gloss = 0.9;
    }
    else if (part > 0.5)
    {
        // Fins take the body's colour near their root and their own towards the edge, and glow a little
        // where light comes through them.
        skin = mix(skin, _FinColor.rgb, _FinColor.a * smoothstep(0.0, 0.8, uv.y));
        if (dot(n, toEye) < 0.0)
            n = -n;
    }
    else if (mouth.x > 0.0 && mouth.z > 0.02)
    {
        // Inside the open mouth: on faces stretched between the jaws the weight runs from one jaw's sign to
        // the other's, so it averages out smaller than its size does.
        float between = 1.0 - smoothstep(0.2, 0.6, abs(mouth.y) / mouth.z);
        skin *= 1.0 - 0.85 * mouth.x * between;
    }

    skin *= tint.rgb;
    vec3 lit = underwaterLit(skin, n, worldPos, gloss);
    // Silvery scales throw the light back at a grazing view.
    float grazing = pow(1.0 - max(dot(n, toEye), 0.0), 2.0);
    lit += (_LightColor.rgb * 0.6 + _Ambient.rgb) * _Sheen * grazing;
    finalColor = vec4(underwaterFog(lit, worldPos), 1.0);
}
