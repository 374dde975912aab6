#version 330
// Rectangles given in the target's normalised device coordinates: the cached surface images are put back pixel for
// pixel, so no camera transform applies.
in vec3 vertexPosition;
// Where the target's pixel lies in the image, handed on flat: the fragment stage would read the uniform again for
// every block of pixels.
uniform vec2 _ImageOffset;
flat out vec2 imageOffset;

void main()
{
    imageOffset = _ImageOffset;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
