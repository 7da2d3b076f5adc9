#version 330

// One direction of a 9-pixel Gaussian blur in five samples: the bilinear filter blends each
// off-centre pair of pixels at the offset that weighs them right.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec2 blurStep; // one pixel of the source along the blur's direction

out vec4 finalColor;

void main()
{
    vec3 sum = texture(texture0, fragTexCoord).rgb * 0.2270;
    sum += (texture(texture0, fragTexCoord + blurStep * 1.3846).rgb + texture(texture0, fragTexCoord - blurStep * 1.3846).rgb) * 0.3162;
    sum += (texture(texture0, fragTexCoord + blurStep * 3.2308).rgb + texture(texture0, fragTexCoord - blurStep * 3.2308).rgb) * 0.0703;
    finalColor = vec4(sum, 1.0);
}
