#version 330
// The paintable two-layer glass. Base layer: "_MainTex" tinted by "_ColorShadow" (the wall's inner surface
// "_ColorShadowBack") over the normal map "_BumpMap". Second layer, shown where the paint mask "_LerpTex" (red) is
// painted: "_MainTex" times "_MainTex2" tinted by "_ColorShadow2", over "_BumpMap2". Each layer adds a fresnel rim,
// an edge glow and a glossy highlight with a reflection of a soft studio sky; the result is alpha blended.
// Drawn in one pass of front faces only, two surfaces per pixel instead of four: an outside surface (the near wall)
// also stands for the back faces behind it, the wall's inside and, through the glass, the far wall's outside. They
// share its texture coordinates, so they are shaded here in their dimmer back-face colours (no highlights, no
// studio) and composited under it, as their own pass used to draw them first. The far wall's inside, a front face
// drawn after the near wall, goes over it as before.
// The software rasteriser runs both sides of a branch, so rather than shading each layer and mixing the results,
// the layers' inputs are mixed by the mask and the surface is shaded once: the same picture where the mask is 0 or
// 1, and a blend of the two looks across a stroke's soft edge.
in vec3 fragView;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragTangent;
in vec3 fragBitangent;
in vec4 fragColor;
in vec3 fragLighting;
in vec3 fragLightingBack;
in float fragOutside;
#ifdef LIGHT_COUNT
in vec3 fragHalf[LIGHT_COUNT];
flat in vec3 fragLightColor[LIGHT_COUNT];
#else
in vec3 fragHalf[4];
flat in vec3 fragLightColor[4];
uniform int lightCount;
#endif
// The material's values from the vertex stage (which reads them as uniforms: here each would be read again for every
// block of pixels), the first layer's and the second's less the first's, so that a value at the mask is one
// multiply-add: 0 and 1 the body's colour over the glass and behind it, 2 and 3 the fresnel and edge colours, 4 the
// specular colour (rgb) and the back faces' dimming (a), 5 the fresnel scale and power and the edge's, 6 the gloss,
// the specular exponent in exp2's terms, the constant edge term and (first layer only) the relief's scale.
flat in vec4 layerBase[7];
flat in vec4 layerStep[7];
#define LAYER(i) (layerBase[i] + layerStep[i] * mask)

#ifdef GLASS_PACKED
// The renderer's packed pair (see GlassTexturePack): the base colour with the second layer's texture applied where
// the mask is painted, and the mixed, scaled normal offsets (xy, over ±the relief's scale) with the mask (z). Their
// scale and offset are applied in the vertex stage.
uniform sampler2D _GlassColour;
uniform sampler2D _GlassRelief;
#else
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
uniform float _BumpMapMultiplication;
uniform float _BumpMapMultiplication2;
#endif

out vec4 finalColor;

// A bright soft-box above, a horizon band and a darker floor: what a glossy glass mirrors.
vec3 studio(vec3 r)
{
    float up = r.y;
    vec3 sky = mix(vec3(0.55, 0.6, 0.7), vec3(1.3, 1.3, 1.35), smoothstep(0.1, 0.8, up));
    vec3 floorColor = vec3(0.25, 0.22, 0.2);
    vec3 c = mix(floorColor, sky, smoothstep(-0.15, 0.05, up));
    // A narrow window strip at the side: a thin bright line down the glass, not a broad white band over the paint.
    float strip = smoothstep(0.88, 0.97, abs(r.x)) * smoothstep(-0.2, 0.3, up);
    return c + vec3(0.7) * strip;
}

