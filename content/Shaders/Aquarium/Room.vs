#version 330
// The room around the tank, drawn behind everything as the camera's sky box.
#include "Common/FullScreen.glsl"
