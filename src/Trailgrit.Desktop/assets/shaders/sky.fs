#version 330

in vec3 ray;

uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 lightDirection; // the way the scene's light travels
uniform vec3 lightColor;
uniform vec3 skyDetail;      // clouds 0..1, stars 0..1, 1 when the light is the moon

out vec4 finalColor;

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x),
               mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
}

void main()
{
    vec3 d = normalize(ray);
    float up = max(d.y, 0.0);
    // A pale band of haze along the horizon that deepens to the zenith's colour some 25 degrees up.
    vec3 sky = mix(skyHorizon, skyTop, smoothstep(0.0, 0.4, up));

    vec3 toLight = -lightDirection;
    float facing = dot(d, toLight);
    float moon = skyDetail.z;
    // The disc is about 2.5 degrees across, with a soft rim a pixel or two wide at usual views.
    float disc = smoothstep(0.99970, 0.99985, facing);

    if (skyDetail.y > 0.0 && up > 0.0)
    {
        // One star at most per cell of a grid over the sky's dome, at a random spot in it.
        vec2 cell = d.xz / (d.y + 0.35) * 90.0;
        vec2 id = floor(cell);
        float pick = hash(id);
        vec2 spot = vec2(hash(id + 17.0), hash(id + 31.0));
        float star = step(0.92, pick) * smoothstep(0.25, 0.0, length(fract(cell) - spot));
        sky += vec3(0.85, 0.9, 1.0) * star * skyDetail.y * (pick - 0.92) * 12.0 * smoothstep(0.0, 0.15, up);
    }

    if (moon > 0.5)
    {
        // A pale disc, its mottling fixed to the disc, with a faint halo.
        vec2 face = (d - toLight * facing).xz * 600.0;
        vec3 moonSurface = vec3(0.86, 0.88, 0.92) * (0.82 + 0.18 * noise(face));
        sky = mix(sky, moonSurface, disc);
        sky += vec3(0.12, 0.14, 0.2) * pow(max(facing, 0.0), 600.0);
    }
    else
    {
        // A wide brightening on the sun's side of the sky, so one can tell where it stands out of
        // view, and a tighter glow round the disc.
        float toward = max(facing, 0.0);
        float toward2 = toward * toward;
        float toward8 = toward2 * toward2 * toward2 * toward2;
        sky += lightColor * (0.06 * toward8 + 0.25 * pow(toward, 180.0));
        sky = mix(sky, vec3(1.0, 0.98, 0.9), disc);
    }

    if (skyDetail.x > 0.0 && up > 0.0)
    {
        // Clouds on a flat layer overhead, so they shrink and crowd towards the horizon.
        vec2 p = d.xz / (d.y + 0.12) * 1.6;
        float n = noise(p) * 0.65 + noise(p * 2.7 + 5.3) * 0.35;
        float cover = smoothstep(1.0 - skyDetail.x, 1.25 - skyDetail.x * 0.6, n) * smoothstep(0.0, 0.12, up);
        vec3 cloud = mix(vec3(0.78, 0.8, 0.85), vec3(1.0), smoothstep(0.3, 0.9, n)) * mix(vec3(1.0), lightColor, 0.3);
        sky = mix(sky, cloud, cover * 0.9);
    }
    finalColor = vec4(sky, 1.0);
}
