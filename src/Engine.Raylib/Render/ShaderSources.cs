namespace Engine.Raylib;

/// <summary>
/// GLSL for the mesh and screen UI shaders, in 330 with a 100 fallback for GL ES 2 builds of raylib.
/// Attribute and uniform names are raylib's defaults, so raylib binds the matrices, the colour
/// and the texture itself.
/// </summary>
internal static partial class ShaderSources
{
    // Lambert sun plus a sky/ground ambient; "unlit" skips both (Unlit and Sprite materials).
    // The snake body variant repeats its skin by "_Tiling" (across, along), tints it, and swells
    // the tube in one travelling bulge: "_Panner" is where along the body (the tube's v runs 0 at
    // the head to 1 at the tail) and "_Bulge_Power" how far the surface rises there, in units.
    private const string MeshVertexBody = """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform vec4 tiling;
        uniform float panner;
        uniform float bulge;
        #ifdef SOURCE_SPACE
        uniform vec4 sourceRow0;
        uniform vec4 sourceRow1;
        uniform vec4 sourceRow2;
        uniform vec4 sourceRow3;
        #endif
        void main()
        {
            vec2 uv = vertexTexCoord * texST.xy + texST.zw;
            vec3 pos = vertexPosition;
        #ifdef SOURCE_SPACE
            // Engine matrices are row-vector: local = world * M, M's rows as given.
            vec4 w = matModel * vec4(pos, 1.0);
            fragLocal = (w.x * sourceRow0 + w.y * sourceRow1 + w.z * sourceRow2 + sourceRow3).xyz;
        #endif
        #ifdef SNAKE
            uv = vertexTexCoord * tiling.xy + texST.zw;
            float along = (vertexTexCoord.y - panner) / 0.09;
            pos += vertexNormal * (bulge * exp(-along * along));
        #endif
            fragUV = uv;
        #ifdef INSTANCED
            // mvp holds view and projection only; the model matrix comes per instance.
            // Scene transforms are rotation times scale, so the inverse transpose is the matrix
            // with each column divided by its squared length: three dots, not an inverse per vertex.
            mat3 m3 = mat3(instanceTransform);
            vec3 invSq = 1.0 / max(vec3(dot(m3[0], m3[0]), dot(m3[1], m3[1]), dot(m3[2], m3[2])), vec3(1e-12));
            fragNormal = m3 * (vertexNormal * invSq);
            gl_Position = mvp * instanceTransform * vec4(pos, 1.0);
        #else
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(pos, 1.0);
        #endif
        }
        """;

    private const string MeshFragmentBody = """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 tint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform float twoSided;
        void main()
        {
        #ifdef SOURCE_SPACE
            SOURCE_PATTERN
        #else
            vec4 base = TEX(texture0, fragUV) * colDiffuse;
        #endif
        #ifdef SNAKE
            base *= tint;
        #endif
            vec3 n = normalize(fragNormal);
            // Engine front faces are GL's back faces (see GlMath.View): a two-sided face seen from behind lights its other side.
            if (twoSided > 0.5 && gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = ambient * mix(0.75, 1.15, sky) + lightColor * diffuse;
            vec3 rgb = base.rgb * light;
            // A soft shoulder instead of a hard clip, so sunlit faces keep their hue.
            vec3 over = max(rgb - 0.8, 0.0);
            rgb = min(rgb, 0.8) + 0.2 * (1.0 - exp(-over * 5.0));
            OUT = vec4(mix(rgb, base.rgb, unlit), base.a);
        }
        """;

    private const string Head330Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        out vec2 fragUV;
        out vec3 fragNormal;

        """;

    private const string Head330Fragment = """
        #version 330
        in vec2 fragUV;
        in vec3 fragNormal;
        out vec4 finalColor;
        #define TEX texture
        #define OUT finalColor

        """;

    private const string Head100Vertex = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec2 vertexTexCoord;
        attribute vec3 vertexNormal;
        varying vec2 fragUV;
        varying vec3 fragNormal;

        """;

