/*
 * Holds the GLSL text as compile-time constants, with no state; the renderer looks uniforms and
 * attributes up by name, so a rename here must be matched there. The depth, post and sprite
 * sources start with their own version line, while the lit pair has none and needs one put in
 * front together with the variant's defines. Both lit stages must get the same FLAT, FACES, UNLIT,
 * SHADOWS and SOFT_EDGE defines, because these decide which outputs the vertex stage writes and
 * the fragment stage reads. The post fragment is loaded without a vertex source, so it takes its
 * inputs under raylib's default names.
 */
namespace Spotless.Desktop.Rendering;

/// <summary>
/// GLSL sources. One sun with wrapped diffuse, a sky/ground ambient and a highlight, shadows from a depth map
/// read with one filtered comparison (by hand where the GL's comparing lookup is unavailable), and linear fog.
/// Flat faces are lit once per face from the vertex that ends them (see <see cref="FaceLayout"/>); deforming
/// flat dirt derives its normal per pixel from screen-space derivatives instead, as its faces move.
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
        uniform vec4 colDiffuse;
        uniform float useVertexColor;
        uniform vec3 cameraPos;
        uniform vec3 sunDir;        // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float shadowStrength;
        uniform vec2 shadowRegion;   // the part of the map filled this frame, from its corner
        // What is affine in the position is exact when the rasteriser interpolates it, so it is worked out here
        // once per vertex rather than at every pixel.
        out vec4 vBase;             // material colour times vertex colour
        out vec3 vView;             // from the surface to the camera
        #ifdef SHADOWS
        out vec3 vShadow;           // map coordinates and depth
        out vec2 vEdge;             // the sun's clip x and y: the map's edges are at ±1
        #endif
        #ifdef FACES
        // The face's lighting from the corner that ends it (see FaceLayout): a sun's light is the same over a
        // flat face, and so is the distance of the face's plane from the camera.
        flat out vec4 vFaceAmbient;  // rgb ambient times sky, a dot(n, l)
        flat out vec4 vFaceSun;      // rgb sun times diffuse, a dot(n, view)
        flat out vec3 vFaceShadow;   // depth bias, shadow weight, highlight weight
        out float vSunView;          // dot(l, view)
        #elif !defined(FLAT) && !defined(UNLIT)
        out vec3 vNormal;
        #endif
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
            gl_Position = mvp * wp;
        #else
            vec4 wp = matModel * vec4(p, 1.0);
            gl_Position = mvp * vec4(p, 1.0);
        #endif
        #ifdef FACES
        #ifdef INSTANCED
            // The cofactor matrix: the inverse transpose up to scale, so a face's normal stays normal to it under
            // any scaling.
            mat3 m = mat3(instanceTransform);
            vec3 worldNormal = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal;
        #else
            vec3 worldNormal = mat3(matNormal) * vertexNormal;
        #endif
        #elif !defined(FLAT) && !defined(UNLIT)
        #ifdef INSTANCED
            vec3 worldNormal = mat3(instanceTransform) * vertexNormal;
        #else
            vec3 worldNormal = mat3(matNormal) * vertexNormal;
        #endif
        #endif
            vBase = colDiffuse * mix(vec4(1.0), vertexColor, useVertexColor);
            vView = cameraPos - wp.xyz;
        #ifdef SHADOWS
            // The sun's projection is orthographic: w is 1.
            vec3 lp = (lightVP * wp).xyz;
            vShadow = vec3((lp.xy * 0.5 + 0.5) * shadowRegion, lp.z * 0.5 + 0.5);
            vEdge = lp.xy;
        #endif
        #ifdef FACES
            vec3 n = normalize(worldNormal);
            float nv = dot(n, vView);
            if (nv < 0.0) { n = -n; nv = -nv; }
            vec3 l = -sunDir;
            float ndl = dot(n, l);
            // Wrapped diffuse keeps the shadow side from going flat black.
            float diff = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
            vFaceAmbient = vec4(ambient * (0.75 + 0.25 * n.y), ndl);
            vFaceSun = vec4(sunColor * diff, nv);
            vFaceShadow = vec3(max(0.0025 * (1.0 - ndl), 0.0008), ndl > 0.0 ? shadowStrength : 0.0, ndl >= 0.0 ? 0.15 : 0.0);
            vSunView = dot(l, vView);
        #elif !defined(FLAT) && !defined(UNLIT)
            vNormal = worldNormal;
        #endif
        }
        """;

    // Compiled in variants (see LitShader): FLAT, FACES, UNLIT, SHADOWS and COMPARE are #defines rather than uniforms
    // because a software rasteriser runs both sides of a branch on a uniform, so every pixel would pay for all paths.
    public const string LitFragment = """
        in vec4 vBase;
        in vec3 vView;
        #ifdef SHADOWS
        in vec3 vShadow;
        in vec2 vEdge;
        #endif
        #ifdef FACES
        flat in vec4 vFaceAmbient;
        flat in vec4 vFaceSun;
        flat in vec3 vFaceShadow;
        in float vSunView;
        #elif !defined(FLAT) && !defined(UNLIT)
        in vec3 vNormal;
        #endif
        #ifdef SOFT_EDGE
        in float vFade;
        #endif
        uniform vec3 emission;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 fogColor;      // a = 1 when fog is on
        uniform vec2 fogRange;      // start, 1 / (end - start)
        uniform float shadowStrength;
        out vec4 finalColor;

        #ifdef SHADOWS
        #ifdef COMPARE
        uniform sampler2DShadow shadowMap;   // compares and filters: each lookup is the lit share of 2×2 texels
        float lookup(vec2 uv, float z) { return texture(shadowMap, vec3(uv, z)); }
        #else
        uniform sampler2D shadowMap;
        float lookup(vec2 uv, float z) { return z > texture(shadowMap, uv).r ? 0.0 : 1.0; }
        #endif
        float shadowAt(float bias) {
            // One filtered lookup: the lit share of the 2×2 texels around the point, an even penumbra a texel
            // wide for the price of one gathered fetch (four plain ones cost the same and step in quarters).
            float lit = lookup(vShadow.xy, vShadow.z - bias);
            // Fade out toward the edge of the shadowed square so shadows never end on a hard line; past the edge
            // the fade is whole, so the lookup there does not count, and past the far side nothing is shadowed.
            float fade = smoothstep(0.9, 1.0, max(abs(vEdge.x), abs(vEdge.y)));
            return vShadow.z >= 1.0 ? 1.0 : mix(lit, 1.0, fade);
        }
        #endif

        void main() {
        #ifdef SOFT_EDGE
            // Dithered rather than blended, so the dirt stays in the opaque pass with its depth (only this
            // variant discards, so every other surface keeps the rasteriser's early depth test).
            float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            if (vFade <= dither) discard;
        #endif
            float dist2 = dot(vView, vView);
            float invDist = inversesqrt(dist2);
        #ifdef UNLIT
            vec3 c = vBase.rgb;
        #else
            vec3 l = -sunDir;
        #ifdef FACES
            float ndl = vFaceAmbient.a;
        #ifdef SHADOWS
            float sh = mix(1.0, shadowAt(vFaceShadow.x), vFaceShadow.y);
        #else
            float sh = 1.0;
        #endif
            // n·h with h = normalize(l + v), from n·l, n·v and l·v: |l + v|² = 2 + 2 l·v for unit l and v.
            float ndh = (ndl + vFaceSun.a * invDist) * inversesqrt(2.0 + 2.0 * vSunView * invDist);
            float highlightWeight = vFaceShadow.z;
            vec3 light = vFaceAmbient.rgb + vFaceSun.rgb * sh;
        #else
        #ifdef FLAT
            vec3 n = normalize(cross(dFdx(vView), dFdy(vView)));
            if (dot(n, vView) < 0.0) n = -n;
        #else
            vec3 n = normalize(vNormal);
            // Our clockwise front faces are GL's back faces (see SceneRenderer), so GL "front" is our back.
            if (gl_FrontFacing) n = -n;
        #endif
            float ndl = dot(n, l);
            float diff = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
        #ifdef SHADOWS
            float sh = ndl > 0.0 ? shadowAt(max(0.0025 * (1.0 - ndl), 0.0008)) : 1.0;
            sh = mix(1.0, sh, shadowStrength);
        #else
            float sh = 1.0;
        #endif
            float ndh = (ndl + dot(n, vView) * invDist) * inversesqrt(2.0 + 2.0 * dot(l, vView) * invDist);
            float highlightWeight = ndl >= 0.0 ? 0.15 : 0.0;
            vec3 light = ambient * (0.75 + 0.25 * n.y) + sunColor * diff * sh;
        #endif
            // x^32 by squaring: the same curve as pow() without its log and exp on every pixel.
            float s2 = max(ndh, 0.0); s2 *= s2; s2 *= s2; s2 *= s2; s2 *= s2; s2 *= s2;
            vec3 c = vBase.rgb * light + sunColor * (s2 * highlightWeight * sh);
        #endif
            c += emission;
            // Fog is on or off for the frame (fogColor.a is 1 or 0), so this mixes in nothing when it is off.
            float f = clamp((dist2 * invDist - fogRange.x) * fogRange.y, 0.0, 1.0);
            c = mix(c, fogColor.rgb, f * fogColor.a);
            finalColor = vec4(c, vBase.a);
        }
        """;

    /// <summary>
    /// SceneRenderer compiles this text twice: as it stands, and with its version line cut out by
    /// an exact string match and put back ahead of an INSTANCED define. GLSL wants the version
    /// directive before anything else, so that line must keep matching the replaced text, line feed
    /// included, or the instanced copy ends up with a second one further down. The two variants
    /// expect different matrices in mvp: the plain one must already contain the model matrix, the
    /// instanced one only view and projection, as instanceTransform places the vertex first. The
    /// renderer finds instanceTransform by name and stores its location in raylib's model-matrix
    /// slot.
    /// </summary>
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

    /// <summary>
    /// Serves both the plain and the instanced depth program, which works because it reads no input
    /// from the vertex stage. The constant colour carries no information: what the lit shaders
    /// compare against is the depth the rasteriser writes from gl_Position. Nothing is discarded
    /// and no texture or alpha is read, so a caster shadows with its whole triangles. A discard
    /// added here would cut holes in shadows, but would also cost the pass its early depth test.
    /// </summary>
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

    /// <summary>
    /// Fog fades a sprite's alpha instead of mixing in the fog colour, so what was drawn behind it
    /// shows through, and only fogColor.a is read, as the on/off switch. Here fogRange is start and
    /// end, unlike LitFragment, which takes start and 1 / (end - start); uploading one form to the
    /// other shader gives wrong fog. With start 20 and end 60, a point 30 away gets f = 10 / 40 =
    /// 0.25 and keeps 0.75 of its alpha. The 0.001 floor avoids dividing by zero when start equals
    /// end. The distance uses the untransformed vertex position, so vertices must be submitted in
    /// world space.
    /// </summary>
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
