#version 330
// A light beam's fan: the fan's own coordinates go to the fragments (its shape is read from
// them), the world position for the shadowed light's map.
in vec3 vertexPosition;

uniform mat4 mvp;
uniform mat4 matModel;

out vec3 fragPosition;
out vec3 fanPosition;

void main()
{
    fanPosition = vertexPosition;
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
