#version 330
// Bloom pass 0: keeps what is brighter than "_LuminanceThreshold", fading in softly above it, gathered over a disc
// of "_PrefilterRadius" source texels (both handed on by bloom.vs). The gather filters the downsample (a bright texel
// between samples does not flicker in and out as things move) and, made wide, is the whole blur when an effect runs
// no blur passes: on the software renderer one wide pass at low resolution costs far less than a chain of narrow
// ones.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
flat in vec2 sampleStep;
flat in vec2 threshold;
out vec4 finalColor;

vec3 bright(vec2 uv)
{
    vec3 c = texture(_MainTex, uv).rgb;
    float luminance = dot(c, vec3(0.2126, 0.7152, 0.0722));
    return c * clamp((luminance - threshold.x) / threshold.y, 0.0, 1.0);
}

void main()
{
    vec2 r = sampleStep;
    // A centre, an inner ring of four and an outer ring of eight, weighted like a broad Gaussian.
    vec3 sum = bright(fragTexCoord) * 0.16;
    sum += (bright(fragTexCoord + r * vec2(0.35, 0.35)) + bright(fragTexCoord + r * vec2(-0.35, 0.35))
          + bright(fragTexCoord + r * vec2(0.35, -0.35)) + bright(fragTexCoord + r * vec2(-0.35, -0.35))) * 0.11;
    sum += (bright(fragTexCoord + r * vec2(1.0, 0.0)) + bright(fragTexCoord + r * vec2(-1.0, 0.0))
          + bright(fragTexCoord + r * vec2(0.0, 1.0)) + bright(fragTexCoord + r * vec2(0.0, -1.0))
          + bright(fragTexCoord + r * vec2(0.7, 0.7)) + bright(fragTexCoord + r * vec2(-0.7, 0.7))
          + bright(fragTexCoord + r * vec2(0.7, -0.7)) + bright(fragTexCoord + r * vec2(-0.7, -0.7))) * 0.05;
    finalColor = vec4(sum, 1.0);
}
