#version 330
// The polished reflector's vertex stage: the shared outputs, and what the fragment stage needs of the material and
// the lights. The software rasteriser reads a uniform again for every block of pixels it shades, at several times the
// cost of a varying, so the fragment stage reads none: the material's values and the lights' colours come as flat
// varyings, the directions to the eye and to each light as varyings (affine in the position, so interpolating them
// is exact).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _Reflectivity;
uniform float _FresnelPower;
uniform float _SpecularAmount;
uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform vec4 lightVector[4];
uniform vec4 lightColor[4];

#ifdef LIGHT_COUNT
#define LIGHTS LIGHT_COUNT
#else
#define LIGHTS 4
#endif

out vec2 fragTexCoord;
out vec3 fragNormal;
// The vertex's colour times the material's.
out vec4 fragColor;
out vec3 fragView;
// Toward a directional light (against its direction), or to a point light.
out vec3 fragLight[LIGHTS];
flat out vec3 fragLightColor[LIGHTS];
flat out vec3 fragAmbient;
// The reflectivity, the fresnel's power and the specular amount.
flat out vec3 fragShine;

void main()
{
    vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor * _Color;
    fragView = viewPos - position;
    for (int i = 0; i < LIGHTS; i++)
    {
        fragLight[i] = lightVector[i].w > 0.5 ? lightVector[i].xyz - position : -lightVector[i].xyz;
        fragLightColor[i] = lightColor[i].rgb;
    }
    fragAmbient = ambientColor;
    fragShine = vec3(_Reflectivity, max(_FresnelPower, 0.01), _SpecularAmount);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
