namespace Spotless.Desktop.Rendering;

/// <summary>
/// GLSL sources. Lighting is per pixel: one sun with wrapped diffuse, a sky/ground ambient, shadows from a
/// depth map read with one filtered comparison (by hand where the GL's comparing lookup is unavailable),
/// linear fog, and flat shading from screen-space derivatives so flat materials need no duplicated vertices.
/// </summary>
internal static class Shaders
{
    // The instance matrix sits at a fixed location past raylib's own attributes in every instanced shader, so
    // the depth and lit passes program the same four slots of a mesh's vertex array and never clobber its normals.

    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 vPos;
        out vec3 vNormal;
        out vec4 vColor;
        out vec4 vLight;
        #ifdef SOFT_EDGE
        // Dirt's cleaned edge: a vertex pushed more than softEdge below its surface stays just under it and fades
        // out, so the edge blends across one grid cell instead of following the triangles' zigzag.
        uniform float softEdge;
        out float vFade;
        #endif
        void main() {
            vec3 p = vertexPosition;
        #ifdef SOFT_EDGE
            vFade = clamp((p.y + softEdge) / softEdge, 0.0, 1.0);
            p.y = max(p.y, -softEdge);
        #endif
        #ifdef INSTANCED
            vec4 wp = instanceTransform * vec4(p, 1.0);
            vNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * wp;
        #else
            vec4 wp = matModel * vec4(p, 1.0);
            vNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(p, 1.0);
        #endif
            vPos = wp.xyz;
            vColor = vertexColor;
            vLight = lightVP * wp;
        }
        """;

    // Compiled in variants (see LitShader): FLAT, UNLIT, SHADOWS and COMPARE are #defines rather than uniforms because
    // a software rasteriser runs both sides of a branch on a uniform, so every pixel would pay for all paths.
    public const string LitFragment = """
        in vec3 vPos;
        in vec3 vNormal;
        in vec4 vColor;
        in vec4 vLight;
        #ifdef SOFT_EDGE
        in float vFade;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDir;        // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec4 fogColor;      // a = 1 when fog is on
        uniform vec2 fogRange;
        uniform float useVertexColor;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec2 shadowRegion;   // the part of the map filled this frame, from its corner
        out vec4 finalColor;

        #ifdef SHADOWS
        #ifdef COMPARE
        uniform sampler2DShadow shadowMap;   // compares and filters: each lookup is the lit share of 2×2 texels
        float lookup(vec2 uv, float z) { return texture(shadowMap, vec3(uv, z)); }
        #else
        uniform sampler2D shadowMap;
        float lookup(vec2 uv, float z) { return z > texture(shadowMap, uv).r ? 0.0 : 1.0; }
        #endif
        float shadowAt(vec3 n, vec3 l) {
            vec3 p = vLight.xyz / vLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - max(0.0025 * (1.0 - dot(n, l)), 0.0008);
            vec2 uv = p.xy * shadowRegion;
            // One filtered lookup: the lit share of the 2×2 texels around the point, an even penumbra a texel
            // wide for the price of one gathered fetch (four plain ones cost the same and step in quarters).
            float lit = lookup(uv, z);
            // Fade out toward the edge of the shadowed square so shadows never end on a hard line.
            float edge = max(abs(p.x - 0.5), abs(p.y - 0.5)) * 2.0;
            return mix(lit, 1.0, smoothstep(0.9, 1.0, edge));
        }
        #endif

        void main() {
        #ifdef SOFT_EDGE
            // Dithered rather than blended, so the dirt stays in the opaque pass with its depth (only this
            // variant discards, so every other surface keeps the rasteriser's early depth test).
            float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            if (vFade <= dither) discard;
        #endif
            vec4 base = colDiffuse * mix(vec4(1.0), vColor, useVertexColor);
            vec3 viewVec = cameraPos - vPos;
        #ifdef UNLIT
            vec3 c = base.rgb;
        #else
        #ifdef FLAT
            vec3 n = normalize(cross(dFdx(vPos), dFdy(vPos)));
            if (dot(n, viewVec) < 0.0) n = -n;
        #else
            vec3 n = normalize(vNormal);
            // Our clockwise front faces are GL's back faces (see SceneRenderer), so GL "front" is our back.
            if (gl_FrontFacing) n = -n;
        #endif
            vec3 l = -sunDir;
            float ndl = dot(n, l);
            // Wrapped diffuse keeps the shadow side from going flat black.
            float diff = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
        #ifdef SHADOWS
            float sh = ndl > 0.0 ? shadowAt(n, l) : 1.0;
            sh = mix(1.0, sh, shadowStrength);
        #else
            float sh = 1.0;
        #endif
            float sky = 0.75 + 0.25 * n.y;
            vec3 h = normalize(l + normalize(viewVec));
            // x^32 by squaring: the same curve as pow() without its log and exp on every pixel.
            float s2 = max(dot(n, h), 0.0); s2 *= s2; s2 *= s2; s2 *= s2; s2 *= s2; s2 *= s2;
            float highlight = s2 * 0.15 * sh * step(0.0, ndl);
            vec3 c = base.rgb * (ambient * sky + sunColor * diff * sh) + sunColor * highlight;
        #endif
            c += emission;
            if (fogColor.a > 0.5) {
                float f = clamp((length(viewVec) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                c = mix(c, fogColor.rgb, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main() {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Full-screen pass: tint, saturation, brightness, contrast, vignette.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;          // rgb colour, a = amount
        uniform vec4 grade;         // saturation, brightness, contrast, vignette
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(grey), c, grade.x);
            c *= grade.y;
            c = (c - 0.5) * grade.z + 0.5;
            c = mix(c, c * tint.rgb, tint.a);
            vec2 q = fragTexCoord - 0.5;
            c *= 1.0 - grade.w * smoothstep(0.2, 0.75, dot(q, q) * 2.0);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>Particles and trails: vertex colour times a soft round sprite, fogged like the scene.</summary>
    public const string SpriteVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 vPos;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SpriteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 vPos;
        uniform sampler2D texture0;
        uniform vec3 cameraPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (fogColor.a > 0.5) {
                float f = clamp((length(cameraPos - vPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                c.a *= 1.0 - f;
            }
            finalColor = c;
        }
        """;
}
