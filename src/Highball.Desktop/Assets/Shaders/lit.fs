#version 330
// Opaque lit surface: Lambert diffuse from up to four lights, Blinn-Phong specular, scene ambient, emission.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _Glossiness;
uniform float _SpecularAmount;
uniform vec4 _EmissionColor;

uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform int lightCount;
uniform vec4 lightVector[4];   // xyz: direction the light travels (w = 0) or position (w = 1)
uniform vec4 lightColor[4];    // rgb premultiplied by intensity, a: range of a point light

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    // pow(x, p) as exp(p (x - 1)): the same near x = 1, where a highlight lives, with one exp2 and no log.
    float specScale = mix(8.0, 96.0, clamp(_Glossiness, 0.0, 1.0)) * 1.442695;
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
        vec3 l = -lightVector[i].xyz;
        float attenuation = 1.0;
#else
        // Without a branch (the software rasteriser would run both sides): w = 1 for a point light, whose
        // direction and fall-off come from the distance, 0 for a directional one (distance 1, no fall-off).
        float point = step(0.5, lightVector[i].w);
        vec3 d = mix(-lightVector[i].xyz, lightVector[i].xyz - fragPosition, point);
        float dist = max(length(d), 1e-4);
        vec3 l = d / dist;
        float fade = clamp(1.0 - dist / max(lightColor[i].a, 1e-4), 0.0, 1.0);
        float attenuation = mix(1.0, fade * fade, point);
#endif
        float ndl = max(dot(n, l), 0.0);
        diffuse += lightColor[i].rgb * ndl * attenuation;
        vec3 h = normalize(l + v);
        specular += lightColor[i].rgb * exp2(specScale * (max(dot(n, h), 0.0) - 1.0)) * attenuation * step(0.0, ndl);
    }
    vec3 color = albedo.rgb * (ambientColor + diffuse) + specular * _SpecularAmount + _EmissionColor.rgb;
    finalColor = vec4(color, albedo.a);
}
