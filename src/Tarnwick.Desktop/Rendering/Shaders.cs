namespace Tarnwick.Desktop;

/// <summary>The one lit shader: flat faces (the meshes carry face normals), one sun and ambient.</summary>
internal static class Shaders
{
    public const string LitVertex =
        """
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
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex stage for instanced batches: each instance brings its model matrix (GL
    /// space) and its colour, so one call draws every copy of a mesh. Faces are flat and the sun is
    /// a direction, so the light is the same over a whole face: it is worked out here, per corner,
    /// and the fragment stage only multiplies in the texture. On a software rasteriser that halves
    /// what each triangle carries to set up and interpolate.
    /// </summary>
    public const string InstancedVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // The cofactor matrix is the inverse transpose up to a positive factor (mirrored
            // placements are not instanced): three cross products instead of an inverse.
            mat3 m = mat3(instanceModel);
            vec3 n = normalize(mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal);
            // A corner's alpha is how far the renderer's colour tints it: 1 on every plain mesh;
            // a baked figure's clothes keep their own colour (0) while its skin (1) takes a flash.
            vec4 tint = colDiffuse * instanceColor;
            vec4 base = vec4(vertexColor.rgb * mix(vec3(1.0), tint.rgb, vertexColor.a), tint.a);
            float sun = max(dot(n, -lightDir), 0.0);
            fragColor = vec4(base.rgb * mix(ambient + lightColor * sun, vec3(1.0), unlit), base.a);
            // Matrix times vector twice, not matrix times matrix per vertex.
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The instanced fragment stage: the light came with the colour, the texture is all that is
    /// left. The colour is the same over a flat face, so it is not interpolated.
    /// </summary>
    public const string InstancedFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>Where the instanced stage reads its per-instance data (above raylib's own attributes).</summary>
    public const int InstanceModelLocation = 10;
    public const int InstanceColorLocation = 14;

    public const string LitFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            // The corner's alpha weighs the material colour in, as in the instanced stage.
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = vec4(texel.rgb * fragColor.rgb * mix(vec3(1.0), colDiffuse.rgb, fragColor.a), texel.a * colDiffuse.a);
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * sun);
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;
}
