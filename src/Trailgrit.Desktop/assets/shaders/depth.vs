#version 330

// The sun's view of a caster: only its depth goes into the shadow map.
in vec3 vertexPosition;

uniform mat4 mvp;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
