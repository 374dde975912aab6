#version 330
// Opaque lit surface: Lambert diffuse from up to four lights, Blinn-Phong specular, scene ambient, emission.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _Glossiness;
uniform float _SpecularAmount;
uniform vec4 _EmissionColor;

uniform vec3 ambientColor;
uniform vec3 viewPos;
uniform int lightCount;
uniform vec4 lightVector[4];   // xyz: direction the light travels (w = 0) or position (w = 1)
uniform vec4 lightColor[4];    // rgb premultiplied by intensity, a: range of a point light

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    float shininess = mix(8.0, 96.0, clamp(_Glossiness, 0.0, 1.0));
    vec3 diffuse = vec3(0.0);
    vec3 specular = vec3(0.0);
    for (int i = 0; i < lightCount; i++)
    {
        vec3 l;
        float attenuation = 1.0;
        if (lightVector[i].w > 0.5)
        {
            vec3 d = lightVector[i].xyz - fragPosition;
            float dist = length(d);
            l = d / max(dist, 1e-4);
            attenuation = clamp(1.0 - dist / max(lightColor[i].a, 1e-4), 0.0, 1.0);
            attenuation *= attenuation;
        }
        else
        {
            l = -normalize(lightVector[i].xyz);
        }
        float ndl = max(dot(n, l), 0.0);
        diffuse += lightColor[i].rgb * ndl * attenuation;
        vec3 h = normalize(l + v);
        specular += lightColor[i].rgb * pow(max(dot(n, h), 0.0), shininess) * attenuation * step(0.0, ndl);
    }
    vec3 color = albedo.rgb * (ambientColor + diffuse) + specular * _SpecularAmount + _EmissionColor.rgb;
    finalColor = vec4(color, albedo.a);
}
