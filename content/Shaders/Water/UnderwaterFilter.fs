#version 330
// The underwater look: a separable Gaussian blur along "offsets" (1, 0 across, 0, 1 down, in
// texels) and a tint towards _DepthColor of strength _UnderwaterColorFade. The image goes through
// twice, once per axis; the tint is applied in the vertical pass only, so it is applied once.
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 offsets;
uniform vec4 _DepthColor;
uniform float _UnderwaterColorFade;
out vec4 finalColor;

// Nine taps, weights of a Gaussian with sigma 2 texels (normalised).
const float WEIGHTS[5] = float[](0.2270, 0.1946, 0.1216, 0.0541, 0.0162);

void main()
{
    vec2 texel = offsets.xy / vec2(textureSize(_MainTex, 0));
    vec3 sum = texture(_MainTex, uv).rgb * WEIGHTS[0];
    for (int i = 1; i < 5; i++)
    {
        sum += texture(_MainTex, uv + texel * float(i)).rgb * WEIGHTS[i];
        sum += texture(_MainTex, uv - texel * float(i)).rgb * WEIGHTS[i];
    }
    float fade = offsets.y > 0.0 ? clamp(_UnderwaterColorFade, 0.0, 1.0) : 0.0;
    finalColor = vec4(mix(sum, _DepthColor.rgb, fade), 1.0);
}
