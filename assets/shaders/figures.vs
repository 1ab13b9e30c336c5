#version 330
// Figures: each mesh's vertices stay in its own frame, uploaded once, and every part is placed by its own row of
// the parts array, so a frame that only moves figures uploads their placements, not their vertices.
#ifndef PART_CAPACITY
#define PART_CAPACITY 60
#endif
in vec3 vertexPosition;
in vec2 vertexTexCoord;     // x: the part this vertex belongs to
in vec3 vertexNormal;

uniform mat4 mvp;
// Per part: the placement's three rows (xyz the linear part, w the offset), then its colour (w: the sign of the
// placement's determinant, so a mirrored part's normals still face out).
uniform vec4 parts[PART_CAPACITY * 4];

out vec3 fragNormal;
out vec4 fragColor;
out vec3 fragWorld;

void main()
{
    int at = int(vertexTexCoord.x) * 4;
    vec4 r0 = parts[at];
    vec4 r1 = parts[at + 1];
    vec4 r2 = parts[at + 2];
    vec4 colour = parts[at + 3];
    vec4 p = vec4(vertexPosition, 1.0);
    vec3 world = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
    // The inverse transpose up to a positive factor (the cofactors): the fragment shader normalises anyway.
    vec3 c0 = vec3(r0.x, r1.x, r2.x);
    vec3 c1 = vec3(r0.y, r1.y, r2.y);
    vec3 c2 = vec3(r0.z, r1.z, r2.z);
    vec3 n = vertexNormal;
    fragNormal = colour.w * (n.x * cross(c1, c2) + n.y * cross(c2, c0) + n.z * cross(c0, c1));
    fragColor = vec4(colour.rgb, 1.0);
    fragWorld = world;
    gl_Position = mvp * vec4(world, 1.0);
}
