#version 330
// A cached image of see-through surfaces put back in their place among a frame's draws: its colour is premultiplied
// (drawn over transparent black), and its depth, that of the nearest surface it holds, is tested against what the
// frame has drawn so far, so a thing that moves in front of the surfaces hides them and one behind shows through.
// "_ImageOffset" is where the target's pixel lies in the image, which is larger and slid by the camera's lens.
uniform sampler2D texture0;
uniform sampler2D _ImageDepth;
uniform vec2 _ImageOffset;
out vec4 finalColor;

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy + _ImageOffset);
    finalColor = texelFetch(texture0, p, 0);
    gl_FragDepth = texelFetch(_ImageDepth, p, 0).r;
}
