using System.Numerics;
using Raylib_cs;
using Spotless.Engine;
using RMaterial = Raylib_cs.Material;

namespace Spotless.Desktop.Rendering;

/// <summary>One compiled variant of the lit shader (plain or instanced; flat, smooth or unlit; with or without
/// the shadow lookup), with its uniform locations cached at load.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Shader shader;
    public RMaterial material;
    public readonly int lightVP, emission, sunDir, sunColor, ambient, cameraPos, fogColor, fogRange,
        useVertexColor, shadowStrength, shadowMap, shadowRegion, softEdge;

    public LitShader(bool instanced, Shading shading, ShadowQuality shadows, bool compare, bool soft = false)
    {
        bool lit = shading != Shading.Unlit;
        string defines = "#version 330\n" + (instanced ? "#define INSTANCED\n" : "")
            + shading switch { Shading.Flat => "#define FLAT\n", Shading.Unlit => "#define UNLIT\n", _ => "" }
            + (LitShaders.FaceLit(shading, soft) ? "#define FACES\n" : "")
            + (lit && shadows != ShadowQuality.Off ? "#define SHADOWS\n" : "")
            + (compare ? "#define COMPARE\n" : "")
            + (soft ? "#define SOFT_EDGE\n" : "");
        shader = Raylib.LoadShaderFromMemory(defines + Shaders.LitVertex, defines + Shaders.LitFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The lit shader ({defines.Replace('\n', ' ')}) did not compile on this GL driver.");
        if (instanced)
        {
            // raylib 5.5 feeds the per-instance matrix to the attribute it finds in the model-matrix slot.
            int attr = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attr;
        }
        lightVP = Loc("lightVP");
        emission = Loc("emission");
        softEdge = Loc("softEdge");
        sunDir = Loc("sunDir");
        sunColor = Loc("sunColor");
        ambient = Loc("ambient");
        cameraPos = Loc("cameraPos");
        fogColor = Loc("fogColor");
        fogRange = Loc("fogRange");
        useVertexColor = Loc("useVertexColor");
        shadowStrength = Loc("shadowStrength");
        shadowMap = Loc("shadowMap");
        shadowRegion = Loc("shadowRegion");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    private int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    public void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float); }
    public void Set(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4); }
    public void Set(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Int); }
    public void Set(int loc, Matrix4x4 m) { if (loc >= 0) Raylib.SetShaderValueMatrix(shader, loc, m); }

    public void Dispose() => Raylib.UnloadShader(shader);
}

/// <summary>
/// The variants of the lit shader, compiled on first use; the renderer asks for those of the current shadow
/// quality at start, so no level's first frame waits on a compile.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private readonly LitShader?[] _all = new LitShader?[2 * 3 * 2 * 2];
    private readonly List<LitShader> _made = new();

    public LitShaders(bool compare) => Compare = compare;

    /// <summary>Shadow lookups use the GL's filtered depth comparison.</summary>
    public bool Compare { get; }

    /// <summary>
    /// Whether a surface is lit per face, from meshes in the <see cref="FaceLayout"/>: flat ones, except dirt
    /// with a soft edge, whose faces bend as it is cleaned and so take their normal per pixel.
    /// </summary>
    public static bool FaceLit(Shading shading, bool softEdge) => shading == Shading.Flat && !softEdge;

    /// <summary>The variants made so far (per-frame uniforms go to each).</summary>
    public List<LitShader> Made => _made;

    /// <param name="softEdge">The dirt variant: deformed vertices fade out (see the SOFT_EDGE shader code).</param>
    public LitShader Get(bool instanced, Shading shading, ShadowQuality shadows, bool softEdge = false)
    {
        // Low and high differ in the map's size only: the lookup is the same.
        if (shading == Shading.Unlit || shadows == ShadowQuality.Off) shadows = ShadowQuality.Off;
        else shadows = ShadowQuality.High;
        int i = (instanced ? 1 : 0) + 2 * (int)shading + (shadows == ShadowQuality.Off ? 0 : 6) + (softEdge ? 12 : 0);
        if (_all[i] is { } s) return s;
        s = new LitShader(instanced, shading, shadows, Compare, softEdge);
        _all[i] = s;
        _made.Add(s);
        return s;
    }

    /// <summary>Compiles every variant that <paramref name="shadows"/> uses.</summary>
    public void Warm(ShadowQuality shadows)
    {
        foreach (var shading in (ReadOnlySpan<Shading>)[Shading.Smooth, Shading.Flat, Shading.Unlit])
            for (int inst = 0; inst < 2; inst++)
            {
                Get(inst == 1, shading, shadows);
                Get(inst == 1, shading, ShadowQuality.Off);
            }
        // Dirt is never instanced (each patch deforms its own mesh) and never unlit.
        foreach (var shading in (ReadOnlySpan<Shading>)[Shading.Smooth, Shading.Flat])
        {
            Get(false, shading, shadows, softEdge: true);
            Get(false, shading, ShadowQuality.Off, softEdge: true);
        }
    }

    public void Dispose()
    {
        foreach (var s in _made) s.Dispose();
    }
}
