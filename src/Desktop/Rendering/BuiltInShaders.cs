namespace Desktop.Rendering;

/// <summary>
/// GLSL 3.30 programs of the engine's built-in shaders. Attribute and uniform names are raylib's
/// defaults (vertexPosition, vertexTexCoord, vertexNormal, vertexColor; mvp, matNormal, colDiffuse,
/// texture0), so raylib's mesh drawing feeds them; the lit one adds the scene's light.
/// Coordinates are raylib's world space (Z mirrored).
/// </summary>
internal static class BuiltInShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Texture times colour times vertex colour, written opaque (blending is always on in raylib).</summary>
    public const string UnlitOpaque = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    /// <summary>Texture times colour times vertex colour, with its alpha.</summary>
    public const string UnlitBlended = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>Lambert diffuse from one directional light plus ambient light, opaque.</summary>
    public const string Lit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            finalColor = vec4(albedo.rgb * (ambientColor + lightColor * diffuse), 1.0);
        }
        """;
}
