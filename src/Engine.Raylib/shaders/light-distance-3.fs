#version 330
// Pass 3: the shadow texture with hard edges: dark where an occluder stands between the pixel and the centre.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _ShadowOffset;
out vec4 finalColor;

float Nearest(float row)
{
    return min(texture(texture0, vec2(0.25, row)).r, texture(texture0, vec2(0.75, row)).r);
}

void main()
{
    vec2 fromCentre = fragTexCoord - 0.5;
    float distance = length(fromCentre) / 0.70710678;
    float row = fract(atan(fromCentre.y, fromCentre.x) / 6.28318531);
    float lit = distance <= Nearest(row) + _ShadowOffset ? 1.0 : 0.0;
    finalColor = vec4(0.0, 0.0, 0.0, 1.0 - lit);
}
