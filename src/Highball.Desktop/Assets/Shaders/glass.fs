#version 330
// The paintable two-layer glass. Base layer: "_MainTex" tinted by "_ColorShadow" (back faces "_ColorShadowBack")
// over the normal map "_BumpMap". Second layer, shown where the paint mask "_LerpTex" (red) is painted:
// "_MainTex" times "_MainTex2" tinted by "_ColorShadow2", over "_BumpMap2". Each layer adds a fresnel rim, an edge
// glow and a glossy highlight with a reflection of a soft studio sky; the result is alpha blended.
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
uniform vec4 _LerpTex_ST;
uniform vec4 _MainTex2_ST;
uniform vec4 _BumpMap_ST;
uniform vec4 _BumpMap2_ST;
uniform float _BumpMap_Set;
uniform float _BumpMap2_Set;

uniform vec4 _ColorShadow;
uniform vec4 _ColorShadow2;
uniform vec4 _ColorShadowBack;
uniform vec4 _ColorShadowBack2;
uniform vec4 _ColorSpecular;
uniform vec4 _ColorSpecular2;
uniform vec4 _ColorFresnel;
uniform vec4 _ColorFresnel2;
uniform vec4 _ColorEdge;
uniform vec4 _ColorEdge2;
uniform float _FoceEdge;
uniform float _FoceEdge2;
uniform float _EdgePower;
uniform float _EdgePower2;
uniform float _EdgeFresnelScale;
uniform float _EdgeFresnelScale2;
uniform float _FresnelPower;
uniform float _FresnelPower2;
uniform float _FresnelScale;
uniform float _FresnelScale2;
uniform float _Gloss;
uniform float _Gloss2;
uniform float _BumpMapMultiplication;
uniform float _BumpMapMultiplication2;
uniform float _SpecPower;
uniform float _SpecPower2;
uniform float _SpecularAmount;
uniform float _SpecularAmount2;
uniform float _BackColorReduction;
uniform float _BackColorReduction2;
uniform float _BackColorMultiplication;
uniform float _BackColorMultiplication2;

uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform int lightCount;
uniform vec4 lightVector[4];
uniform vec4 lightColor[4];

out vec4 finalColor;

struct Layer
{
    vec4 front;
    vec4 back;
    vec4 specular;
    vec4 fresnel;
    vec4 edge;
    float foceEdge;
    float edgePower;
    float edgeScale;
    float fresnelPower;
    float fresnelScale;
    float gloss;
    float specPower;
    float specAmount;
    float backReduction;
    float backMultiplication;
};

// A tangent frame from the surface normal and the world's up axis (the glass stands upright; near its caps any
// axis across the normal will do). Much cheaper on the software rasteriser than screen-space derivatives.
vec3 perturb(vec3 n, sampler2D map, vec2 uv, float strength)
{
    vec3 t = texture(map, uv).xyz * 2.0 - 1.0;
    vec3 axis = abs(n.y) < 0.95 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
    vec3 T = normalize(cross(axis, n));
    vec3 B = cross(n, T);
    return normalize(n + strength * (t.x * T + t.y * B));
}

// A bright soft-box above, a horizon band and a darker floor: what a glossy glass mirrors.
vec3 studio(vec3 r)
{
    float up = r.y;
    vec3 sky = mix(vec3(0.55, 0.6, 0.7), vec3(1.3, 1.3, 1.35), smoothstep(0.1, 0.8, up));
    vec3 floorColor = vec3(0.25, 0.22, 0.2);
    vec3 c = mix(floorColor, sky, smoothstep(-0.15, 0.05, up));
    float strip = smoothstep(0.75, 0.95, abs(r.x)) * smoothstep(-0.2, 0.3, up);
    return c + vec3(1.2) * strip;
}

