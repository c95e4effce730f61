#version 330
// The light a torch throws on the floor, added to what is drawn under it: brightest at the light,
// fading with distance, soft at the wedge's two sides and just before the walls that cut it, and
// gone where the shadowed spot light is blocked (built with SHADOWED, SOFT as lit.fs).
//
// The fan's shape comes from its own coordinates: its centre stands at _CentreHeight over the
// fan's origin, its rays run level at _RayHeight and end on the walls. A point's height between
// the two says how far along its ray it is, and so how far the wall still is.
in vec3 fragPosition;
in vec3 fanPosition;

uniform vec4 colDiffuse;     // rgb: the light's tint; a: its brightness
uniform float _Reach;        // distance from the light at which the beam has faded out
uniform float _SoftEnd;      // distance before a wall over which the beam fades
uniform float _HalfAngle;    // degrees from the middle to each side of the wedge
uniform float _SoftSide;     // degrees over which each side fades
uniform float _CentreHeight;
uniform float _RayHeight;

uniform mat4 lightViewProjection;
uniform sampler2D shadowMap;
uniform float shadowTexel;
uniform float shadowDepthScale;
uniform float shadowDepthOffset;

out vec4 finalColor;

#ifdef SHADOWED
float Lit(vec3 position)
{
    vec4 clip = lightViewProjection * vec4(position, 1.0);
    vec2 at = clip.xy / clip.w * 0.5 + 0.5;
    float reference = shadowDepthScale + shadowDepthOffset / max(clip.w - 0.04, 0.001);
#ifdef SOFT
    vec2 spread = vec2(shadowTexel * 2.5);
    return 0.25 * (step(reference, texture(shadowMap, at + vec2(-0.5, -0.5) * spread).r)
        + step(reference, texture(shadowMap, at + vec2(0.5, -0.5) * spread).r)
        + step(reference, texture(shadowMap, at + vec2(-0.5, 0.5) * spread).r)
        + step(reference, texture(shadowMap, at + vec2(0.5, 0.5) * spread).r));
#else
    return step(reference, texture(shadowMap, at).r);
#endif
}
#endif

void main()
{
    vec2 level = fanPosition.xz;
    float distance = length(level);
    float along = clamp((_CentreHeight - fanPosition.y) / (_CentreHeight - _RayHeight), 0.001, 1.0);
    float toWall = distance * (1.0 - along) / along;
    float angle = degrees(abs(atan(level.x, max(level.y, 1e-4))));

    float fade = clamp(1.0 - distance / _Reach, 0.0, 1.0);
    float beam = fade * fade;
    beam *= smoothstep(0.0, 1.0, clamp((_HalfAngle - angle) / _SoftSide, 0.0, 1.0));
    beam *= smoothstep(0.0, 1.0, clamp(toWall / _SoftEnd, 0.0, 1.0));
#ifdef SHADOWED
    beam *= Lit(fragPosition);
#endif
    finalColor = vec4(colDiffuse.rgb, colDiffuse.a * beam);
}
