#version 330

// Keeps what glows (lamps, headlights, their pools at full strength), darkens everything else, and
// averages a 4 × 4 block of the scene per pixel of the smaller target, so a lamp a few pixels
// wide never falls between samples.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 sourceTexel; // one pixel of the scene, in texture coordinates
uniform vec2 bloomShape;  // the brightness where glow starts, and the glow's strength

out vec4 finalColor;

vec3 bright(vec2 at)
{
    vec3 c = texture(texture0, at).rgb;
    float peak = max(c.r, max(c.g, c.b));
    return c * smoothstep(bloomShape.x, 1.0, peak);
}

void main()
{
    vec3 sum = bright(fragTexCoord + sourceTexel * vec2(-1.0, -1.0))
             + bright(fragTexCoord + sourceTexel * vec2(1.0, -1.0))
             + bright(fragTexCoord + sourceTexel * vec2(-1.0, 1.0))
             + bright(fragTexCoord + sourceTexel * vec2(1.0, 1.0));
    finalColor = vec4(sum * 0.25 * bloomShape.y, 1.0);
}
