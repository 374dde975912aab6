#version 330
// The mesh stage plus the height of each vertex above the fill plane, measured from the object's origin and
// tilted by the wobble: h = dy + _WobbleX * dx + _WobbleZ * dz (engine world space).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float _WobbleX;
uniform float _WobbleZ;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
out float fillHeight;

void main()
{
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 d = world - vec3(matModel[3]);
    fillHeight = d.y + _WobbleX * d.x + _WobbleZ * d.z;
    fragPosition = world;
    fragTexCoord = vertexTexCoord;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
