#version 330
// Water running down the screen after the camera surfaces.
// _ShiftX: how far the drops have run (the component raises it from 0 to its drop distance over the
// animation); each stream multiplies it by its own speed, so the drops run at different rates.
// _MoveTime: the fade, 0 while the water is fully there, 1 when it has gone.
// The screen is split into columns; each holds a running drop (an upright lens) with a wet trail
// above it, and a scatter of small beads stays behind on the glass. Drops and trails bend the image.
in vec2 uv;
uniform sampler2D _MainTex;
uniform float _MoveTime;
uniform float _ShiftX;
out vec4 finalColor;

const float COLUMNS = 18.0;
const float ASPECT = 16.0 / 9.0;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

// One running drop per column: xy the refraction offset, z the wetness (0 dry .. 1 drop).
vec3 runningDrop(vec2 p, float seed)
{
    float column = floor(p.x * COLUMNS);
    float present = step(0.3, hash(vec2(column, seed)));
    float speed = mix(5.0, 14.0, hash(vec2(column, seed + 1.0)));
    float start = hash(vec2(column, seed + 2.0));
    // Screen uv has y up: the drop's height falls as it runs.
    float dropY = 1.1 - fract(start + _ShiftX * speed) * 1.3;
    float dropX = (column + 0.3 + 0.4 * hash(vec2(column, seed + 3.0))) / COLUMNS;
    float radius = mix(0.012, 0.022, hash(vec2(column, seed + 4.0)));

    vec2 d = vec2((p.x - dropX) * ASPECT, (p.y - dropY) * 0.75);
    float drop = smoothstep(radius, radius * 0.5, length(d));
    vec2 lens = -d / radius * drop;

    float above = p.y - dropY;
    float trailLength = 0.12 + 0.25 * hash(vec2(column, seed + 5.0));
    float left = 1.0 - clamp(above / trailLength, 0.0, 1.0);
    float width = radius * 0.45 * left + 1e-5;
    float trail = step(0.0, above) * step(0.0001, left) * smoothstep(width, width * 0.3, abs(d.x)) * 0.7;
    return vec3(lens * 0.04, max(drop, trail)) * present;
}

// Small beads left on the glass: xy offset, z wetness.
vec3 beads(vec2 p)
{
    vec2 grid = vec2(48.0, 27.0);
    vec2 cell = floor(p * grid);
    vec2 local = fract(p * grid) - 0.5;
    vec2 centre = vec2(hash(cell) - 0.5, hash(cell + 5.3) - 0.5) * 0.6;
    float radius = mix(0.08, 0.2, hash(cell + 9.1));
    vec2 d = local - centre;
    float bead = smoothstep(radius, radius * 0.4, length(d)) * step(0.6, hash(cell + 2.7));
    return vec3(-d * bead * 0.01, bead * 0.8);
}

void main()
{
    float strength = 1.0 - clamp(_MoveTime, 0.0, 1.0);
    vec3 a = runningDrop(uv, 1.0);
    vec3 b = runningDrop(uv + vec2(0.5 / COLUMNS, 0.0), 7.0);
    vec3 c = beads(uv);
    vec2 offset = (a.xy + b.xy + c.xy) * strength;
    float wet = clamp(max(max(a.z, b.z), c.z) * strength, 0.0, 1.0);
    vec3 clear = texture(_MainTex, uv).rgb;
    vec3 bent = texture(_MainTex, uv + offset).rgb * 1.12 + vec3(0.04, 0.05, 0.06);
    vec3 glint = vec3(0.9, 0.95, 1.0) * smoothstep(0.55, 1.0, wet) * max(offset.y, 0.0) * 12.0;
    finalColor = vec4(mix(clear, bent, wet) + glint, 1.0);
}
