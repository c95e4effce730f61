#version 330
// Pass 4: as pass 3, with soft edges: nine directions around the pixel's own, spread wider the
// farther the pixel is from the centre, so a shadow's edge blurs as it leaves its occluder.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _ShadowOffset;
uniform vec4 _MainTex_TexelSize;
out vec4 finalColor;

float LitAt(float row, float distance)
{
    // Directions wrap round: the first row lies beside the last.
    row = fract(row);
    float nearest = min(texture(texture0, vec2(0.25, row)).r, texture(texture0, vec2(0.75, row)).r);
    return distance <= nearest + _ShadowOffset ? 1.0 : 0.0;
}

void main()
{
    vec2 fromCentre = fragTexCoord - 0.5;
    float distance = length(fromCentre) / 0.70710678;
    float row = fract(atan(fromCentre.y, fromCentre.x) / 6.28318531);
    float spread = _MainTex_TexelSize.y * (0.5 + 2.5 * distance);
    float lit = 0.0;
    for (int step = -4; step <= 4; step++) lit += LitAt(row + float(step) * spread, distance) * (5.0 - abs(float(step)));
    finalColor = vec4(0.0, 0.0, 0.0, 1.0 - lit / 25.0);
}
