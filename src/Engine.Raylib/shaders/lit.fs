#version 330
// Surfaces in the dark: a little ambient light, then every light that reaches the pixel.
// Light 0 may be the shadowed spot light; its shadow map holds depths seen from the light.
#define MAXIMUM_LIGHTS 8

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 ambient;
uniform int lightCount;
uniform vec4 lightPosition[MAXIMUM_LIGHTS];   // xyz, w: range
uniform vec4 lightDirection[MAXIMUM_LIGHTS];  // xyz: where a spot points, w: 1 spot, 0 point
uniform vec4 lightColor[MAXIMUM_LIGHTS];      // rgb: colour times intensity
uniform vec4 lightCone[MAXIMUM_LIGHTS];       // x: cosine of the edge, y: cosine where it is full
uniform int shadowed;                         // 1 when light 0 casts a shadow on this draw
uniform float shadowStrength;
uniform float shadowSoftness;                 // in shadow-map pixels
uniform mat4 lightViewProjection;
uniform sampler2D shadowMap;
uniform float shadowTexel;
uniform float shadowNear;
uniform float shadowFar;

out vec4 finalColor;

float LinearDepth(float stored)
{
    float ndc = stored * 2.0 - 1.0;
    return 2.0 * shadowNear * shadowFar / (shadowFar + shadowNear - ndc * (shadowFar - shadowNear));
}

float Seen(vec2 at, float depth)
{
    return depth - 0.04 <= LinearDepth(texture(shadowMap, at).r) ? 1.0 : 0.0;
}

// How much of the shadowed light reaches the point: 1 in the open, 1 - strength behind a wall.
float Lit(vec3 position, vec3 normal)
{
    vec4 clip = lightViewProjection * vec4(position + normal * 0.03, 1.0);
    if (clip.w <= 0.0) return 1.0;
    vec2 at = clip.xy / clip.w * 0.5 + 0.5;
    vec2 step = vec2(shadowTexel * shadowSoftness);
    float lit = Seen(at + vec2(-0.5, -0.5) * step, clip.w) + Seen(at + vec2(0.5, -0.5) * step, clip.w)
        + Seen(at + vec2(-0.5, 0.5) * step, clip.w) + Seen(at + vec2(0.5, 0.5) * step, clip.w);
    return 1.0 - shadowStrength * (1.0 - lit * 0.25);
}

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 normal = normalize(fragNormal);
    if (!gl_FrontFacing) normal = -normal;
    vec3 light = ambient;
    for (int index = 0; index < lightCount; index++)
    {
        vec3 toLight = lightPosition[index].xyz - fragPosition;
        float distance = length(toLight);
        float range = lightPosition[index].w;
        if (distance >= range) continue;
        vec3 direction = toLight / max(distance, 0.0001);
        float facing = max(dot(normal, direction), 0.0);
        if (facing <= 0.0) continue;
        float x = distance / range;
        float fade = clamp(1.0 - x * x, 0.0, 1.0);
        float attenuation = fade * fade / (1.0 + 4.0 * x * x);
        if (lightDirection[index].w > 0.5)
        {
            float along = dot(-direction, lightDirection[index].xyz);
            attenuation *= smoothstep(lightCone[index].x, lightCone[index].y, along);
            if (attenuation <= 0.0) continue;
            if (index == 0 && shadowed == 1) attenuation *= Lit(fragPosition, normal);
        }
        light += lightColor[index].rgb * facing * attenuation;
    }
    finalColor = vec4(albedo.rgb * light, albedo.a);
}
