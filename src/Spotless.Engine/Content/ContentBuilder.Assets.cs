/*
 * Turns the JSON of mesh and material fields into Mesh and Material objects. A mesh goes from
 * ReadMesh to ReadMeshCall, which runs one or more recipes through AddRecipe into a single
 * MeshBuilder, checks the size limits and then makes the mesh and its blend shapes. A field that
 * names a file goes through the _meshes or _materials cache, so later fields get the same
 * instance, while an inline value builds a new object. Failures are raised through the Ctx handed
 * down the calls, which gathers the field path on the way.
 */
using System.Numerics;
using System.Text.Json;

namespace Spotless.Engine;

internal sealed partial class ContentBuilder
{
    /// <summary>
    /// Used only for the error text in AddPart; the switch there spells out the same keys, so a new
    /// placement key belongs in both.
    /// </summary>
    private static readonly string[] PartKeys = ["position", "rotation", "scale"];

    /// <summary>
    /// A mesh field: <c>{ "box": { ... } }</c> or just <c>"box"</c> for the defaults, or
    /// <c>{ "merge": [ { "box": {...}, "position": [...], "rotation": [...], "scale": ... }, ... ] }</c> to combine
    /// placed shapes into one mesh; either may add <c>"blendShapes"</c>. A fresh mesh is built per field, so
    /// editing one never changes another. A path with a folder (<c>"meshes/tree"</c>) names a mesh file instead:
    /// every field naming it in one load shares one mesh, which lets the renderer draw the repeats as one
    /// instanced call.
    /// </summary>
    private Mesh ReadMesh(JsonElement v, in Ctx ctx)
    {
        // The slash alone tells a file from a generator: "box" is a generator call, "meshes/tree"
        // a file.
        if (v.ValueKind == JsonValueKind.String && v.GetString()!.Contains('/')) return ReadMeshFile(v.GetString()!, ctx);
        return ReadMeshCall(v, ctx, "");
    }

    /// <summary>
    /// The normalised path is the cache key, so spellings that normalise alike share one mesh. The
    /// entry is stored only after the build succeeds.
    /// </summary>
    private Mesh ReadMeshFile(string path, in Ctx ctx)
    {
        string file = ContentFiles.Normalize(path);
        if (_meshes.TryGetValue(file, out var shared)) return shared;
        if (!_lib.Files.Exists(file)) throw ctx.Fail($"missing file '{file}'");
        shared = BuildMeshFile(file);
        _meshes[file] = shared;
        return shared;
    }

