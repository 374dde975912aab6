#version 330
// Bloom pass 3 in two steps: after the source is copied, the blurred glow "_Bloom" scaled by "_BloomIntensity",
// blended one to one over it where the glow has anything. Alpha adds nothing: the copy keeps the source's.
in vec2 fragTexCoord;
uniform sampler2D _Bloom;
flat in float intensity;
out vec4 finalColor;
void main()
{
    finalColor = vec4(texture(_Bloom, fragTexCoord).rgb * intensity, 0.0);
}