    private const string Head100Fragment = """
        #version 100
        precision mediump float;
        varying vec2 fragUV;
        varying vec3 fragNormal;
        #define TEX texture2D
        #define OUT gl_FragColor

        """;

    public static (string vs, string fs) Mesh(MeshShader kind, bool gles)
    {
        string define = kind switch
        {
            MeshShader.SnakeBody => "#define SNAKE\n",
            MeshShader.SourceSpace => SourceSpaceDefines,
            _ => "",
        };
        bool local = kind == MeshShader.SourceSpace;
        string vsLocal = !local ? "" : gles ? "varying vec3 fragLocal;\n" : "out vec3 fragLocal;\n";
        string fsLocal = !local ? "" : (gles ? "varying vec3 fragLocal;\n" : "in vec3 fragLocal;\n") + "uniform vec4 texST;\n";
        return gles
            ? (Head100Vertex + define + vsLocal + MeshVertexBody, Head100Fragment + define + fsLocal + MeshFragmentBody)
            : (Head330Vertex + define + vsLocal + MeshVertexBody, Head330Fragment + define + fsLocal + MeshFragmentBody);
    }

    /// <summary>The lit shader drawing many copies of one mesh in one call (GLSL 330 only).</summary>
    public static (string vs, string fs) MeshInstanced() =>
        (Head330Vertex + "in mat4 instanceTransform;\n#define INSTANCED\n" + MeshVertexBody, Head330Fragment + MeshFragmentBody);

    // Screen UI: one shader for rounded rectangles, images and glyphs. rlgl normalises the
    // normal it batches, so a box sends only the proportions (half width, half height, corner
    // radius) there; the size in pixels comes back from how fast the 0..1 texture coordinates
    // change across the screen (UI quads are never rotated). A zero x marks a plain textured
    // quad (glyphs). Edges fade over one pixel of the rounded box's distance field.
    private const string UiVertexBody = """
        uniform mat4 mvp;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragBox = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UiFragmentBody = """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            if (fragBox.x <= 0.0)
            {
                OUT = TEX(texture0, fragUV) * fragColor * colDiffuse;
                return;
            }
            vec2 uvPerPixel = max(abs(vec2(dFdx(fragUV.x), dFdy(fragUV.y))), vec2(1e-6));
            vec2 hs = 0.5 / uvPerPixel;
            float r = min(fragBox.z / fragBox.x * hs.x, min(hs.x, hs.y));
            vec2 p = (fragUV - 0.5) * 2.0 * hs;
            vec2 q = abs(p) - hs + vec2(r);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            float coverage = clamp(0.5 - d, 0.0, 1.0);
            vec4 c = TEX(texture0, clamp(fragUV, 0.0, 1.0)) * fragColor * colDiffuse;
            OUT = vec4(c.rgb, c.a * coverage);
        }
        """;

    private const string UiHead330Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragBox;

        """;

    private const string UiHead330Fragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragBox;
        out vec4 finalColor;
        #define TEX texture
        #define OUT finalColor

        """;

    private const string UiHead100Vertex = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec2 vertexTexCoord;
        attribute vec3 vertexNormal;
        attribute vec4 vertexColor;
        varying vec2 fragUV;
        varying vec4 fragColor;
        varying vec3 fragBox;

        """;

    private const string UiHead100Fragment = """
        #version 100
        #extension GL_OES_standard_derivatives : enable
        precision mediump float;
        varying vec2 fragUV;
        varying vec4 fragColor;
        varying vec3 fragBox;
        #define TEX texture2D
        #define OUT gl_FragColor

        """;

    public static (string vs, string fs) Ui(bool gles) => gles
        ? (UiHead100Vertex + UiVertexBody, UiHead100Fragment + UiFragmentBody)
        : (UiHead330Vertex + UiVertexBody, UiHead330Fragment + UiFragmentBody);
}
