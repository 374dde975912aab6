#version 330
// A liquid inside its container mesh: fragments above the (wobbling) fill plane "_FillAmount" are cut away and the
// inside faces that remain show as the liquid's top surface "_TopColor". "_Color" tints the body, "_RimColor" /
// "_RimPower" light its silhouette.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in float fillHeight;

uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform vec4 _TopColor;
uniform vec4 _RimColor;
uniform float _RimPower;
uniform float _FillAmount;

uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform int lightCount;
uniform vec4 lightVector[4];
uniform vec4 lightColor[4];

out vec4 finalColor;

void main()
{
    if (fillHeight > _FillAmount) discard;
    if (!gl_FrontFacing)
    {
        finalColor = vec4(_TopColor.rgb * (ambientColor + vec3(0.6)), _TopColor.a);
        return;
    }
    vec4 albedo = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(viewPos - fragPosition);
    vec3 light = ambientColor;
#ifdef LIGHT_COUNT
    // The renderer's build for the scene's light count: a loop of fixed length unrolls.
    for (int i = 0; i < LIGHT_COUNT; i++)
#else
    for (int i = 0; i < lightCount; i++)
#endif
    {
        vec3 l = lightVector[i].w > 0.5 ? normalize(lightVector[i].xyz - fragPosition) : -normalize(lightVector[i].xyz);
        light += lightColor[i].rgb * max(dot(n, l), 0.0);
    }
    float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), max(_RimPower, 0.01));
    // A lighter band just under the surface reads as the meniscus.
    float band = smoothstep(_FillAmount - 0.03, _FillAmount, fillHeight) * 0.35;
    finalColor = vec4(albedo.rgb * light + _RimColor.rgb * rim * _RimColor.a + vec3(band), albedo.a);
}
