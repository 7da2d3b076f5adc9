#version 330

// Positions arrive in the mesh's own space; lighting and fog work in world space (our left-handed
// frame, unmirrored), so only the projection knows about OpenGL's handedness.
// Every value handed to the fragment stage costs the software rasteriser work per triangle, so
// only what the pixels need goes on: the colour already tinted (and nothing when every vertex is
// white, UNTINTED, so the colour is the material's alone), the distance already measured, and
// texture coordinates only when the surface is TEXTURED, the world position only when SPOTS
// (spot lights) shine this frame.
// Without shadows or spot lights the light falls on a surface as the sun and sky give it: the same
// at every point of a flat face, smooth across a rounded one. That light is worked out here, per
// vertex, and goes on multiplied into the colour (VERTEX_LIT); the pixels are left a texture read,
// a multiply and the fog.
#if !defined(SHADOWED) && !defined(SPOTS)
#define VERTEX_LIT
#endif
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 baseColor;
uniform vec4 uvTransform; // xy scale, zw offset
uniform vec3 cameraPosition;

#ifdef VERTEX_LIT
uniform float unlit; // 1 shows the surface colour as it is
uniform vec3 lightDirection; // the way the light travels
uniform vec3 lightColor;
uniform vec3 ambientColor;
out vec4 shade; // the colour with its light
#else
out vec3 worldNormal;
#ifndef UNTINTED
out vec4 tint;
#endif
#endif
out float viewDistance;
#ifdef SPOTS
out vec3 worldPosition;
#endif
#ifdef TEXTURED
out vec2 uv;
#endif
#ifdef SHADOWED
// The near shadow map's coordinates; the fragment finds the others' from them.
uniform mat4 shadowMatrix;
out vec3 shadowCoord;
#endif

void main()
{
#ifndef SPOTS
    vec3 worldPosition;
#endif
    worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
#ifdef VERTEX_LIT
#ifdef UNTINTED
    vec4 tint = baseColor;
#else
    vec4 tint = vertexColor * baseColor;
#endif
    // As the fragment stage lights its surfaces, but for the back-face flip: culling keeps back faces out.
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    float direct = max(dot(n, -lightDirection), 0.0);
    vec3 received = ambientColor * (0.8 + 0.2 * n.y) + lightColor * direct;
    shade = vec4(tint.rgb * mix(received, vec3(1.0), unlit), tint.a);
#else
    worldNormal = mat3(matNormal) * vertexNormal;
#ifndef UNTINTED
    tint = vertexColor * baseColor;
#endif
#endif
    viewDistance = length(worldPosition - cameraPosition);
#ifdef TEXTURED
    uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
#endif
#ifdef SHADOWED
    shadowCoord = (shadowMatrix * vec4(worldPosition, 1.0)).xyz;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
