#version 330
// Pass 1: unrolls the picture around the centre: each row is one ray, x runs out along it.
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    float angle = fragTexCoord.y * 6.28318531;
    vec2 point = 0.5 + fragTexCoord.x * 0.70710678 * vec2(cos(angle), sin(angle));
    float distance = 1.0;
    if (point.x >= 0.0 && point.x <= 1.0 && point.y >= 0.0 && point.y <= 1.0) distance = texture(texture0, point).r;
    finalColor = vec4(distance, distance, distance, 1.0);
}
