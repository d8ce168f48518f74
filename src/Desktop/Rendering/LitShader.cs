using Raylib_cs;

namespace Rankrunner.Desktop.Rendering;

/// <summary>
/// The shaders every shape draws with: instanced, colour and emission packed into the spare row of each
/// instance matrix, lit by one sun and a sky ambient, fading into fog. The lit one fogs each pixel (the ground,
/// walls, see-through shapes, the shadows' soft rim); the flat one, for shapes small beside the fog's depth,
/// fogs each vertex and hands the fragments one colour alone.
/// </summary>
public static class LitShader
{
    // Lighting is worked out per vertex: the boxes' faces are flat, so it is exact there, and on the low round
    // shapes it matches per-pixel lighting to the eye. Software GL pays per triangle for every value handed to
    // the fragments, so only the lit colour and the world position (fog, with the shadows' rim in w) go on.
    const string Lighting = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        vec4 world;
        vec4 Lit()
        {
            mat4 m = instanceTransform;
            vec4 extra = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            world = m * vec4(vertexPosition, 1.0);
            // Scale and rotation only (no skew): dividing by the squared axis lengths keeps normals right under non-uniform scale.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            vec3 n = normalize(mat3(m) * (vertexNormal / max(s2, vec3(1e-8))));
            float e = floor(extra.w * 0.5);
            float emission = e / 100.0;
            float diffuse = max(dot(n, -sunDir), 0.0);
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            return vec4(extra.rgb * (sky + sunColor * diffuse * (1.0 - emission)) + extra.rgb * emission, extra.w - 2.0 * e);
        }
        """;

    // The fog's ease (a smoothstep over its range), the same per pixel and per vertex.
    const string Fog = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        vec3 Fogged(vec3 colour, vec3 at)
        {
            float fog = clamp((length(at - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(colour, fogColor, fog * fog * (3.0 - 2.0 * fog));
        }
        """;

    public const string Vertex = "#version 330\n" + Lighting + """
        out vec4 fragPos;
        out vec4 fragColor;
        void main()
        {
            fragColor = Lit();
            fragPos = vec4(world.xyz, vertexTexCoord.x);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = "#version 330\n" + Fog + """
        in vec4 fragPos;
        in vec4 fragColor;
        uniform float softEdge;
        out vec4 finalColor;
        void main()
        {
            float alpha = fragColor.a;
            if (softEdge > 0.5) alpha *= 1.0 - smoothstep(0.3, 1.0, fragPos.w);
            finalColor = vec4(Fogged(fragColor.rgb, fragPos.xyz), alpha);
        }
        """;

    // A zombie or a coin spans a metre or two of a fog some seventy deep or more: its fog changes too little
    // across it for the corners not to carry it.
    public const string FlatVertex = "#version 330\n" + Lighting + Fog + """
        out vec4 fragColor;
        void main()
        {
            vec4 lit = Lit();
            fragColor = vec4(Fogged(lit.rgb, world.xyz), lit.a);
            gl_Position = mvp * world;
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public sealed class Locations
    {
        public int SunDir, SunColor, Ambient, FogColor, FogRange, ViewPos, SoftEdge;
    }

    /// <summary>The lit shader (fog per pixel, the shadows' soft rim).</summary>
    public static Shader Load(out Locations locations) => FromSource(Vertex, Fragment, out locations);

    /// <summary>The flat shader (fog per vertex) for shapes small beside the fog.</summary>
    public static Shader LoadFlat(out Locations locations) => FromSource(FlatVertex, FlatFragment, out locations);

    static unsafe Shader FromSource(string vertex, string fragment, out Locations locations)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locations = new Locations
        {
            SunDir = Raylib.GetShaderLocation(shader, "sunDir"),
            SunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            SoftEdge = Raylib.GetShaderLocation(shader, "softEdge"),
        };
        return shader;
    }
}
