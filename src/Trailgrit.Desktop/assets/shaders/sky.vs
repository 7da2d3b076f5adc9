#version 330

// A quad over the whole view at the far plane: the depth test lets it through only where nothing
// was drawn, so pixels the world covers cost no sky work. Its corners carry the view's ray, which
// varies linearly across the screen, so the fragments get it interpolated for free.
in vec3 vertexPosition;

uniform vec3 viewForward; // in world space, as the lit shader's
uniform vec3 viewRight;   // scaled by the half-width of the view at distance 1
uniform vec3 viewUp;      // scaled by the half-height

out vec3 ray;

void main()
{
    ray = viewForward + vertexPosition.x * viewRight + vertexPosition.y * viewUp;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
