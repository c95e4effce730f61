#version 330
// A light beam's fan: the fan's own coordinates go to the fragments (its shape is read from
// them), and where each point falls in the shadowed light's view (linear across a triangle, so
// worked out a vertex, not a pixel).
in vec3 vertexPosition;

uniform mat4 mvp;
uniform mat4 matModel;
uniform float _HalfAngle;
uniform float _SoftSide;
uniform mat4 lightViewProjection;

out vec4 shadowClip;
out vec3 fanPosition;
// The slopes (sideways over forwards) of the wedge's sides and of where their fade begins, worked
// out here once a vertex rather than once a pixel.
flat out vec2 sideSlopes;

void main()
{
    fanPosition = vertexPosition;
    sideSlopes = vec2(tan(radians(_HalfAngle)), tan(radians(max(_HalfAngle - _SoftSide, 0.0))));
    shadowClip = lightViewProjection * (matModel * vec4(vertexPosition, 1.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
