#version 330

// Lit per vertex where nothing varies across a face but the texture (see the vertex stage).
#if !defined(SHADOWED) && !defined(SPOTS)
#define VERTEX_LIT
#endif

#ifdef VERTEX_LIT
in vec4 shade;
#else
in vec3 worldNormal;
#ifdef UNTINTED
uniform vec4 baseColor;
#else
in vec4 tint;
#endif
#endif
in float viewDistance;
#ifdef SPOTS
in vec3 worldPosition;
const int MAX_SPOTS = 8;
uniform int spotCount;
uniform vec3 spotPosition[MAX_SPOTS];
uniform vec3 spotDirection[MAX_SPOTS]; // the way the light travels, unit length
uniform vec3 spotColor[MAX_SPOTS];
uniform vec3 spotShape[MAX_SPOTS];     // 1 / range², cosine of the outer and of the inner half-angle
#endif
#ifdef TEXTURED
in vec2 uv;
uniform sampler2D texture0;
#endif

uniform vec3 emission;
uniform float unlit; // 1 shows the surface colour as it is
uniform vec3 lightDirection; // the way the light travels
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 fogColor;
uniform vec3 fogParams; // start, end, 1 when fog is on

out vec4 finalColor;

#ifdef SHADOWED
in vec3 shadowCoord;
uniform mat4 shadowMatrix; // world onto the near map: across it 0 to 1, depth 0 to 1
uniform sampler2DShadow shadowMap; // the cascades side by side
uniform int shadowCascades;
uniform vec3 shadowScale[2]; // each map's coordinates from the near one's
uniform vec3 shadowOffset[2];
uniform vec2 shadowBias[2]; // metres out along the normal, depth towards the sun
uniform vec2 shadowTexel; // one texel of the whole texture
uniform vec2 shadowFade; // view distances over which the shadows fade out

// How much of the sun reaches the point: 0 in full shadow. The nearest map that holds the point
// clear of its edge answers; four reads half a texel apart, each a filtered 2x2 comparison. The
// point is looked up a little out along its normal, the more the more it turns from the sun: a
// surface facing the sun needs no offset, and none lifts the shadow off a wheel's foot.
float sunlight(vec3 n, float direct, float distance)
{
    vec3 normalOnMap = mat3(shadowMatrix) * n * (1.0 - direct);
    float margin = 2.0 * shadowTexel.y;
    for (int c = 0; c < shadowCascades; c++)
    {
        vec3 p = (shadowCoord + normalOnMap * shadowBias[c].x) * shadowScale[c] + shadowOffset[c];
        if (any(lessThan(p.xy, vec2(margin))) || any(greaterThan(p.xy, vec2(1.0 - margin))) || p.z > 1.0)
            continue;
        vec3 q = vec3((p.x + float(c)) / float(shadowCascades), p.y, p.z - shadowBias[c].y);
        vec2 h = 0.5 * shadowTexel;
        float lit = texture(shadowMap, q + vec3(-h.x, -h.y, 0.0))
            + texture(shadowMap, q + vec3(h.x, -h.y, 0.0))
            + texture(shadowMap, q + vec3(-h.x, h.y, 0.0))
            + texture(shadowMap, q + vec3(h.x, h.y, 0.0));
        return mix(0.25 * lit, 1.0, smoothstep(shadowFade.x, shadowFade.y, distance));
    }
    return 1.0;
}
#endif

void main()
{
#ifdef VERTEX_LIT
#ifdef TEXTURED
    vec4 surface = texture(texture0, uv) * shade;
#else
    vec4 surface = shade;
#endif
    vec3 lit = surface.rgb + emission;
#else
#ifdef UNTINTED
    vec4 tint = baseColor;
#endif
#ifdef TEXTURED
    vec4 surface = texture(texture0, uv) * tint;
#else
    vec4 surface = tint;
#endif
    vec3 n = normalize(worldNormal);
    if (!gl_FrontFacing)
        n = -n;
    float direct = max(dot(n, -lightDirection), 0.0);
#ifdef SHADOWED
    if (direct > 0.0)
        direct *= sunlight(n, direct, viewDistance);
#endif
    // Surfaces facing the sky catch a little more of the ambient light than those facing the ground.
    vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
    vec3 received = ambient + lightColor * direct;
#ifdef SPOTS
    for (int i = 0; i < spotCount; i++)
    {
        vec3 toSurface = worldPosition - spotPosition[i];
        float distanceSquared = dot(toSurface, toSurface);
        vec3 along = toSurface * inversesqrt(max(distanceSquared, 1e-4));
        // Smooth to nothing at the range, and across the cone's rim, so no edge shows.
        float reach = clamp(1.0 - distanceSquared * spotShape[i].x, 0.0, 1.0);
        float cone = smoothstep(spotShape[i].y, spotShape[i].z, dot(along, spotDirection[i]));
        // The road meets a headlight's beam almost edge-on; plain cosine falloff would leave it
        // dark, so facing counts steeply and a surface barely turned towards the lamp still shows it.
        float facing = clamp(dot(n, -along) * 3.0 + 0.15, 0.0, 1.0);
        received += spotColor[i] * (reach * reach * cone * facing);
    }
#endif
    vec3 light = mix(received, vec3(1.0), unlit);
    vec3 lit = surface.rgb * light + emission;
#endif
    float fog = fogParams.z * clamp((viewDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog), surface.a);
}
