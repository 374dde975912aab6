#version 330
// The glass's vertex stage: the shared outputs, the lighting terms that vary slowly over the surface, and a tangent frame from the normal and the world's up axis (the
// glass stands upright; near its caps any axis across the normal will do), so the fragment stage perturbs normals
// without building a frame per pixel.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec3 viewPos;
uniform vec3 ambientColor;
uniform int lightCount;
uniform vec4 lightVector[4];
uniform vec4 lightColor[4];
#ifdef GLASS_SURFACE
// The renderer's cached images of a resting glass keep its outside surfaces and the far wall's inside apart, each
// with its own depth, so that whatever moves between them is still seen through the one and in front of the other.
uniform float _SurfaceOutside;
#endif

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec3 fragTangent;
out vec3 fragBitangent;
out vec4 fragColor;
out vec3 fragLighting;
out vec3 fragLightingBack;
out float fragOutside;
// A build for a known number of lights (LIGHT_COUNT) hands over only their half vectors.
#ifdef LIGHT_COUNT
out vec3 fragHalf[LIGHT_COUNT];
#else
out vec3 fragHalf[4];
#endif

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    vec3 axis = abs(n.y) < 0.95 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
    fragTangent = normalize(cross(axis, n));
    fragBitangent = cross(n, fragTangent);
    fragNormal = n;
    fragColor = vertexColor;
    // An outside surface faces away from the object's vertical axis (the glass is a surface of revolution).
    fragOutside = dot(vertexNormal.xz, vertexPosition.xz) > 0.0 ? 1.0 : 0.0;
    // Diffuse light (wrapped, so the far side of the glass is not black) and each light's half vector per
    // vertex: the glass is smooth and its triangles small against the lights' distance.
    vec3 v = normalize(viewPos - fragPosition);
    // The surface just behind the wall faces the other way: its light comes from the other side.
    fragLighting = ambientColor;
    fragLightingBack = ambientColor;
    for (int i = 0; i < 4; i++)
    {
        vec3 l = lightVector[i].w > 0.5 ? normalize(lightVector[i].xyz - fragPosition) : -lightVector[i].xyz;
        bool on = i < lightCount;
        float ndl = dot(n, l);
        fragLighting += on ? lightColor[i].rgb * (0.4 + 0.6 * max(ndl, 0.0)) : vec3(0.0);
        fragLightingBack += on ? lightColor[i].rgb * (0.4 + 0.6 * max(-ndl, 0.0)) : vec3(0.0);
#ifdef LIGHT_COUNT
        if (i < LIGHT_COUNT) fragHalf[i] = l + v;
#else
        fragHalf[i] = on ? l + v : vec3(0.0);
#endif
    }
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#ifdef GLASS_SURFACE
    // Clipped where the interpolated kind crosses one half, as a test per pixel would split a triangle of both kinds,
    // but before any pixel is shaded.
    gl_ClipDistance[0] = (fragOutside - 0.5) * (_SurfaceOutside > 0.5 ? 1.0 : -1.0);
#endif
}
