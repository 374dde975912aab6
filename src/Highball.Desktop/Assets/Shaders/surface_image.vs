#version 330
// Rectangles given in the target's normalised device coordinates: the cached surface images are put back pixel for
// pixel, so no camera transform applies.
in vec3 vertexPosition;

void main()
{
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
