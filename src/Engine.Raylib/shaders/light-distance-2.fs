#version 330
// Pass 2: halves the width, keeping the nearer occluder of each pair along the ray.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize; // 1/width, 1/height, width, height of the source
out vec4 finalColor;

void main()
{
    float halfTexel = 0.5 * _MainTex_TexelSize.x;
    float nearer = min(texture(texture0, vec2(fragTexCoord.x - halfTexel, fragTexCoord.y)).r,
                       texture(texture0, vec2(fragTexCoord.x + halfTexel, fragTexCoord.y)).r);
    finalColor = vec4(nearer, nearer, nearer, 1.0);
}
