#version 330
// The glow's full-screen passes: the batch's textured quad, and the pass's values as flat varyings, worked out once
// a vertex: the software rasteriser reads a uniform again for every block of pixels it shades.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform vec4 _MainTex_TexelSize;
uniform float _LuminanceThreshold;
uniform float _PrefilterRadius;
uniform float _BlurSize;
uniform float _BloomIntensity;
out vec2 fragTexCoord;
// The threshold pass's disc radius in texture coordinates, or a blur pass's step between taps along its axis.
flat out vec2 sampleStep;
// The luminance above which a texel glows, and the span above it over which the glow fades in.
flat out vec2 threshold;
flat out float intensity;
void main()
{
    fragTexCoord = vertexTexCoord;
#ifdef BLUR_AXIS
    sampleStep = BLUR_AXIS * _MainTex_TexelSize.xy * _BlurSize;
#else
    sampleStep = _MainTex_TexelSize.xy * _PrefilterRadius;
#endif
    threshold = vec2(_LuminanceThreshold, max(1.0 - _LuminanceThreshold, 1e-3));
    intensity = _BloomIntensity;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
