#version 330
// Bloom pass 3: the source image plus the blurred glow "_Bloom" scaled by "_BloomIntensity"; opaque.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform sampler2D _Bloom;
uniform float _BloomIntensity;
out vec4 finalColor;
void main()
{
    vec3 c = texture(_MainTex, fragTexCoord).rgb + texture(_Bloom, fragTexCoord).rgb * _BloomIntensity;
    finalColor = vec4(c, 1.0);
}
