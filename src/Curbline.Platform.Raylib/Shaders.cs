namespace Curbline.Platform.Raylib;

/// <summary>GLSL 3.30 sources: the lit surface shader (directional light, ambient, distance fog; with a texture,
/// its offset and scale; in its shadowed form a shadow map with one tap or 3x3 filtered), plain or instanced, and
/// the depth-only shader of the shadow pass.</summary>
internal static class Shaders
{
    /// <summary>Which lit program: with shadow code, with a texture, and lit per vertex rather than per pixel.</summary>
    public readonly record struct LitVariant(bool Shadows, bool Textured, bool VertexLit)
    {
        public string Defines =>
            (Shadows ? "#define SHADOWS\n" : "") + (Textured ? "#define TEXTURED\n" : "") + (VertexLit ? "#define VERTEX_LIT\n" : "");
    }

    /// <summary>The lit vertex shader; the instanced one takes the model matrix per instance. Its attribute sits
    /// at a fixed location past raylib's own (0..7): instanced draws rewire those locations in the mesh's vertex
    /// array, and a location the linker picked could land on the normals of another shader's draw. Vertex
    /// colours multiply the material's colour. Lit per vertex, it hands the fragment shader the light's colour
    /// (times the vertex colour; with shadows, the sun's part apart from the ambient one) and no normal: the
    /// city's flat faces come out the same, and a software renderer interpolates and shades far less per pixel.
    /// The shadow map's light is orthographic, so its position needs no w; lit per vertex, w carries the
    /// vertex's facing to the light instead.</summary>
    public static string LitVertex(LitVariant v, bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + v.Defines + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        #ifdef TEXTURED
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec2 fragUV;
        #endif
        #ifdef VERTEX_LIT
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        out vec3 fragLit;
        #ifdef SHADOWS
        out vec3 fragSun;
        #endif
        #else
        out vec3 fragNormal;
        out vec3 fragTint;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        out vec4 fragLight;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #ifdef TEXTURED
            fragUV = vertexTexCoord * uvScale + uvOffset;
        #endif
        #ifdef VERTEX_LIT
            float ndl = max(dot(normal, -lightDir), 0.0);
            vec3 sun = unlit == 1 ? vec3(0.0) : lightColor * ndl;
            vec3 amb = unlit == 1 ? vec3(1.0) : ambient;
        #ifdef SHADOWS
            fragLit = vertexColor.rgb * amb;
            fragSun = vertexColor.rgb * sun;
            fragLight = vec4((lightVP * world).xyz, ndl);
        #else
            fragLit = vertexColor.rgb * (amb + sun);
        #endif
        #else
            fragNormal = normal;
            fragTint = vertexColor.rgb;
        #ifdef SHADOWS
            fragLight = lightVP * world;
        #endif
        #endif
        }
        """;

    /// <summary>The lit fragment shader; without shadows it has no shadow code at all, without a texture no
    /// texture read, which a software renderer would otherwise still pay for at every pixel. Fog goes by the
    /// distance along the view (1/w, which the rasteriser has anyway), so it is full exactly at the far plane
    /// that cuts the view; <c>fogRange</c> holds the scale and offset that map that distance to the fog's amount
    /// (both zero: none).</summary>
    public static string LitFragment(LitVariant v) => "#version 330\n" + v.Defines + """
        #ifdef TEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef VERTEX_LIT
        in vec3 fragLit;
        #ifdef SHADOWS
        in vec3 fragSun;
        #endif
        #else
        in vec3 fragNormal;
        in vec3 fragTint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        #endif
        #ifdef SHADOWS
        in vec4 fragLight;
        uniform sampler2D texture1;
        uniform int useShadow;
        uniform float shadowTexel;
        // How much of the sun reaches a point at p (the shadow map's coordinates) facing it by ndl.
        float sunlight(vec3 p, float ndl)
        {
            if (useShadow == 0 || ndl <= 0.0) return 1.0;
            p = p * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - ndl), 0.0015);
            float lit;
            if (useShadow == 1)
                lit = (p.z - bias > texture(texture1, p.xy).r) ? 0.0 : 1.0;
            else
            {
                float sum = 0.0;
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        sum += (p.z - bias > texture(texture1, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
                lit = sum / 9.0;
            }
            // Fade out towards the edge of the shadow box, so its end is not a line on the ground.
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            return mix(lit, 1.0, smoothstep(0.8, 1.0, max(edge.x, edge.y)));
        }
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
        #ifdef VERTEX_LIT
        #ifdef SHADOWS
            vec3 color = base.rgb * (fragLit + fragSun * sunlight(fragLight.xyz, fragLight.w)) + emission;
        #else
            vec3 color = base.rgb * fragLit + emission;
        #endif
        #else
            base.rgb *= fragTint;
            vec3 color;
            if (unlit == 1) color = base.rgb + emission;
            else
            {
                float ndl = max(dot(normalize(fragNormal), -lightDir), 0.0);
                float lit = 1.0;
        #ifdef SHADOWS
                lit = sunlight(fragLight.xyz / fragLight.w, ndl);
        #endif
                color = base.rgb * (ambient + lightColor * ndl * lit) + emission;
            }
        #endif
            float f = clamp(fogRange.x / gl_FragCoord.w + fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, f * f), base.a);
        }
        """;

    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