    /// <summary>The mesh in a mesh file (one generator call or merge, as a mesh field writes it), named after the file.</summary>
    public Mesh BuildMeshFile(string file)
    {
        var json = _lib.Files.Read(file);
        // The new scope makes errors inside the file name that file, not the field that referred
        // to it.
        var ctx = new Ctx(new Scope(file), null, "Mesh", "");
        // Without this check a path would reach AddRecipe and be reported as an unknown generator.
        // It also means mesh files cannot chain to each other.
        if (json.ValueKind == JsonValueKind.String && json.GetString()!.Contains('/'))
            throw ctx.Fail("a mesh file holds a generator call or a merge, not the path of another mesh file");
        return ReadMeshCall(json, ctx, Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>
    /// Builds one mesh from a bare generator name, a generator object or a merge. An empty fileName
    /// marks an inline mesh, which is then named after its generator, or "merge".
    /// </summary>
    private Mesh ReadMeshCall(JsonElement v, in Ctx ctx, string fileName)
    {
        var b = new MeshBuilder();
        string name;
        if (v.ValueKind == JsonValueKind.String) name = AddRecipe(b, v.GetString()!, default, hasArgs: false, ctx);
        else if (v.ValueKind == JsonValueKind.Object)
        {
            // The blend shape key is left out of the count, so an object with "box" and
            // "blendShapes" still has exactly one generator key.
            var p = SingleKey(v, ctx, "a mesh", except: BlendShapesKey);
            if (p.Name == "merge")
            {
                if (p.Value.ValueKind != JsonValueKind.Array) throw Expected(ctx.Sub(".merge"), "a list of placed shapes", p.Value);
                int i = 0;
                // The index goes into the error path, so a fault in the third part is reported
                // under merge[2].
                foreach (var part in p.Value.EnumerateArray()) AddPart(b, part, ctx.Sub($".merge[{i++}]"));
                name = "merge";
            }
            else name = AddRecipe(b, p.Name, p.Value, hasArgs: true, ctx);
        }
        else throw Expected(ctx, $"a mesh generator call such as {{ \"box\": {{ \"size\": [1, 1, 1] }} }} (generators: {Generators()})", v);
        // Each triangle takes three indices. The count of copies starts at 1 for the mesh itself
        // and grows by one per blend shape, so 1,000 vertices with 4 shapes count as 5,000.
        long triangles = b.IndexCount / 3, copies = 1;
        if (triangles > ContentLimits.MeshTriangles)
            throw ctx.Fail($"the mesh has {triangles:N0} triangles; a mesh may have at most {ContentLimits.MeshTriangles:N0}");
        JsonElement shapes = default;
        bool blends = v.ValueKind == JsonValueKind.Object && v.TryGetProperty(BlendShapesKey, out shapes);
        // A value that is not a list is passed over here and rejected by AddBlendShapes below.
        if (blends && shapes.ValueKind == JsonValueKind.Array)
        {
            copies += shapes.GetArrayLength();
            // Checked before any shape is built, because each shape stores an offset for every
            // vertex of the mesh.
            if (copies * b.VertexCount > ContentLimits.MeshVertices)
                throw ctx.Sub("." + BlendShapesKey).Fail($"{copies - 1} blend shapes of {b.VertexCount:N0} vertices make {copies * b.VertexCount:N0}; a mesh may have at most {ContentLimits.MeshVertices:N0} with its blend shapes");
        }
        // The totals are shared with nested builders, so they span the load. A mesh served from
        // the cache does not come through here again and is not counted twice.
        _totals.Add(copies * b.VertexCount, triangles, ctx);
        var mesh = b.ToMesh(fileName.Length > 0 ? fileName : name);
        // Must follow ToMesh: the shapes are stored as differences from the finished mesh's
        // vertices and normals.
        if (blends) AddBlendShapes(mesh, shapes, ctx.Sub("." + BlendShapesKey));
        return mesh;
    }

    private void AddPart(MeshBuilder b, JsonElement part, in Ctx ctx)
    {
        if (part.ValueKind != JsonValueKind.Object) throw Expected(ctx, "an object with one generator and its placement", part);
        Vector3 pos = Vector3.Zero, scale = Vector3.One;
        // The placement, like an object's, must stay in range and must not flatten the part to nothing.
        var rot = Quaternion.Identity;
        JsonProperty? shape = null;
        foreach (var p in part.EnumerateObject())
        {
            switch (p.Name)
            {
                case "position": pos = (Vector3)Read(p.Value, typeof(Vector3), ctx.Sub(".position"))!; break;
                case "rotation": rot = (Quaternion)Read(p.Value, typeof(Quaternion), ctx.Sub(".rotation"))!; break;
                case "scale":
                    // A single number scales all axes alike, so 2 becomes (2, 2, 2); anything else
                    // must read as three numbers.
                    scale = TryFloat(p.Value, out float uniform) ? new Vector3(uniform) : (Vector3)Read(p.Value, typeof(Vector3), ctx.Sub(".scale"))!;
                    break;
                default:
                    // Every key that is not a placement key is taken for a generator, so a
                    // misspelt "postion" beside "box" is reported as a second generator.
                    if (shape is not null) throw ctx.Fail($"a merged part names two generators ('{shape.Value.Name}' and '{p.Name}')");
                    shape = p;
                    break;
            }
        }
        if (shape is not { } s) throw ctx.Fail($"a merged part needs a generator ({Generators()}) besides {string.Join(", ", PartKeys)}");
        if (scale.X == 0 || scale.Y == 0 || scale.Z == 0) throw ctx.Sub(".scale").Fail("must not be zero on any axis");
        if (MathF.Abs(pos.X) > MaxCoordinate || MathF.Abs(pos.Y) > MaxCoordinate || MathF.Abs(pos.Z) > MaxCoordinate
            || MathF.Abs(scale.X) > MaxCoordinate || MathF.Abs(scale.Y) > MaxCoordinate || MathF.Abs(scale.Z) > MaxCoordinate)
            throw ctx.Fail($"the placement is too large; {TooFar}");
        // With row vectors the leftmost matrix acts first: scale, then rotation, then translation.
        // A point at x = 1 with scale 2 and position x = 5 ends at 7; another order would scale or
        // turn the position too.
        b.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        AddRecipe(b, s.Name, s.Value, hasArgs: true, ctx);
        b.Transform = Matrix4x4.Identity;
    }

    /// <summary>
    /// Fills a new recipe from the settings, checks it and appends its geometry to the builder. It
    /// returns the generator's name, which ReadMeshCall uses to name an inline mesh.
    /// </summary>
    private string AddRecipe(MeshBuilder b, string generator, JsonElement args, bool hasArgs, in Ctx ctx)
    {
        if (!MeshRecipe.ByName.TryGetValue(generator, out var type))
            throw ctx.Fail($"unknown mesh generator '{generator}' (known: {Generators()})");
        var recipe = (MeshRecipe)Activator.CreateInstance(type)!;
        var sub = ctx.Sub("." + generator);
        if (hasArgs)
        {
            if (args.ValueKind != JsonValueKind.Object) throw Expected(sub, "an object of generator settings", args);
            FillMembers(recipe, args, sub, skip: null);
        }
        CheckGeometry(recipe, sub);
        // MaxVertices is the recipe's upper bound for its settings, so an oversized mesh is
        // refused before Build generates anything. Vertices of earlier merged parts count as well.
        long vertices = b.VertexCount + recipe.MaxVertices;
        if (vertices > ContentLimits.MeshVertices)
            throw sub.Fail($"these settings make up to {vertices:N0} vertices{(b.VertexCount > 0 ? " with the parts before" : "")}; a mesh may have at most {ContentLimits.MeshVertices:N0}");
        var outer = b.Transform;
        // The recipe's centre is applied before the part's placement, so a centre of x = 1 in a
        // part scaled by 2 lies 2 from the part's position.
        b.Transform = Matrix4x4.CreateTranslation(recipe.center) * outer;
        // Marks where this recipe's vertices start, so that its colour is applied from there and
        // not to the parts before.
        int first = b.VertexCount;
        // Only argument errors become content errors; other exceptions pass through unchanged.
        try { recipe.Build(b); }
        catch (ArgumentException ex) { throw sub.Fail($"bad generator settings: {ex.Message}", ex); }
        if (recipe.color is { } c) b.SetColor(first, c);
        b.Transform = outer;
        return generator;
    }

    /// <summary>Sizes, radii and offsets must stay within the content range, or the mesh fills with infinities.</summary>
    private static void CheckGeometry(MeshRecipe recipe, in Ctx ctx)
    {
        // Looks at public instance fields holding a float, Vector2, Vector3 or Vector3 array;
        // other field types give no parts and are not checked. A new recipe field of those types
        // is covered without a change here.
        foreach (var f in recipe.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            var value = f.GetValue(recipe);
            ReadOnlySpan<float> parts = value switch
            {
                float x => [x],
                Vector2 v2 => [v2.X, v2.Y],
                Vector3 v3 => [v3.X, v3.Y, v3.Z],
                _ => [],
            };
            // Compares magnitudes, so -1000000 and 1000000 are both accepted and -2000000 is not.
            foreach (var x in parts)
                if (MathF.Abs(x) > MaxCoordinate) throw ctx.Sub("." + f.Name).Fail($"{x} is too large; {TooFar}");
            if (value is Vector3[] points)
            {
                for (int i = 0; i < points.Length; i++)
                    if (MathF.Abs(points[i].X) > MaxCoordinate || MathF.Abs(points[i].Y) > MaxCoordinate || MathF.Abs(points[i].Z) > MaxCoordinate)
                        throw ctx.Sub($".{f.Name}[{i}]").Fail($"{points[i]} is too far; {TooFar}");
            }
        }
    }

    /// <summary>
    /// "merge" is handled by ReadMeshCall and is not in the recipe table, so it is added by hand.
    /// </summary>
    private static string Generators() => string.Join(", ", MeshRecipe.ByName.Keys.Append("merge"));

    /// <summary>
    /// Returns the one property whose name is not the excepted one, and fails on none or on a
    /// second. With no exception given, every key counts.
    /// </summary>
    private static JsonProperty SingleKey(JsonElement v, in Ctx ctx, string what, string? except = null)
    {
        JsonProperty? only = null;
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == except) continue;
            if (only is not null) throw ctx.Fail($"{what} is written with exactly one generator key, found '{only.Value.Name}' and '{p.Name}'");
            only = p;
        }
        return only ?? throw ctx.Fail($"{what} needs a generator key ({Generators()})");
    }

