#version 330

// Positions arrive in the mesh's own space; lighting and fog work in world space (our left-handed
// frame, unmirrored), so only the projection knows about OpenGL's handedness.
// Every value handed to the fragment stage costs the software rasteriser work per triangle, so
// only what the pixels need goes on: the colour already tinted (and nothing when every vertex is
// white, UNTINTED, so the colour is the material's alone), the distance already measured, and
// texture coordinates only when the surface is TEXTURED, the world position only when SPOTS
// (spot lights) shine this frame.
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

out vec3 worldNormal;
#ifndef UNTINTED
out vec4 tint;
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
    worldNormal = mat3(matNormal) * vertexNormal;
#ifndef UNTINTED
    tint = vertexColor * baseColor;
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
