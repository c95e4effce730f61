#version 330
// Every mesh draw: positions to the lit world, normals by the normal matrix. Built twice: with
// texture coordinates and vertex colours (TEXTURED), and without, which saves the software
// rasteriser interpolating what the plain surfaces never read.
in vec3 vertexPosition;
in vec3 vertexNormal;
#ifdef TEXTURED
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform vec4 textureTransform; // scale xy, offset zw
out vec2 fragTexCoord;
out vec4 fragColor;
#endif

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 fragPosition;
out vec3 fragNormal;

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord * textureTransform.xy + textureTransform.zw;
    fragColor = vertexColor;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
