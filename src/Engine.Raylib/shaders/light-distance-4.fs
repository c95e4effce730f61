#version 330
// Pass 4: as pass 3, with edges softened more the farther they are from the centre.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _ShadowOffset;
uniform vec4 _MainTex_TexelSize;
out vec4 finalColor;

float LitAt(float row, float distance)
{
    float nearest = min(texture(texture0, vec2(0.25, row)).r, texture(texture0, vec2(0.75, row)).r);
    return distance <= nearest + _ShadowOffset ? 1.0 : 0.0;
}

void main()
{
    vec2 fromCentre = fragTexCoord - 0.5;
    float distance = length(fromCentre) / 0.70710678;
    float row = fract(atan(fromCentre.y, fromCentre.x) / 6.28318531);
    float spread = _MainTex_TexelSize.y * (0.5 + 1.5 * distance);
    float lit = LitAt(row, distance) * 0.36
        + (LitAt(row - spread, distance) + LitAt(row + spread, distance)) * 0.22
        + (LitAt(row - 2.0 * spread, distance) + LitAt(row + 2.0 * spread, distance)) * 0.10;
    finalColor = vec4(0.0, 0.0, 0.0, 1.0 - lit);
}
