#version 330
// The paintable two-layer glass. Layer one: the glass tint "_Color" with its normal map "_BumpMap". Layer two:
// the paint colour "_MainTex" times "_MainTex2" and "_Color2", with "_BumpMap2". The paint mask "_LerpTex" (red
// channel) picks layer two. Each layer adds a fresnel rim and a specular highlight; the result is transparent.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform sampler2D _LerpTex;
uniform sampler2D _MainTex2;
uniform sampler2D _BumpMap;
uniform sampler2D _BumpMap2;
uniform vec4 _MainTex_ST;
uniform vec4 _BumpMap_ST;
uniform vec4 _BumpMap2_ST;

uniform vec4 _Color;
uniform vec4 _Color2;
uniform vec4 _ColorSpecular;
uniform vec4 _ColorSpecular2;
uniform vec4 _ColorFresnel;
uniform vec4 _ColorFresnel2;
uniform vec4 _ColorEdge;
uniform vec4 _ColorEdge2;
uniform float _FresnelPower;
uniform float _FresnelPower2;
uniform float _FresnelScale;
uniform float _FresnelScale2;
uniform float _EdgePower;
uniform float _EdgePower2;
uniform float _SpecPower;
uniform float _SpecPower2;
uniform float _SpecularAmount;
uniform float _SpecularAmount2;
uniform float _BumpMapMultiplication;
uniform float _BumpMapMultiplication2;
uniform float _BackColorReduction;
uniform float _BackColorReduction2;

uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform int lightCount;
uniform vec4 lightVector[4];
uniform vec4 lightColor[4];

out vec4 finalColor;

// Tangent frame from screen-space derivatives: the meshes carry no tangents.
vec3 perturb(vec3 n, sampler2D map, vec2 uv, float strength)
{
    vec3 t = texture(map, uv).xyz * 2.0 - 1.0;
    t.xy *= strength;
    vec3 dp1 = dFdx(fragPosition), dp2 = dFdy(fragPosition);
    vec2 du1 = dFdx(uv), du2 = dFdy(uv);
    vec3 dp2perp = cross(dp2, n), dp1perp = cross(n, dp1);
    vec3 T = dp2perp * du1.x + dp1perp * du2.x;
    vec3 B = dp2perp * du1.y + dp1perp * du2.y;
    float invmax = inversesqrt(max(dot(T, T), dot(B, B)) + 1e-12);
    return normalize(mat3(T * invmax, B * invmax, n) * normalize(t));
}

vec4 shade(vec4 base, vec3 n, vec3 v, vec4 spec, float specPower, float specAmount, vec4 fresnelColor,
           float fresnelPower, float fresnelScale, vec4 edgeColor, float edgePower, float backReduction)
{
    float ndv = clamp(abs(dot(n, v)), 0.0, 1.0);
    float fresnel = clamp(fresnelScale * pow(1.0 - ndv, max(fresnelPower, 0.01)), 0.0, 1.0);
    float edge = pow(1.0 - ndv, max(edgePower, 0.01));
    vec3 diffuse = vec3(0.0);
    vec3 highlight = vec3(0.0);
    for (int i = 0; i < lightCount; i++)
    {
        vec3 l = lightVector[i].w > 0.5 ? normalize(lightVector[i].xyz - fragPosition) : -normalize(lightVector[i].xyz);
        diffuse += lightColor[i].rgb * (0.35 + 0.65 * max(dot(n, l), 0.0));
        highlight += lightColor[i].rgb * pow(max(dot(n, normalize(l + v)), 0.0), max(specPower, 1.0));
    }
    vec3 rgb = base.rgb * (ambientColor + diffuse) + highlight * spec.rgb * specAmount
             + fresnelColor.rgb * fresnel + edgeColor.rgb * edge * edgeColor.a;
    float alpha = clamp(base.a + fresnel * fresnelColor.a + max(highlight.r, max(highlight.g, highlight.b)) * specAmount, 0.0, 1.0);
    if (!gl_FrontFacing) rgb *= clamp(1.0 - backReduction, 0.0, 1.0);
    return vec4(rgb, alpha);
}

void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    float mask = clamp(texture(_LerpTex, fragTexCoord).r, 0.0, 1.0);

    vec3 n1 = perturb(n, _BumpMap, fragTexCoord * _BumpMap_ST.xy + _BumpMap_ST.zw, _BumpMapMultiplication);
    vec3 n2 = perturb(n, _BumpMap2, fragTexCoord * _BumpMap2_ST.xy + _BumpMap2_ST.zw, _BumpMapMultiplication2);
    vec2 uv = fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    vec4 paint = texture(_MainTex, uv) * texture(_MainTex2, uv) * _Color2;

    vec4 layer1 = shade(_Color * fragColor, n1, v, _ColorSpecular, _SpecPower, _SpecularAmount, _ColorFresnel,
                        _FresnelPower, _FresnelScale, _ColorEdge, _EdgePower, _BackColorReduction);
    vec4 layer2 = shade(paint * fragColor, n2, v, _ColorSpecular2, _SpecPower2, _SpecularAmount2, _ColorFresnel2,
                        _FresnelPower2, _FresnelScale2, _ColorEdge2, _EdgePower2, _BackColorReduction2);
    finalColor = mix(layer1, layer2, mask);
}
