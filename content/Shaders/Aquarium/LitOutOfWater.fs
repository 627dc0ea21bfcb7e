#version 330
// Surfaces outside the tank (its cabinet and frame): the same light as Aquarium/Lit without the water's (no
// caustics, absorption, deep colour or tint), left out when the program is built rather than skipped per pixel.
#define OUT_OF_WATER
#include "Common/LitSurface.glsl"