void main()
{
#ifdef DEPTH_ONLY
    // A pass for the nearest depth alone: the rasteriser shades even with colour writes masked off.
    finalColor = vec4(0.0);
    return;
#endif
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(fragView);
#ifdef GLASS_PACKED
    vec3 relief = texture(_GlassRelief, fragTexCoord).xyz;
    float mask = relief.z;
    vec4 base = texture(_GlassColour, fragTexCoord) * fragColor;
    vec2 bump = (relief.xy * 2.0 - 1.0) * layerBase[6].w;
#else
    float mask = clamp(texture(_LerpTex, fragTexCoord * _LerpTex_ST.xy + _LerpTex_ST.zw).r, 0.0, 1.0);

    vec4 base = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor;
    base *= mix(vec4(1.0), texture(_MainTex2, fragTexCoord * _MainTex2_ST.xy + _MainTex2_ST.zw), mask);

    vec2 bump1 = (texture(_BumpMap, fragTexCoord * _BumpMap_ST.xy + _BumpMap_ST.zw).xy * 2.0 - 1.0)
               * (_BumpMap_Set > 0.5 ? _BumpMapMultiplication : 0.0);
    vec2 bump2 = (texture(_BumpMap2, fragTexCoord * _BumpMap2_ST.xy + _BumpMap2_ST.zw).xy * 2.0 - 1.0)
               * (_BumpMap2_Set > 0.5 ? _BumpMapMultiplication2 : 0.0);
    vec2 bump = mix(bump1, bump2, mask);
#endif
    vec4 albedo = base * LAYER(0);
    vec4 albedoBack = base * LAYER(1);
    n = normalize(n + bump.x * fragTangent + bump.y * fragBitangent);

    vec4 rimTerms = LAYER(5);
    vec4 shine = LAYER(6);
    float ndv = clamp(dot(n, v), 0.0, 1.0);
    // pow(rim, p) is exp2(p log2(rim)): the fresnel and the edge share the log.
    float rim = log2(max(1.0 - ndv, 1e-4));
    float fresnel = clamp(rimTerms.x * exp2(max(rimTerms.y, 0.01) * rim), 0.0, 1.0);
    float edge = clamp(rimTerms.z * exp2(max(rimTerms.w, 0.01) * rim) + shine.z, 0.0, 1.0);

    vec3 highlight = vec3(0.0);
#ifdef LIGHT_COUNT
    // The renderer's build for the scene's light count: a loop of fixed length unrolls, where one that breaks at a
    // uniform count runs its body once more with every pixel masked off and reads the half vectors by index.
    for (int i = 0; i < LIGHT_COUNT; i++)
    {
#else
    for (int i = 0; i < 4; i++)
    {
        if (i >= lightCount) break;
#endif
        vec3 h = fragHalf[i];
        highlight += fragLightColor[i] * exp2(shine.y * (max(dot(n, h) * inversesqrt(dot(h, h)), 0.0) - 1.0));
    }

    vec4 fresnelColor = LAYER(2);
    vec4 edgeColor = LAYER(3);
    vec4 specular = LAYER(4);
    vec3 glow = fresnelColor.rgb * (fresnel * fresnelColor.a) + edgeColor.rgb * (edge * edgeColor.a);
    float glowAlpha = fresnel * fresnelColor.a + edge * edgeColor.a;
    vec3 reflection = studio(reflect(-v, n)) * clamp(shine.x, 0.0, 1.0) * (0.08 + 0.92 * fresnel);
    vec3 spec = highlight * specular.rgb;

    // The back faces behind an outside surface: lit from their own side, without highlights or the mirrored studio
    // (the front faces carry the gloss), dimmed by the back-colour reduction; two layers of them at the near
    // wall's texture coordinates.
    vec3 backRgb = (albedoBack.rgb * fragLightingBack + glow) * specular.a;
    float backAlpha = clamp(albedoBack.a + glowAlpha, 0.0, 1.0);
    backAlpha = (1.0 - (1.0 - backAlpha) * (1.0 - backAlpha)) * fragOutside;
    vec3 frontRgb = albedo.rgb * fragLighting + spec + reflection + glow;
    float frontAlpha = clamp(albedo.a + glowAlpha + dot(spec + reflection, vec3(0.3333)), 0.0, 1.0);

    // Front over back, as two blends into the 8-bit target would put them (each colour clamped to 1 first);
    // written unpremultiplied for the alpha blend.
    float alpha = frontAlpha + backAlpha * (1.0 - frontAlpha);
    vec3 rgb = (min(frontRgb, 1.0) * frontAlpha + min(backRgb, 1.0) * (backAlpha * (1.0 - frontAlpha))) / max(alpha, 1e-4);
    finalColor = vec4(rgb, alpha);
}
