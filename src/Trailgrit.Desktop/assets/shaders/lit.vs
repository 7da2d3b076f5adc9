#version 330

// Positions arrive in the mesh's own space; lighting and fog work in world space (our left-handed
// frame, unmirrored), so only the projection knows about OpenGL's handedness.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 uvTransform; // xy scale, zw offset

out vec3 worldPosition;
out vec3 worldNormal;
out vec2 uv;
out vec4 vertexTint;

void main()
{
    worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    vertexTint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
