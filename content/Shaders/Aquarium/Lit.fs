#version 330
// Surfaces in the water, or anywhere without water light set (Common/LitSurface.glsl).
#include "Common/LitSurface.glsl"
