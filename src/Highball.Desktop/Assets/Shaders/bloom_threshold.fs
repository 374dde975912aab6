#version 330
// Bloom pass 0: keeps what is brighter than "_LuminanceThreshold", fading in softly above it.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform float _LuminanceThreshold;
out vec4 finalColor;
void main()
{
    vec3 c = texture(_MainTex, fragTexCoord).rgb;
    float luminance = dot(c, vec3(0.2126, 0.7152, 0.0722));
    float keep = clamp((luminance - _LuminanceThreshold) / max(1.0 - _LuminanceThreshold, 1e-3), 0.0, 1.0);
    finalColor = vec4(c * keep, 1.0);
}
