using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Spotless.Desktop.Rendering;

/// <summary>The lit shader (plain or instanced) with its uniform locations cached at load.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Shader shader;
    public RMaterial material;
    public readonly int lightVP, emission, sunDir, sunColor, ambient, cameraPos, fogColor, fogRange,
        flatShading, unlit, useVertexColor, receiveShadows, shadowStrength, shadowMap, shadowTexel, shadowRegion;

    public LitShader(bool instanced)
    {
        string vs = instanced ? "#version 330\n#define INSTANCED\n" + Shaders.LitVertex.Replace("#version 330\n", "") : Shaders.LitVertex;
        shader = Raylib.LoadShaderFromMemory(vs, Shaders.LitFragment);
        if (instanced)
        {
            // raylib 5.5 feeds the per-instance matrix to the attribute it finds in the model-matrix slot.
            int attr = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attr;
        }
        lightVP = Loc("lightVP");
        emission = Loc("emission");
        sunDir = Loc("sunDir");
        sunColor = Loc("sunColor");
        ambient = Loc("ambient");
        cameraPos = Loc("cameraPos");
        fogColor = Loc("fogColor");
        fogRange = Loc("fogRange");
        flatShading = Loc("flatShading");
        unlit = Loc("unlit");
        useVertexColor = Loc("useVertexColor");
        receiveShadows = Loc("receiveShadows");
        shadowStrength = Loc("shadowStrength");
        shadowMap = Loc("shadowMap");
        shadowTexel = Loc("shadowTexel");
        shadowRegion = Loc("shadowRegion");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    private int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    public void Set(int loc, float v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2);
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector4 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
    public void Set(int loc, int v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Int);
    public void Set(int loc, Matrix4x4 m) => Raylib.SetShaderValueMatrix(shader, loc, m);

    public void Dispose() => Raylib.UnloadShader(shader);
}
