#version 330
// Diffuse from one directional light plus ambient, with a soft wrap so shaded sides keep their colour.
in vec3 fragNormal;
in vec4 fragColor;
in vec3 fragWorld;

uniform vec3 lightDir;      // direction the light travels
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 fogColor;
uniform vec2 fogRange;      // distance from the camera where fog starts and where it is full
uniform vec3 cameraPos;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, -lightDir), 0.0);
    float wrapped = diffuse * 0.8 + 0.2 * (dot(n, -lightDir) * 0.5 + 0.5);
    // Faces turned to the light show the material's own colour; the rest shade toward the ambient level.
    vec3 lit = fragColor.rgb * (ambientColor + (vec3(1.0) - ambientColor) * lightColor * wrapped);
    float fog = clamp((distance(fragWorld, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog * 0.6), fragColor.a);
}
