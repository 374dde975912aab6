#version 330
// Bloom passes 1 and 2: a 9-tap Gaussian along one axis in five bilinear fetches, taps spread by "_BlurSize" texels
// (bloom.vs, built with BLUR_AXIS, hands on the step).
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
flat in vec2 sampleStep;
out vec4 finalColor;
const float offsets[3] = float[](0.0, 1.3846153846, 3.2307692308);
const float weights[3] = float[](0.2270270270, 0.3162162162, 0.0702702703);
void main()
{
    vec2 step = sampleStep;
    vec3 sum = texture(_MainTex, fragTexCoord).rgb * weights[0];
    for (int i = 1; i < 3; i++)
    {
        sum += texture(_MainTex, fragTexCoord + step * offsets[i]).rgb * weights[i];
        sum += texture(_MainTex, fragTexCoord - step * offsets[i]).rgb * weights[i];
    }
    finalColor = vec4(sum, 1.0);
}
