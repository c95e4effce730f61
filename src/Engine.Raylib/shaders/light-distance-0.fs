#version 330
// Pass 0: each occluder pixel becomes its distance from the centre (the light); open floor is 1.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _MinLuminance;
out vec4 finalColor;

void main()
{
    vec4 occluder = texture(texture0, fragTexCoord);
    float luminance = dot(occluder.rgb, vec3(0.299, 0.587, 0.114));
    float distance = luminance > _MinLuminance ? length(fragTexCoord - 0.5) / 0.70710678 : 1.0;
    finalColor = vec4(distance, distance, distance, 1.0);
}
