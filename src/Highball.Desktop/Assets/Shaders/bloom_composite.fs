#version 330
// Bloom pass 3: the source image plus the blurred glow "_Bloom" scaled by "_BloomIntensity"; opaque. The source is
// read texel for texel (the pass writes an image of its size), which skips the filter the rasteriser would run.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform sampler2D _Bloom;
uniform float _BloomIntensity;
out vec4 finalColor;
void main()
{
    ivec2 size = textureSize(_MainTex, 0);
    ivec2 texel = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1);
    vec3 c = texelFetch(_MainTex, texel, 0).rgb + texture(_Bloom, fragTexCoord).rgb * _BloomIntensity;
    finalColor = vec4(c, 1.0);
}
