#version 330
// The mesh stage plus the height of each vertex above the fill plane, measured from the object's origin and
// tilted by the wobble: h = dy + _WobbleX * dx + _WobbleZ * dz (engine world space), less the fill amount. The
// software rasteriser reads a uniform again for every block of pixels it shades, at several times the cost of a
// varying, so the fragment stage reads none: the material's values and the lights' colours come as flat varyings,
// the directions to the eye and to each light as varyings (affine in the position, so interpolating them is exact).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float _WobbleX;
uniform float _WobbleZ;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform vec4 _TopColor;
uniform vec4 _RimColor;
uniform float _RimPower;
uniform float _FillAmount;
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
// Above the fill plane where positive.
out float aboveFill;
// Toward a directional light (against its direction), or to a point light.
out vec3 fragLight[LIGHTS];
flat out vec3 fragLightColor[LIGHTS];
flat out vec3 fragAmbient;
// The top surface's colour as lit.
flat out vec4 fragTop;
// The rim's colour times its strength (rgb) and its power (a).
flat out vec4 fragRim;

void main()
{
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 d = world - vec3(matModel[3]);
    aboveFill = d.y + _WobbleX * d.x + _WobbleZ * d.z - _FillAmount;
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor * _Color;
    fragView = viewPos - world;
    for (int i = 0; i < LIGHTS; i++)
    {
        fragLight[i] = lightVector[i].w > 0.5 ? lightVector[i].xyz - world : -lightVector[i].xyz;
        fragLightColor[i] = lightColor[i].rgb;
    }
    fragAmbient = ambientColor;
    fragTop = vec4(_TopColor.rgb * (ambientColor + vec3(0.6)), _TopColor.a);
    fragRim = vec4(_RimColor.rgb * _RimColor.a, max(_RimPower, 0.01));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
