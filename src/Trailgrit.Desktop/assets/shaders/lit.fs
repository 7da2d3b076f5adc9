#version 330

in vec3 worldNormal;
#ifdef UNTINTED
uniform vec4 baseColor;
#else
in vec4 tint;
#endif
in float viewDistance;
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
    vec3 light = mix(ambient + lightColor * direct, vec3(1.0), unlit);
    vec3 lit = surface.rgb * light + emission;
    float fog = fogParams.z * clamp((viewDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog), surface.a);
}
