namespace Rickshaw.Desktop.Render;

/// <summary>What one draw's fragment shader computes.</summary>
[Flags]
public enum ShaderFeatures
{
    None = 0,
    /// <summary>A generated texture is sampled as a decal (and may glow).</summary>
    Textured = 1,
    /// <summary>Sun, ambient light and, with <see cref="Points"/>, the near point lights; off for unlit materials.</summary>
    Lit = 2,
    Points = 4,
    Fog = 8,
    All = Textured | Lit | Points | Fog,
}

/// <summary>Picks the features of a draw: only what changes its pixels.</summary>
public static class ShaderVariant
{
    public static ShaderFeatures For(bool textured, bool unlit, int pointLights, bool fog)
    {
        var f = ShaderFeatures.None;
        if (textured) f |= ShaderFeatures.Textured;
        // Point lights only add to lit surfaces.
        if (!unlit) f |= pointLights > 0 ? ShaderFeatures.Lit | ShaderFeatures.Points : ShaderFeatures.Lit;
        if (fog) f |= ShaderFeatures.Fog;
        return f;
    }
}

/// <summary>The one lit shader of the world: a directional light, a sky/ground ambient mix and optional distance fog.</summary>
public static class Shaders
{
    /// <summary>
    /// The world bend (see <see cref="WorldBend"/>): beyond a start distance along the road (+z) from the eye,
    /// each vertex moves sideways and up or down by the square of how far it is, so the road ahead curves away.
    /// With no bend set both values are zero and nothing moves.
    /// </summary>
    private const string BendFunction = """
        uniform vec4 bend;
        uniform vec3 bendEye;
        vec3 bendWorld(vec3 w)
        {
            float d = max(0.0, w.z - bendEye.z - bend.w);
            return w + vec3(bend.z, bend.y, 0.0) * (d * d);
        }
        """;

    /// <summary>
    /// Sun and sky light, worked out per vertex: on the flat faces most of the world is made of it is the same
    /// at every pixel, and the software renderer shades far more pixels than vertices.
    /// </summary>
    private const string LightFunction = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        vec3 sunAndSky(vec3 normal)
        {
            vec3 n = normalize(normal);
            return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * max(dot(n, -lightDir), 0.0);
        }
        """;

    public static readonly string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        {BEND}
        {LIGHT}
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 bent = bendWorld(world);
            fragWorld = bent;
            // Normals through the inverse transpose of a rotation times a scale (M S^-2, the columns' squared
            // lengths being S^2): flattened spheres and thin cylinders shade as their shapes, without bands.
            mat3 n = mat3(matModel);
            fragNormal = n * (vertexNormal / max(vec3(dot(n[0], n[0]), dot(n[1], n[1]), dot(n[2], n[2])), vec3(1e-8)));
            fragLight = sunAndSky(fragNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0) + matProjection * (matView * vec4(bent - world, 0.0));
        }
        """.Replace("{BEND}", BendFunction).Replace("{LIGHT}", LightFunction);

