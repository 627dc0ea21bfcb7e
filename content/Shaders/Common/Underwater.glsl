// Light under water, shared by the tank's lit programs: the sun and the ambient light, the caustics
// that the rippling surface throws on everything below it, and the water's colour with depth and
// distance. The scene-wide values are global shader values (the tank's UnderwaterLook sets them); with
// none set, _CausticStrength, _Absorption and _WaterTint are zero and only sun, ambient light and fog remain. A program
// for things outside the tank (its cabinet and frame) defines OUT_OF_WATER first: they get no water light at all.
uniform vec3 _LightDir;
uniform vec4 _LightColor;
uniform vec4 _Ambient;
uniform vec4 _FogColor;
uniform float _FogDensity;
uniform vec3 _CameraPos;
uniform float _Time;
uniform float _WaterLevel;       // world height of the water surface
uniform float _CausticStrength;  // brightness of the caustics just below the surface
uniform float _CausticScale;     // caustic cells per world unit
uniform vec4 _Absorption;        // rgb: light lost per unit of depth, per channel; a: how fast deep water takes _DeepColor
uniform vec4 _DeepColor;         // the colour deep water scatters back
uniform vec4 _WaterTint;         // rgb: the colour the water lays over all that is seen in it, a: how much
uniform sampler2D _CausticTex;   // the caustic pattern of this moment, one repeating tile (Water/Caustics.fs)

// The tile's size in caustic cells, and the top of the pattern's range, which the tile's texels hold as 1.
const float CAUSTIC_TILE_CELLS = 8.0;
const float CAUSTIC_RANGE = 1.5;

// The caustic light reaching a surface point: the pattern where the sun's ray through the point met the
// surface, stronger on faces turned up to it, dimmer with depth. The pattern comes from _CausticTex.
float caustics(vec3 worldPos, vec3 normal)
{
#ifdef OUT_OF_WATER
    return 0.0;
#else
    if (_CausticStrength <= 0.0)
        return 0.0;
    float depth = max(_WaterLevel - worldPos.y, 0.0);
    vec3 toSun = -normalize(_LightDir);
    vec2 atSurface = worldPos.xz + toSun.xz / max(toSun.y, 0.25) * depth;
    float facing = clamp(dot(normal, toSun) * 0.8 + 0.2, 0.0, 1.0);
    float scale = _CausticScale > 0.0 ? _CausticScale : 0.8;
    float pattern = texture(_CausticTex, atSurface * scale / CAUSTIC_TILE_CELLS).r * CAUSTIC_RANGE;
    return pattern * facing * _CausticStrength * exp(-depth * 0.08);
#endif
}

// Sun, ambient light, a soft highlight and the caustics on a surface of colour albedo.
vec3 underwaterLit(vec3 albedo, vec3 n, vec3 worldPos, float gloss)
{
    vec3 toLight = -normalize(_LightDir);
    vec3 toEye = normalize(_CameraPos - worldPos);
    float diffuse = max(dot(n, toLight), 0.0);
    vec3 lit = albedo * (_Ambient.rgb + _LightColor.rgb * (diffuse + caustics(worldPos, n)));
    float shine = gloss > 0.0 ? gloss : 0.35;
    float spec = pow(max(dot(reflect(-toLight, n), toEye), 0.0), 8.0 + 56.0 * shine) * shine;
    return lit + _LightColor.rgb * spec;
}

// The water between the surface and the eye: light absorbed with depth (red first), deep water's own
// colour and its faint tint, and fog with distance from the camera.
vec3 underwaterFog(vec3 color, vec3 worldPos)
{
#ifndef OUT_OF_WATER
    float depth = max(_WaterLevel - worldPos.y, 0.0);
    color *= exp(-_Absorption.rgb * depth);
    color = mix(color, _DeepColor.rgb, 1.0 - exp(-_Absorption.a * depth));
    color = mix(color, _WaterTint.rgb, _WaterTint.a);
#endif
    float d = _FogDensity * distance(worldPos, _CameraPos);
    return mix(_FogColor.rgb, color, exp(-d * d));
}
