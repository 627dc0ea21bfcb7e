#version 330
// One tile of the caustic pattern at this moment, CAUSTIC_TILE_CELLS cells square, drawn once a frame into
// a small repeating texture that the lit programs sample (Common/Underwater.glsl), so the pattern costs a
// few thousand pixels a frame rather than every lit pixel on the screen.
in vec2 uv;
out vec4 finalColor;
#include "Common/Underwater.glsl"

// Bright lines where light gathers: the borders of drifting cells (where the nearest and the second
// nearest of a few wandering points are about as far), bent by a slow warp so that they curve. Each
// cell's point circles on its own, so the net of lines keeps changing shape. Points and warp repeat every
// CAUSTIC_TILE_CELLS cells, so one tile of the pattern covers any floor.
vec2 causticPoint(vec2 cell, float t)
{
    cell = mod(cell, CAUSTIC_TILE_CELLS);
    vec2 seed = fract(sin(vec2(dot(cell, vec2(127.1, 311.7)), dot(cell, vec2(269.5, 183.3)))) * 43758.5453);
    return 0.5 + 0.38 * sin(t * (0.6 + 0.5 * seed) + 6.2832 * seed);
}

float causticPattern(vec2 p, float t)
{
    const float WARP = 6.2832 * 2.0 / CAUSTIC_TILE_CELLS;
    p += 0.3 * vec2(sin(p.y * WARP + t * 0.5), sin(p.x * WARP - t * 0.4));
    vec2 cell = floor(p);
    vec2 inCell = fract(p);
    float nearest = 8.0, second = 8.0;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
        {
            vec2 offset = vec2(x, y);
            float d = length(offset + causticPoint(cell + offset, t) - inCell);
            if (d < nearest) { second = nearest; nearest = d; }
            else if (d < second) second = d;
        }
    float edge = second - nearest;
    return pow(1.0 - smoothstep(0.0, 0.22, edge), 2.0) * (0.6 + 0.4 * nearest * 2.0);
}


void main()
{
    float pattern = causticPattern(uv * CAUSTIC_TILE_CELLS, _Time);
    finalColor = vec4(vec3(pattern / CAUSTIC_RANGE), 1.0);
}
