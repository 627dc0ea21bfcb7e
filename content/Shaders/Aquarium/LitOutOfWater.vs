#version 330
#include "Common/LitVertex.glsl"
