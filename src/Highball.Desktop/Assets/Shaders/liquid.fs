#version 330
// A liquid inside its container mesh: fragments above the (wobbling) fill plane "_FillAmount" are cut away and the
// inside faces that remain show as the liquid's top surface "_TopColor". "_Color" tints the body, "_RimColor" /
// "_RimPower" light its silhouette. The material's values and the lights come from the vertex stage (liquid.vs).
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 fragView;
in float aboveFill;
#ifdef LIGHT_COUNT
#define LIGHTS LIGHT_COUNT
#else
#define LIGHTS 4
uniform int lightCount;
#endif
in vec3 fragLight[LIGHTS];
flat in vec3 fragLightColor[LIGHTS];
flat in vec3 fragAmbient;
flat in vec4 fragTop;
flat in vec4 fragRim;

uniform sampler2D _MainTex;

out vec4 finalColor;

void main()
{
    if (aboveFill > 0.0) discard;
    if (!gl_FrontFacing)
    {
        finalColor = fragTop;
        return;
    }
    vec4 albedo = texture(_MainTex, fragTexCoord) * fragColor;
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(fragView);
    vec3 light = fragAmbient;
#ifdef LIGHT_COUNT
    // The renderer's build for the scene's light count: a loop of fixed length unrolls.
    for (int i = 0; i < LIGHT_COUNT; i++)
#else
    for (int i = 0; i < lightCount; i++)
#endif
    {
        light += fragLightColor[i] * max(dot(n, normalize(fragLight[i])), 0.0);
    }
    float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), fragRim.a);
    // A lighter band just under the surface reads as the meniscus.
    float band = smoothstep(-0.03, 0.0, aboveFill) * 0.35;
    finalColor = vec4(albedo.rgb * light + fragRim.rgb * rim + vec3(band), albedo.a);
}
