#version 330
// Water running down the screen after the camera surfaces.
// _ShiftX: how far the drops have run, in screen heights times a per-column speed (the component
// raises it from 0 to its drop distance over the animation). _MoveTime: the fade, 0 while the drops
// are fully there, 1 when they have gone. Each cell of a grid holds one drop with a thin wet trail
// above it; drops and trails refract the image behind them and catch a little highlight.
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _MoveTime;
uniform float _ShiftX;
out vec4 finalColor;

const vec2 GRID = vec2(14.0, 6.0);

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

// The drop of one layer at this pixel: xy the refraction offset, z the wetness (0 dry .. 1 drop centre).
vec3 dropLayer(vec2 p, float layerSeed, float runScale)
{
    float column = floor(p.x * GRID.x);
    float speed = mix(3.0, 10.0, hash(vec2(column, layerSeed)));
    // Screen uv has y up, so running down the screen adds to y before the grid lookup.
    vec2 q = vec2(p.x, p.y + _ShiftX * speed * runScale + hash(vec2(layerSeed, column)));
    vec2 cell = floor(q * GRID);
    vec2 local = fract(q * GRID) - 0.5;
    float present = step(0.35, hash(cell + layerSeed));
    vec2 centre = vec2(hash(cell + 3.1) - 0.5, hash(cell + 7.7) - 0.5) * 0.5;
    vec2 d = (local - centre) * vec2(GRID.y / GRID.x * 2.2, 1.0);
    float radius = mix(0.09, 0.18, hash(cell + 11.3));
    float drop = smoothstep(radius, radius * 0.4, length(d));
    // The trail: a narrow wet streak above the drop that thins out upwards.
    float above = clamp((local.y - centre.y) / 0.5, 0.0, 1.0);
    float trail = smoothstep(radius * 0.35, 0.0, abs(d.x)) * step(centre.y, local.y) * (1.0 - above) * 0.45;
    float wet = max(drop, trail) * present;
    return vec3(-d * drop * present * 0.35, wet);
}

void main()
{
    float strength = 1.0 - clamp(_MoveTime, 0.0, 1.0);
    vec3 a = dropLayer(uv, 1.0, 1.0);
    vec3 b = dropLayer(uv * 1.7 + 0.31, 2.0, 0.6);
    vec2 offset = (a.xy + b.xy * 0.6) * strength;
    float wet = max(a.z, b.z * 0.7) * strength;
    vec3 scene = texture(_MainTex, uv + offset).rgb;
    vec3 highlight = vec3(0.9, 0.95, 1.0) * pow(wet, 4.0) * 0.35;
    finalColor = vec4(mix(texture(_MainTex, uv).rgb, scene * (1.0 + 0.15 * wet), wet) + highlight, 1.0);
}
