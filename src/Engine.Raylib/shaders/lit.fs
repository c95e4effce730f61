#version 330
// Surfaces in the dark: a little ambient light, then the LIGHT_COUNT lights passed for the draw
// (those that reach it). Built with SHADOWED, light 0 is the shadowed spot light, whose shadow map
// holds the depths the light sees (one tap, or four with SOFT).
// Written for a software rasteriser, which runs both sides of a branch that differs between
// pixels and pays for reading the light arrays by a count it cannot see when compiling: the
// variants (TEXTURED, SHADOWED, the light count) are separate programs rather than branches.
#define MAXIMUM_LIGHTS 8
#ifndef LIGHT_COUNT
#define LIGHT_COUNT 0
#endif
// The first SPOT_COUNT lights are spots; the rest are point lights, which need no cone.
#ifndef SPOT_COUNT
#define SPOT_COUNT LIGHT_COUNT
#endif

in vec3 fragPosition;
in vec3 fragNormal;
#ifdef TEXTURED
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
#endif

uniform vec4 colDiffuse;
uniform vec3 ambient;
uniform vec4 lightPosition[MAXIMUM_LIGHTS];   // xyz, w: 1 / range squared
uniform vec4 lightDirection[MAXIMUM_LIGHTS];  // xyz: where a spot points (zero for a point light)
uniform vec4 lightColor[MAXIMUM_LIGHTS];      // rgb: colour times intensity
uniform vec4 lightCone[MAXIMUM_LIGHTS];       // x: cosine at the edge, y: 1 / (full - edge); a point light: -2, 1
uniform float shadowStrength;
uniform mat4 lightViewProjection;
uniform sampler2D shadowMap;
uniform float shadowTexel;
uniform float shadowDepthScale;   // the map's depth of a distance d is scale + offset / d
uniform float shadowDepthOffset;

out vec4 finalColor;

// How much of the shadowed light reaches the point: 1 in the open, 1 - strength behind a wall. The
// point's distance from the light, less a little bias, is turned into the map's depth once, so
// each of the four taps is a plain comparison.
float Lit(vec3 position, vec3 normal)
{
    vec4 clip = lightViewProjection * vec4(position + normal * 0.03, 1.0);
    vec2 at = clip.xy / clip.w * 0.5 + 0.5;
    float reference = shadowDepthScale + shadowDepthOffset / max(clip.w - 0.04, 0.001);
#ifdef SOFT
    // Soft edges: four taps around the point, spread over a few map pixels.
    vec2 spread = vec2(shadowTexel * 2.5);
    float lit = 0.25 * (step(reference, texture(shadowMap, at + vec2(-0.5, -0.5) * spread).r)
        + step(reference, texture(shadowMap, at + vec2(0.5, -0.5) * spread).r)
        + step(reference, texture(shadowMap, at + vec2(-0.5, 0.5) * spread).r)
        + step(reference, texture(shadowMap, at + vec2(0.5, 0.5) * spread).r));
#else
    float lit = step(reference, texture(shadowMap, at).r);
#endif
    return 1.0 - shadowStrength * (1.0 - lit);
}

vec3 Light(int index, vec3 normal)
{
    vec3 toLight = lightPosition[index].xyz - fragPosition;
    float distanceSquared = max(dot(toLight, toLight), 1e-8);
    vec3 direction = toLight * inversesqrt(distanceSquared);
    float x2 = distanceSquared * lightPosition[index].w;
    float fade = max(1.0 - x2, 0.0);
    float strength = max(dot(normal, direction), 0.0) * fade * fade / (1.0 + 4.0 * x2);
    // The index is known when the loop is unrolled, so a point light's draw compiles without the cone.
    if (index < SPOT_COUNT) strength *= clamp((dot(-direction, lightDirection[index].xyz) - lightCone[index].x) * lightCone[index].y, 0.0, 1.0);
    return lightColor[index].rgb * strength;
}

void main()
{
    vec4 albedo = colDiffuse;
#ifdef TEXTURED
    albedo *= texture(texture0, fragTexCoord) * fragColor;
#endif
    vec3 normal = normalize(fragNormal);
    if (!gl_FrontFacing) normal = -normal;
    vec3 light = ambient;
    int first = 0;
#ifdef SHADOWED
    vec3 spot = Light(0, normal);
    light += spot * Lit(fragPosition, normal);
    first = 1;
#endif
    for (int index = first; index < LIGHT_COUNT; index++) light += Light(index, normal);
    finalColor = vec4(albedo.rgb * light, albedo.a);
}
