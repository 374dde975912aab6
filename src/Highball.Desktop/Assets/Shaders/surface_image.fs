#version 330
// A cached image of see-through surfaces put back in their place among a frame's draws: its colour is premultiplied
// (drawn over transparent black), and its depth, that of the nearest surface it holds, is tested against what the
// frame has drawn so far, so a thing that moves in front of the surfaces hides them and one behind shows through.
// "_ImageOffset" is where the target's pixel lies in the image, which is larger and slid by the camera's lens.
// The build with BOTH_SURFACES puts the outside and the far wall's inside back in one pass, where nothing that moves
// comes near them: no depth to test, the far image over the near one as two passes would blend them.
uniform sampler2D texture0;
#ifdef BOTH_SURFACES
uniform sampler2D _ImageFar;
#else
uniform sampler2D _ImageDepth;
#endif
flat in vec2 imageOffset;
out vec4 finalColor;

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy + imageOffset);
#ifdef BOTH_SURFACES
    vec4 far = texelFetch(_ImageFar, p, 0);
    finalColor = far + (1.0 - far.a) * texelFetch(texture0, p, 0);
#else
    finalColor = texelFetch(texture0, p, 0);
    gl_FragDepth = texelFetch(_ImageDepth, p, 0).r;
#endif
}
