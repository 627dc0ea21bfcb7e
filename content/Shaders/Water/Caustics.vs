#version 330
// The caustic pattern's pass: one tile drawn over the whole target (see Caustics.fs).
#include "Common/FullScreen.glsl"
