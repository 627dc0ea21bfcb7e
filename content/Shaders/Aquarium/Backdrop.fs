#version 330
// The tank's back and side walls, painted like a deep sea behind the water: light from the surface
// fading down into blue, slow shafts of sunlight slanting through it, and the dark shapes of a far reef
// along the bottom. Everything is in world space, so the walls join up at the corners. No caustics:
// the walls fill much of the view, and the shafts already move.
in vec3 worldPos;
uniform vec4 _Color;        // the top of the water
uniform vec4 _DeepWater;    // the bottom
uniform vec4 _ReefColor;    // the far reef's shapes
uniform float _ReefHeight;  // their height above the floor
out vec4 finalColor;
#include "Common/Underwater.glsl"

void main()
{
    float level = _WaterLevel > 0.0 ? _WaterLevel : 10.0;
    float h = clamp(worldPos.y / level, 0.0, 1.0);
    float along = worldPos.x + worldPos.z;
    vec3 color = mix(_DeepWater.rgb, _Color.rgb, pow(h, 1.4));

    // Shafts of light: soft slanted bands drifting sideways, strongest near the surface (a wave raised to
    // the 6th and 8th power, by squaring).
    float wide = 0.5 + 0.5 * sin(along * 0.55 + worldPos.y * 0.35 + _Time * 0.11);
    float narrow = 0.5 + 0.5 * sin(along * 0.93 - worldPos.y * 0.2 - _Time * 0.07 + 1.7);
    wide *= wide;
    narrow *= narrow;
    narrow *= narrow;
    float shafts = wide * wide * wide + 0.6 * narrow * narrow;
    color += _LightColor.rgb * shafts * 0.16 * smoothstep(0.1, 1.0, h);

    // The far reef: two rows of rounded shapes, the nearer darker.
    float far = _ReefHeight * (0.55 + 0.25 * sin(along * 0.41 + 1.0) + 0.15 * sin(along * 1.37) + 0.08 * sin(along * 3.1));
    float near = _ReefHeight * (0.35 + 0.2 * sin(along * 0.63 + 4.0) + 0.12 * sin(along * 1.9 + 2.0));
    color = mix(color, mix(color, _ReefColor.rgb, 0.45), 1.0 - smoothstep(far - 0.08, far + 0.08, worldPos.y));
    color = mix(color, _ReefColor.rgb, 1.0 - smoothstep(near - 0.06, near + 0.06, worldPos.y));

    finalColor = vec4(underwaterFog(color, worldPos), 1.0);
}
