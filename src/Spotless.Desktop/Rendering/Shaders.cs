namespace Spotless.Desktop.Rendering;

/// <summary>
/// GLSL sources. Lighting is per pixel: one sun with wrapped diffuse, a sky/ground ambient, shadows from a
/// depth map compared by hand with a four-tap PCF kernel (llvmpipe has no hardware compare worth trusting),
/// linear fog, and flat shading from screen-space derivatives so flat materials need no duplicated vertices.
/// </summary>
internal static class Shaders
{
    // The instance matrix sits at a fixed location past raylib's own attributes in every instanced shader, so
    // the depth and lit passes program the same four slots of a mesh's vertex array and never clobber its normals.

    public const string LitVertex = """
        #version 330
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
        void main() {
        #ifdef INSTANCED
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            vNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * wp;
        #else
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vPos = wp.xyz;
            vColor = vertexColor;
            vLight = lightVP * wp;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 vPos;
        in vec3 vNormal;
        in vec4 vColor;
        in vec4 vLight;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDir;        // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec4 fogColor;      // a = 1 when fog is on
        uniform vec2 fogRange;
        uniform float flatShading;  // 1 flat, 0 smooth
        uniform float unlit;
        uniform float useVertexColor;
        uniform float receiveShadows;
        uniform float shadowStrength;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform vec2 shadowRegion;   // the part of the map filled this frame, from its corner
        out vec4 finalColor;

        float shadowAt(vec3 n, vec3 l) {
            vec3 p = vLight.xyz / vLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, l)), 0.0008);
            // Four taps on a rotated grid: soft enough edges for a fraction of a 3×3 kernel's fill cost.
            vec2 uv = p.xy * shadowRegion;
            float lit = 0.0;
            lit += (p.z - bias > texture(shadowMap, uv + vec2(-0.6, -1.4) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, uv + vec2( 1.4, -0.6) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, uv + vec2( 0.6,  1.4) * shadowTexel).r) ? 0.0 : 1.0;
            lit += (p.z - bias > texture(shadowMap, uv + vec2(-1.4,  0.6) * shadowTexel).r) ? 0.0 : 1.0;
            // Fade out toward the edge of the shadowed square so shadows never end on a hard line.
            float edge = max(abs(p.x - 0.5), abs(p.y - 0.5)) * 2.0;
            return mix(lit * 0.25, 1.0, smoothstep(0.9, 1.0, edge));
        }

        void main() {
            vec4 base = colDiffuse * mix(vec4(1.0), vColor, useVertexColor);
            vec3 viewVec = cameraPos - vPos;
            vec3 n;
            if (flatShading > 0.5) {
                n = normalize(cross(dFdx(vPos), dFdy(vPos)));
                if (dot(n, viewVec) < 0.0) n = -n;
            } else {
                n = normalize(vNormal);
                // Our clockwise front faces are GL's back faces (see SceneRenderer), so GL "front" is our back.
                if (gl_FrontFacing) n = -n;
            }
            vec3 c;
            if (unlit > 0.5) {
                c = base.rgb;
            } else {
                vec3 l = -sunDir;
                float ndl = dot(n, l);
                // Wrapped diffuse keeps the shadow side from going flat black.
                float diff = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
                float sh = receiveShadows > 0.5 && ndl > 0.0 ? shadowAt(n, l) : 1.0;
                sh = mix(1.0, sh, shadowStrength);
                float sky = 0.75 + 0.25 * n.y;
                vec3 h = normalize(l + normalize(viewVec));
                float highlight = pow(max(dot(n, h), 0.0), 32.0) * 0.15 * sh * step(0.0, ndl);
                c = base.rgb * (ambient * sky + sunColor * diff * sh) + sunColor * highlight;
            }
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
