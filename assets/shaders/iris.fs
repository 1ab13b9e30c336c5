#version 330
// The screen transition: a circle around the centre that opens as size goes from 0 (covered) to 1.5 (revealed).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform float size;
uniform vec2 resolution;
uniform vec4 coverColor;
// The game's middle in the target's pixels: its own target's centre, or where it sits in a wider window.
uniform vec2 centre;

out vec4 finalColor;

void main()
{
    vec2 p = gl_FragCoord.xy - centre;
    // Radius in units of the half-diagonal, so 1.0 just touches the corners.
    float r = length(p) / (0.5 * length(resolution));
    float edge = 2.0 / length(resolution);
    // Closed means closed: the soft edge would otherwise leave the middle pixels half open.
    float cover = size <= 0.0 ? 1.0 : smoothstep(size - edge, size + edge, r);
    finalColor = vec4(coverColor.rgb, coverColor.a * cover);
}
