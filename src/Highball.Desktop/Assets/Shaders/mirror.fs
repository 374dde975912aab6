#version 330
// A polished reflector: the live cube map "_CubeMap" along the reflected view ray, tinted by "_Color" and mixed
// over a lit base by "_Reflectivity" (more at grazing angles, "_FresnelPower"). The cube map is stored in raylib's
// right-handed space, so the engine-space direction has its z negated before sampling. The material's values and the
// lights come from the vertex stage (mirror.vs).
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
in vec3 fragLight[LIGHTS];
flat in vec3 fragLightColor[LIGHTS];
flat in vec3 fragAmbient;
flat in vec3 fragShine;

uniform samplerCube _CubeMap;
uniform sampler2D _MainTex;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(fragView);
    vec3 r = reflect(-v, n);
    vec3 reflection = texture(_CubeMap, vec3(r.x, r.y, -r.z)).rgb;
    vec4 albedo = texture(_MainTex, fragTexCoord) * fragColor;
    vec3 diffuse = fragAmbient;
    vec3 spec = vec3(0.0);
#ifdef LIGHT_COUNT
    // The renderer's build for the scene's light count: a loop of fixed length unrolls.
    for (int i = 0; i < LIGHT_COUNT; i++)
#else
    for (int i = 0; i < lightCount; i++)
#endif
    {
        vec3 l = normalize(fragLight[i]);
        diffuse += fragLightColor[i] * max(dot(n, l), 0.0);
        spec += fragLightColor[i] * pow(max(dot(n, normalize(l + v)), 0.0), 160.0);
    }
    float fresnel = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), fragShine.y);
    float k = clamp(fragShine.x + (1.0 - fragShine.x) * fresnel, 0.0, 1.0);
    vec3 rgb = mix(albedo.rgb * diffuse, reflection * albedo.rgb, k) + spec * fragShine.z;
    finalColor = vec4(rgb, albedo.a);
}
