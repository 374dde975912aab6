#version 330
// A plain copy that forces alpha to 1: the camera image is opaque even where transparent glass left alpha below 1.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
out vec4 finalColor;
void main()
{
    finalColor = vec4(texture(_MainTex, fragTexCoord).rgb, 1.0);
}
