namespace Curbline.Platform.Raylib;

/// <summary>GLSL 3.30 sources: the lit surface shader (directional light, ambient, distance fog, texture offset
/// and scale; in its shadowed form a shadow map with one tap or 3x3 filtered), plain or instanced, and the
/// depth-only shader of the shadow pass.</summary>
internal static class Shaders
{
    /// <summary>The lit vertex shader; the instanced one takes the model matrix per instance. Its attribute sits
    /// at a fixed location past raylib's own (0..7): instanced draws rewire those locations in the mesh's vertex
    /// array, and a location the linker picked could land on the normals of another shader's draw.</summary>
    public static string LitVertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragLight;
        out vec3 fragWorld;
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
            fragWorld = world.xyz;
            fragNormal = normal;
            fragUV = vertexTexCoord * uvScale + uvOffset;
            fragLight = lightVP * world;
        }
        """;

    /// <summary>The lit fragment shader; without <paramref name="shadows"/> it has no shadow code at all, which
    /// a software renderer would otherwise still pay for at every pixel.</summary>
    public static string LitFragment(bool shadows) => "#version 330\n" + (shadows ? "#define SHADOWS\n" : "") + """
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec3 fragWorld;
        uniform vec3 lightDir;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef SHADOWS
        in vec4 fragLight;
        uniform sampler2D texture1;
        uniform int useShadow;
        uniform float shadowTexel;
        #endif
        out vec4 finalColor;
        vec4 fogged(vec4 c)
        {
            if (fogRange.y <= 0.0) return c;
            float f = clamp((distance(fragWorld, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            return vec4(mix(c.rgb, fogColor, f * f), c.a);
        }
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse;
            if (unlit == 1) { finalColor = fogged(vec4(base.rgb + emission, base.a)); return; }
            float ndl = max(dot(normalize(fragNormal), -lightDir), 0.0);
            float lit = 1.0;
        #ifdef SHADOWS
            if (useShadow > 0 && ndl > 0.0)
            {
                vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                {
                    float bias = max(0.004 * (1.0 - ndl), 0.0015);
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
                }
            }
        #endif
            vec3 color = base.rgb * (ambient + lightColor * ndl * lit) + emission;
            finalColor = fogged(vec4(color, base.a));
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
