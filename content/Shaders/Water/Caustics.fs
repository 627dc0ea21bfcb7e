#version 330
// One tile of the caustic pattern at this moment, CAUSTIC_TILE_CELLS cells square, drawn once a frame into
// a small repeating texture that the lit programs sample (Common/Underwater.glsl), so the pattern costs a
// few thousand pixels a frame rather than every lit pixel on the screen.
in vec2 uv;
out vec4 finalColor;
#include "Common/Underwater.glsl"

void main()
{
    float pattern = causticPattern(uv * CAUSTIC_TILE_CELLS, _Time);
    finalColor = vec4(vec3(pattern / CAUSTIC_RANGE), 1.0);
}
