#version 330
// The light a torch throws on the floor, added to what is drawn under it: brightest at the light,
// fading with distance, soft at the wedge's two sides and just before the walls that cut it, and
// gone where the shadowed spot light is blocked (built with SHADOWED).
//
// The fan's shape comes from its own coordinates: its centre stands at _CentreHeight over the
// fan's origin, its rays run level at _RayHeight and end on the walls. A point's height between
// the two says how far along its ray it is, and so how far the wall still is.
in vec4 shadowClip;
in vec3 fanPosition;
flat in vec2 sideSlopes;          // x: the sides, y: where their fade begins

uniform vec4 colDiffuse;     // rgb: the light's tint; a: its brightness
uniform float _Reach;        // distance from the light at which the beam has faded out
uniform float _SoftEnd;      // distance before a wall over which the beam fades
uniform float _CentreHeight;
uniform float _RayHeight;

uniform sampler2D shadowMap;
uniform float shadowDepthScale;
uniform float shadowDepthOffset;

out vec4 finalColor;

#ifdef SHADOWED
// One tap of the shadowed light's map: the beam's own edges are soft already.
float Lit(vec4 clip)
{
    vec2 at = clip.xy / clip.w * 0.5 + 0.5;
    float reference = shadowDepthScale + shadowDepthOffset / max(clip.w - 0.04, 0.001);
    return step(reference, texture(shadowMap, at).r);
}
#endif

void main()
{
    vec2 level = fanPosition.xz;
    float distance = length(level);
    float along = clamp((_CentreHeight - fanPosition.y) / (_CentreHeight - _RayHeight), 0.001, 1.0);
    float toWall = distance * (1.0 - along) / along;
    // The side fade by slope, not angle: no arc tangent a pixel.
    float slope = abs(level.x) / max(level.y, 1e-4);

    float fade = clamp(1.0 - distance / _Reach, 0.0, 1.0);
    float beam = fade * fade;
    beam *= smoothstep(sideSlopes.x, sideSlopes.y, slope);
    beam *= smoothstep(0.0, _SoftEnd, toWall);
#ifdef SHADOWED
    beam *= Lit(shadowClip);
#endif
    finalColor = vec4(colDiffuse.rgb, colDiffuse.a * beam);
}
