namespace NitroLane.Engine.Window;

/// <summary>The GLSL 330 programs of the 3D view: the lit surface, plain and instanced.</summary>
internal static class Shaders
{
    const string VertexBody = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
out vec3 fragWorld;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragUv;
void main()
{
#ifdef INSTANCED
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragNormal = mat3(instanceTransform) * vertexNormal;
    gl_Position = mvp * world;
#else
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragNormal = mat3(matNormal) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragWorld = world.xyz;
    fragColor = vertexColor;
    fragUv = vertexTexCoord;
}
";

    public const string SurfaceVertex = "#version 330\nuniform mat4 matModel;\nuniform mat4 matNormal;\n" + VertexBody;
    public const string SurfaceVertexInstanced = "#version 330\n#define INSTANCED\nin mat4 instanceTransform;\n" + VertexBody;

    // Flat shading takes the face normal from the screen-space derivatives of the position, so shared
    // vertices need no splitting; it is turned towards the camera because the mirrored view flips winding.
    public const string SurfaceFragment = @"#version 330
in vec3 fragWorld;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragUv;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 emission;
uniform vec3 camPos;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform int flatShade;
uniform int unlit;
out vec4 finalColor;
void main()
{
    vec4 base = colDiffuse * fragColor * texture(texture0, fragUv);
    vec3 toCam = camPos - fragWorld;
    vec3 n;
    if (flatShade == 1)
    {
        n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
        if (dot(n, toCam) < 0.0) n = -n;
    }
    else n = normalize(fragNormal);
    vec3 rgb = base.rgb;
    if (unlit == 0) rgb = base.rgb * (ambient + lightColor * max(dot(n, -lightDir), 0.0)) + emission;
    float f = 0.0;
    if (fogRange.y > fogRange.x) f = clamp((length(toCam) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
    finalColor = vec4(mix(rgb, fogColor, f), base.a);
}
";
}
