#version 330
// A polished reflector: the live cube map "_CubeMap" along the reflected view ray, tinted by "_Color" and mixed
// over a lit base by "_Reflectivity" (more at grazing angles, "_FresnelPower"). The cube map is stored in raylib's
// right-handed space, so the engine-space direction has its z negated before sampling.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform samplerCube _CubeMap;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _Reflectivity;
uniform float _FresnelPower;
uniform float _SpecularAmount;

uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform int lightCount;
uniform vec4 lightVector[4];
uniform vec4 lightColor[4];

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    vec3 r = reflect(-v, n);
    vec3 reflection = texture(_CubeMap, vec3(r.x, r.y, -r.z)).rgb;
    vec4 albedo = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
    vec3 diffuse = ambientColor;
    vec3 spec = vec3(0.0);
#ifdef LIGHT_COUNT
    // The renderer's build for the scene's light count: a loop of fixed length unrolls.
    for (int i = 0; i < LIGHT_COUNT; i++)
#else
    for (int i = 0; i < lightCount; i++)
#endif
    {
        vec3 l = lightVector[i].w > 0.5 ? normalize(lightVector[i].xyz - fragPosition) : -normalize(lightVector[i].xyz);
        diffuse += lightColor[i].rgb * max(dot(n, l), 0.0);
        spec += lightColor[i].rgb * pow(max(dot(n, normalize(l + v)), 0.0), 160.0);
    }
    float fresnel = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), max(_FresnelPower, 0.01));
    float k = clamp(_Reflectivity + (1.0 - _Reflectivity) * fresnel, 0.0, 1.0);
    vec3 rgb = mix(albedo.rgb * diffuse, reflection * albedo.rgb, k) + spec * _SpecularAmount;
    finalColor = vec4(rgb, albedo.a);
}