    /// <summary>A material field: an inline object of material settings, or the path of a shared material file
    /// ("materials/street"), which every field naming it in this load shares by reference.</summary>
    private Material ReadMaterial(JsonElement v, in Ctx ctx)
    {
        if (v.ValueKind == JsonValueKind.Object) return MaterialFrom(v, ctx, "Material");
        if (v.ValueKind != JsonValueKind.String) throw Expected(ctx, "a material (an object of settings or a materials/ file path)", v);
        string file = ContentFiles.Normalize(v.GetString()!);
        // Unlike a mesh, a bare name is still a file: "street" becomes "materials/street", while a
        // path with a folder stays as written.
        if (!file.Contains('/')) file = "materials/" + file;
        if (_materials.TryGetValue(file, out var shared)) return shared;
        if (!_lib.Files.Exists(file)) throw ctx.Fail($"missing file '{file}'");
        shared = BuildMaterialFile(file);
        _materials[file] = shared;
        return shared;
    }

    /// <summary>
    /// Neither reads nor fills the cache; ReadMaterial does both, so each direct call builds a new
    /// material.
    /// </summary>
    public Material BuildMaterialFile(string file)
    {
        var json = _lib.Files.Read(file);
        var ctx = new Ctx(new Scope(file), null, "Material", "");
        if (json.ValueKind != JsonValueKind.Object) throw Expected(ctx, "an object of material settings", json);
        return MaterialFrom(json, ctx, Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>
    /// "floats" is kept from FillMembers because it is a table of free names, not a member; each
    /// entry goes to SetFloat under its name as written.
    /// </summary>
    private Material MaterialFrom(JsonElement v, in Ctx ctx, string defaultName)
    {
        var m = new Material(defaultName);
        FillMembers(m, v, ctx, skip: "floats");
        if (v.TryGetProperty("floats", out var floats))
        {
            var sub = ctx.Sub(".floats");
            if (floats.ValueKind != JsonValueKind.Object) throw Expected(sub, "an object of named numbers (\"_Size\": 1)", floats);
            foreach (var p in floats.EnumerateObject())
            {
                if (!TryFloat(p.Value, out float f)) throw Expected(sub.Sub("." + p.Name), "a number", p.Value);
                m.SetFloat(p.Name, f);
            }
        }
        return m;
    }
}
