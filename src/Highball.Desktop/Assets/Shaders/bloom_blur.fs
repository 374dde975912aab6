#version 330
// Bloom passes 1 and 2: a 9-tap Gaussian along one axis (BLUR_AXIS), taps spread by "_BlurSize" texels.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _BlurSize;
out vec4 finalColor;
const float weights[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162);
void main()
{
    vec2 step = BLUR_AXIS * _MainTex_TexelSize.xy * _BlurSize;
    vec3 sum = texture(_MainTex, fragTexCoord).rgb * weights[0];
    for (int i = 1; i < 5; i++)
    {
        sum += texture(_MainTex, fragTexCoord + step * float(i)).rgb * weights[i];
        sum += texture(_MainTex, fragTexCoord - step * float(i)).rgb * weights[i];
    }
    finalColor = vec4(sum, 1.0);
}
