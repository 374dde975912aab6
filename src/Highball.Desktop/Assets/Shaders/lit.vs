#version 330
// The lit surface's vertex stage: the shared outputs, and what the fragment stage needs of the material and the
// lights. The software rasteriser reads a uniform again for every block of pixels it shades, at several times the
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
uniform float _Glossiness;
uniform float _SpecularAmount;
uniform vec4 _EmissionColor;
uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform vec4 lightVector[4];   // xyz: direction the light travels (w = 0) or position (w = 1)
uniform vec4 lightColor[4];    // rgb premultiplied by intensity, a: range of a point light

#ifdef LIGHT_COUNT
#define LIGHTS LIGHT_COUNT
#else
#define LIGHTS 4
#endif
#ifdef DIRECTIONAL_LIGHTS
// Every light directional: the direction is the same over the surface.
#define LIGHT_DIRECTION flat out
#else
#define LIGHT_DIRECTION out
#endif

out vec2 fragTexCoord;
out vec3 fragNormal;
// The vertex's colour times the material's.
out vec4 fragColor;
out vec3 fragView;
// Toward a directional light, or the vector to a point light.
LIGHT_DIRECTION vec3 fragLight[LIGHTS];
// A light's colour (rgb) and a point light's range (a, 0 for a directional one).
flat out vec4 fragLightColor[LIGHTS];
// The specular exponent in exp2's terms (x) and amount (y).
flat out vec2 fragShine;
// What the surface gives off, and the scene's ambient light.
flat out vec3 fragEmission;
flat out vec3 fragAmbient;

void main()
{
    vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor * _Color;
    fragView = viewPos - position;
    for (int i = 0; i < LIGHTS; i++)
    {
#ifdef DIRECTIONAL_LIGHTS
        fragLight[i] = -lightVector[i].xyz;
        fragLightColor[i] = vec4(lightColor[i].rgb, 0.0);
#else
        // Without a branch in the fragment stage: w = 1 for a point light, 0 for a directional one.
        bool point = lightVector[i].w > 0.5;
        fragLight[i] = point ? lightVector[i].xyz - position : -lightVector[i].xyz;
        fragLightColor[i] = vec4(lightColor[i].rgb, point ? max(lightColor[i].a, 1e-4) : 0.0);
#endif
    }
    // pow(x, p) as exp(p (x - 1)): the same near x = 1, where a highlight lives, with one exp2 and no log.
    fragShine = vec2(mix(8.0, 96.0, clamp(_Glossiness, 0.0, 1.0)) * 1.442695, _SpecularAmount);
    fragEmission = _EmissionColor.rgb;
    fragAmbient = ambientColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