    /// <summary>
    /// Many objects of one mesh and look in one draw. Each instance's colour rides in the matrix's unused
    /// projective row (an affine transform has 0, 0, 0 there), which the shader reads and clears. The matrix
    /// gets an explicit attribute location so it never takes the vertex colour's slot.
    /// </summary>
    public static readonly string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        {BEND}
        {LIGHT}
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], 1.0);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = vec4(bendWorld((m * vec4(vertexPosition, 1.0)).xyz), 1.0);
            fragWorld = world.xyz;
            mat3 n = mat3(m);
            fragNormal = n * (vertexNormal / max(vec3(dot(n[0], n[0]), dot(n[1], n[1]), dot(n[2], n[2])), vec3(1e-8)));
            fragLight = sunAndSky(fragNormal);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """.Replace("{BEND}", BendFunction).Replace("{LIGHT}", LightFunction);

    /// <summary>
    /// The fragment shader's body; <see cref="Fragment"/> turns features on with defines. The software
    /// renderer runs both sides of a branch for a block of pixels, so features a draw does not use are
    /// compiled out rather than switched off by uniforms.
    /// </summary>
    private const string FragmentBody = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform float decalGlow;
        // Up to eight point lights near the camera (street lights, head lights): position and range, colour.
        // Slots past the draw's lights hold black and add nothing.
        uniform vec4 pointPosRange[8];
        uniform vec3 pointColor[8];
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 tex = texture(texture0, fragTexCoord * texScale + texOffset);
            // Generated textures are decals over the material's colour (lane dashes on a dark road, windows on a wall).
            vec4 base = vec4(mix(colDiffuse.rgb * fragColor.rgb, tex.rgb, tex.a), colDiffuse.a * fragColor.a);
        #else
            vec4 base = vec4(colDiffuse.rgb * fragColor.rgb, colDiffuse.a * fragColor.a);
        #endif
            vec3 c = base.rgb;
        #ifdef LIT
            vec3 light = fragLight;
        #ifdef POINTS
            vec3 n = normalize(fragNormal);
            // A fixed count the compiler unrolls: the software renderer runs a loop with a uniform bound several times slower.
            for (int i = 0; i < POINT_SLOTS; i++)
            {
                vec3 toLight = pointPosRange[i].xyz - fragWorld;
                float dist = length(toLight);
                float k = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
                light += pointColor[i] * (k * k) * max(dot(n, toLight / max(dist, 0.001)), 0.0);
            }
        #endif
            c = base.rgb * light;
        #endif
        #ifdef TEXTURED
            // Lit decals (windows at night) shine whatever the light, each window its own way: some dark,
            // some a cool tube light, some dimmer, from a hash of its cell and the wall's colour.
            float glow = tex.a * decalGlow;
            vec3 lit = tex.rgb;
            if (decalGlow > 0.0)
            {
                vec2 cell = floor((fragTexCoord * texScale + texOffset) * 2.0);
                // Whole numbers only: an interpolated colour differs in its last bits from pixel to pixel.
                float wall = dot(floor(colDiffuse.rgb * fragColor.rgb * 8.0 + 0.5), vec3(1.0, 9.0, 81.0));
                float h = fract(sin(dot(vec3(mod(cell, 64.0), wall), vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                if (h < 0.3) glow *= 0.1;
                else if (h < 0.48) lit = vec3(0.74, 0.84, 0.96);
                else if (h < 0.62) lit *= 0.72;
            }
            c = mix(c, lit, glow);
        #endif
            c += emission;
        #ifdef FOG
            float fogDist = length(fragWorld - viewPos);
            float f = clamp((fogDist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            c = mix(c, fogColor, f);
        #endif
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// Light slots compiled into a variant for <paramref name="lights"/> point lights: the count itself up to four,
    /// then six and eight, so a handful of variants cover every draw and none loops over more than one spare light.
    /// </summary>
    public static int PointSlots(int lights) => lights <= 0 ? 0 : lights <= 4 ? lights : lights <= 6 ? 6 : 8;

    /// <summary>The fragment shader with the given features compiled in, its point light loop <paramref name="slots"/> long.</summary>
    public static string Fragment(ShaderFeatures features, int slots = 8)
    {
        var sb = new System.Text.StringBuilder("#version 330\n");
        if ((features & ShaderFeatures.Textured) != 0) sb.Append("#define TEXTURED\n");
        if ((features & ShaderFeatures.Lit) != 0) sb.Append("#define LIT\n");
        if ((features & ShaderFeatures.Points) != 0) sb.Append("#define POINTS\n#define POINT_SLOTS ").Append(Math.Clamp(slots, 1, 8)).Append('\n');
        if ((features & ShaderFeatures.Fog) != 0) sb.Append("#define FOG\n");
        return sb.Append(FragmentBody).ToString();
    }

    /// <summary>A textured, sun-lit shader without point lights or fog: what the benchmarks' bare loops draw with.</summary>
    public static readonly string LitFragment = Fragment(ShaderFeatures.Textured | ShaderFeatures.Lit);
}
