#version 330
// The shadow pass writes depth only; the colour is never kept.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
