#version 330

in vec3 worldNormal;
#ifdef UNTINTED
uniform vec4 baseColor;
#else
in vec4 tint;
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

void main()
{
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
    float fog = fogParams.z * clamp((viewDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog), surface.a);
}