vec4 shade(vec4 albedo, Layer L, vec3 n, vec3 v)
{
    float ndv = clamp(dot(n, v), 0.0, 1.0);
    float rim = 1.0 - ndv;
    float fresnel = clamp(L.fresnelScale * pow(rim, max(L.fresnelPower, 0.01)), 0.0, 1.0);
    float edge = clamp(L.edgeScale * pow(rim, max(L.edgePower, 0.01)) + L.foceEdge, 0.0, 1.0);
    float power = L.specPower > 0.0 ? L.specPower : mix(16.0, 512.0, clamp(L.gloss, 0.0, 1.0));
    vec3 diffuse = vec3(0.0);
    vec3 highlight = vec3(0.0);
    // A fixed bound lets the compiler unroll the loop.
    for (int i = 0; i < 4; i++)
    {
        if (i >= lightCount) break;
        vec3 l = lightVector[i].w > 0.5 ? normalize(lightVector[i].xyz - fragPosition) : -normalize(lightVector[i].xyz);
        diffuse += lightColor[i].rgb * (0.4 + 0.6 * max(dot(n, l), 0.0));
        highlight += lightColor[i].rgb * pow(max(dot(n, normalize(l + v)), 0.0), power);
    }
    vec3 reflection = studio(reflect(-v, n)) * clamp(L.gloss, 0.0, 1.0) * (0.08 + 0.92 * fresnel);
    vec3 spec = highlight * L.specular.rgb * L.specAmount;
    vec3 rgb = albedo.rgb * (ambientColor + diffuse) + spec + reflection
             + L.fresnel.rgb * fresnel * L.fresnel.a + L.edge.rgb * edge * L.edge.a;
    float alpha = albedo.a + fresnel * L.fresnel.a + edge * L.edge.a
                + dot(spec + reflection, vec3(0.3333));
    if (!gl_FrontFacing) rgb *= clamp(1.0 - L.backReduction, 0.0, 1.0) * L.backMultiplication;
    return vec4(rgb, clamp(alpha, 0.0, 1.0));
}

void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    float mask = clamp(texture(_LerpTex, fragTexCoord * _LerpTex_ST.xy + _LerpTex_ST.zw).r, 0.0, 1.0);

    vec4 colour = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor;

    Layer a = Layer(_ColorShadow, _ColorShadowBack, _ColorSpecular, _ColorFresnel, _ColorEdge, _FoceEdge, _EdgePower,
                    _EdgeFresnelScale, _FresnelPower, _FresnelScale, _Gloss, _SpecPower, _SpecularAmount,
                    _BackColorReduction, _BackColorMultiplication);
    Layer b = Layer(_ColorShadow2, _ColorShadowBack2, _ColorSpecular2, _ColorFresnel2, _ColorEdge2, _FoceEdge2, _EdgePower2,
                    _EdgeFresnelScale2, _FresnelPower2, _FresnelScale2, _Gloss2, _SpecPower2, _SpecularAmount2,
                    _BackColorReduction2, _BackColorMultiplication2);
    // Each layer is shaded only where it shows: the software rasteriser skips whole blocks on these branches.
    vec4 result = vec4(0.0);
    if (mask < 0.999)
    {
        vec3 n1 = _BumpMap_Set > 0.5 ? perturb(n, _BumpMap, fragTexCoord * _BumpMap_ST.xy + _BumpMap_ST.zw, _BumpMapMultiplication) : n;
        result = shade(colour * (gl_FrontFacing ? a.front : a.back), a, n1, v);
    }
    if (mask > 0.001)
    {
        vec3 n2 = _BumpMap2_Set > 0.5 ? perturb(n, _BumpMap2, fragTexCoord * _BumpMap2_ST.xy + _BumpMap2_ST.zw, _BumpMapMultiplication2) : n;
        vec4 colour2 = colour * texture(_MainTex2, fragTexCoord * _MainTex2_ST.xy + _MainTex2_ST.zw);
        result = mix(result, shade(colour2 * (gl_FrontFacing ? b.front : b.back), b, n2, v), mask);
    }
    finalColor = result;
}
