#version 330
// Vertices arrive already in world space (batched on the CPU), so only the view-projection applies.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;

out vec3 fragNormal;
out vec4 fragColor;
out vec3 fragWorld;

void main()
{
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    fragWorld = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
