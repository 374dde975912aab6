#version 330
// Bloom pass 3: the source image plus the blurred glow "_Bloom" scaled by "_BloomIntensity"; opaque. The source is
// read texel for texel (the pass writes an image of its size), which skips the filter the rasteriser would run;
// built with SOURCE_FILTERED it is read filtered, for a source drawn smaller than the image the pass writes.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform sampler2D _Bloom;
flat in float intensity;
out vec4 finalColor;
void main()
{
#ifdef SOURCE_FILTERED
    vec3 source = texture(_MainTex, fragTexCoord).rgb;
#else
    ivec2 size = textureSize(_MainTex, 0);
    ivec2 texel = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1);
    vec3 source = texelFetch(_MainTex, texel, 0).rgb;
#endif
    finalColor = vec4(source + texture(_Bloom, fragTexCoord).rgb * intensity, 1.0);
}
