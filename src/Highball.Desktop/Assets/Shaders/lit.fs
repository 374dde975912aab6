#version 330
// Opaque lit surface: Lambert diffuse from up to four lights, Blinn-Phong specular, scene ambient, emission. The
// material's values and the lights come from the vertex stage (lit.vs) as varyings.
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 fragView;
#ifdef LIGHT_COUNT
#define LIGHTS LIGHT_COUNT
#else
#define LIGHTS 4
uniform int lightCount;
#endif
#ifdef DIRECTIONAL_LIGHTS
flat in vec3 fragLight[LIGHTS];
#else
in vec3 fragLight[LIGHTS];
#endif
flat in vec4 fragLightColor[LIGHTS];
flat in vec2 fragShine;
flat in vec3 fragEmission;
flat in vec3 fragAmbient;

uniform sampler2D _MainTex;

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_MainTex, fragTexCoord) * fragColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(fragView);
    vec3 diffuse = vec3(0.0);
    vec3 specular = vec3(0.0);
#ifdef LIGHT_COUNT
    // The renderer's build for the scene's light count: a loop of fixed length unrolls.
    for (int i = 0; i < LIGHT_COUNT; i++)
#else
    for (int i = 0; i < lightCount; i++)
#endif
    {
#ifdef DIRECTIONAL_LIGHTS
        // Every light of the scene is directional (the renderer picks this build then): no distance, no fall-off.
        vec3 l = fragLight[i];
        float attenuation = 1.0;
#else
        // Without a branch (the software rasteriser would run both sides): a point light's range is above 0, and
        // its direction and fall-off come from the distance; a directional one's vector is its direction.
        float range = fragLightColor[i].a;
        float point = step(1e-5, range);
        vec3 d = fragLight[i];
        float dist = max(length(d), 1e-4);
        vec3 l = d / dist;
        float fade = clamp(1.0 - dist / max(range, 1e-4), 0.0, 1.0);
        float attenuation = mix(1.0, fade * fade, point);
#endif
        float ndl = max(dot(n, l), 0.0);
        vec3 colour = fragLightColor[i].rgb;
        diffuse += colour * ndl * attenuation;
        vec3 h = normalize(l + v);
        specular += colour * exp2(fragShine.x * (max(dot(n, h), 0.0) - 1.0)) * attenuation * step(0.0, ndl);
    }
    vec3 color = albedo.rgb * (fragAmbient + diffuse) + specular * fragShine.y + fragEmission;
    finalColor = vec4(color, albedo.a);
}
