#version 330
// The glass's vertex stage: the shared outputs, the lighting terms that vary slowly over the surface, a tangent
// frame from the normal and the world's up axis (the glass stands upright; near its caps any axis across the normal
// will do), so the fragment stage perturbs normals without building a frame per pixel, and the material's values.
// The software rasteriser reads a uniform again for every block of pixels it shades, at several times the cost of a
// varying: the fragment stage reads none. What it needs of the material and the lights comes as flat varyings,
// worked out here once a vertex, and the direction to the eye as a varying.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec3 viewPos;
uniform vec3 ambientColor;
uniform int lightCount;
uniform vec4 lightVector[4];
uniform vec4 lightColor[4];
#ifdef GLASS_SURFACE
// The renderer's cached images of a resting glass keep its outside surfaces and the far wall's inside apart, each
// with its own depth, so that whatever moves between them is still seen through the one and in front of the other.
uniform float _SurfaceOutside;
#endif
#ifdef GLASS_PACKED
uniform vec4 _GlassColour_ST;
uniform float _ReliefScale;
#endif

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
uniform float _SpecPower;
uniform float _SpecPower2;
uniform float _SpecularAmount;
uniform float _SpecularAmount2;
uniform float _BackColorReduction;
uniform float _BackColorReduction2;
uniform float _BackColorMultiplication;
uniform float _BackColorMultiplication2;

out vec3 fragView;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec3 fragTangent;
out vec3 fragBitangent;
out vec4 fragColor;
out vec3 fragLighting;
out vec3 fragLightingBack;
out float fragOutside;
// A build for a known number of lights (LIGHT_COUNT) hands over only their half vectors.
#ifdef LIGHT_COUNT
out vec3 fragHalf[LIGHT_COUNT];
flat out vec3 fragLightColor[LIGHT_COUNT];
#else
out vec3 fragHalf[4];
flat out vec3 fragLightColor[4];
#endif
// The layers' values (see glass.fs): the first layer's, and the second's less the first's.
flat out vec4 layerBase[7];
flat out vec4 layerStep[7];

// What the fragment stage mixes by the mask, for one layer: each a linear mix of the layer values, so mixing these
// is mixing those.
void layerValues(out vec4 values[7], vec4 shadow, vec4 shadowBack, vec4 fresnel, vec4 edge, vec4 specular,
    float specularAmount, float backReduction, float backMultiplication, float fresnelScale, float fresnelPower,
    float edgeFresnelScale, float edgePower, float gloss, float specPower, float foceEdge)
{
    values[0] = shadow;
    values[1] = shadowBack;
    values[2] = fresnel;
    values[3] = edge;
    values[4] = vec4(specular.rgb * specularAmount, clamp(1.0 - backReduction, 0.0, 1.0) * backMultiplication);
    values[5] = vec4(fresnelScale, fresnelPower, edgeFresnelScale, edgePower);
    // No power set: one from the gloss. pow(x, p) near x = 1, where a highlight lives, is exp(p (x - 1)): the
    // fragment stage takes one exp2 of p log2(e) (x - 1).
    values[6] = vec4(gloss, (specPower > 0.0 ? specPower : mix(16.0, 512.0, clamp(gloss, 0.0, 1.0))) * 1.442695, foceEdge, 0.0);
}

void main()
{
    vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
    fragView = viewPos - position;
#ifdef GLASS_PACKED
    fragTexCoord = vertexTexCoord * _GlassColour_ST.xy + _GlassColour_ST.zw;
#else
    fragTexCoord = vertexTexCoord;
#endif
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    vec3 axis = abs(n.y) < 0.95 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
    fragTangent = normalize(cross(axis, n));
    fragBitangent = cross(n, fragTangent);
    fragNormal = n;
    fragColor = vertexColor;
    // An outside surface faces away from the object's vertical axis (the glass is a surface of revolution).
    fragOutside = dot(vertexNormal.xz, vertexPosition.xz) > 0.0 ? 1.0 : 0.0;
    // Diffuse light (wrapped, so the far side of the glass is not black) and each light's half vector per
    // vertex: the glass is smooth and its triangles small against the lights' distance.
    vec3 v = normalize(fragView);
    // The surface just behind the wall faces the other way: its light comes from the other side.
    fragLighting = ambientColor;
    fragLightingBack = ambientColor;
    for (int i = 0; i < 4; i++)
    {
        vec3 l = lightVector[i].w > 0.5 ? normalize(lightVector[i].xyz - position) : -lightVector[i].xyz;
        bool on = i < lightCount;
        float ndl = dot(n, l);
        fragLighting += on ? lightColor[i].rgb * (0.4 + 0.6 * max(ndl, 0.0)) : vec3(0.0);
        fragLightingBack += on ? lightColor[i].rgb * (0.4 + 0.6 * max(-ndl, 0.0)) : vec3(0.0);
#ifdef LIGHT_COUNT
        if (i < LIGHT_COUNT)
        {
            fragHalf[i] = l + v;
            fragLightColor[i] = lightColor[i].rgb;
        }
#else
        fragHalf[i] = on ? l + v : vec3(0.0);
        fragLightColor[i] = on ? lightColor[i].rgb : vec3(0.0);
#endif
    }

    vec4 first[7], second[7];
    layerValues(first, _ColorShadow, _ColorShadowBack, _ColorFresnel, _ColorEdge, _ColorSpecular, _SpecularAmount,
        _BackColorReduction, _BackColorMultiplication, _FresnelScale, _FresnelPower, _EdgeFresnelScale, _EdgePower,
        _Gloss, _SpecPower, _FoceEdge);
    layerValues(second, _ColorShadow2, _ColorShadowBack2, _ColorFresnel2, _ColorEdge2, _ColorSpecular2, _SpecularAmount2,
        _BackColorReduction2, _BackColorMultiplication2, _FresnelScale2, _FresnelPower2, _EdgeFresnelScale2, _EdgePower2,
        _Gloss2, _SpecPower2, _FoceEdge2);
    for (int i = 0; i < 7; i++)
    {
        layerBase[i] = first[i];
        layerStep[i] = second[i] - first[i];
    }
#ifdef GLASS_PACKED
    // Both layers' relief, mixed and scaled, is in the packed texture; the fragment stage scales it back.
    layerBase[6].w = _ReliefScale;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#ifdef GLASS_SURFACE
    // Clipped where the interpolated kind crosses one half, as a test per pixel would split a triangle of both kinds,
    // but before any pixel is shaded.
    gl_ClipDistance[0] = (fragOutside - 0.5) * (_SurfaceOutside > 0.5 ? 1.0 : -1.0);
#endif
}
