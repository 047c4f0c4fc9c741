/*
 * Turns a scene or prefab file's JSON into SceneObject trees. BuildScene and BuildTemplate are the
 * ways in, and both run the same three steps in a fixed order: build the tree, call ApplyFields,
 * then CheckFlatColliders. BuildObject and ApplyObject call each other to walk nested objects, and
 * InstantiatePrefab steps into another file with its own Scope. AddComponent creates and attaches
 * components but only queues their JSON in _fieldSets, which ApplyFields later works through.
 * _prefabChain tracks the prefab files currently open, and content problems surface as
 * ContentException naming the file of the Scope in hand.
 */
using System.Reflection;
using System.Text.Json;

namespace Spotless.Engine;

/// <summary>
/// Builds detached hierarchies from content files in two passes: first every object and component (so ids
/// anywhere in the file exist), then every authored field, in the order written, prefab values before the
/// overrides of the instance that uses them. One builder serves one build call.
/// </summary>
internal sealed partial class ContentBuilder
{
    /// <summary>The ids of one file, or of one prefab instance, which references resolve against.</summary>
    private sealed class Scope(string file)
    {
        public string File { get; } = file;
        /// <summary>
        /// Filled by RegisterId while the tree is built, so it is complete only once ApplyFields
        /// starts. Lookup is ordinal, so ids differing in case are different ids.
        /// </summary>
        public Dictionary<string, SceneObject> Ids { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// One component entry waiting for the second pass. Several entries may share a Target, because
    /// an instance's entry can be merged into a component its prefab already made. TypeName is the
    /// type as the file wrote it, kept for messages.
    /// </summary>
    private readonly record struct FieldSet(Component Target, JsonElement Json, Scope Scope, string TypeName);

    private readonly ContentLibrary _lib;
    /// <summary>
    /// Order carries meaning: a prefab's entries are queued before those of the instance using it,
    /// so the instance's values are written last and win.
    /// </summary>
    private readonly List<FieldSet> _fieldSets = new();
    /// <summary>
    /// Works as a stack of normalized paths: the prefab files being instantiated right now,
    /// outermost first, not every prefab used so far.
    /// </summary>
    private readonly List<string> _prefabChain;
    // Shared by reference for the whole build, including prefab templates named by reference fields.
    private readonly Dictionary<string, Material> _materials;
    private readonly Dictionary<string, Mesh> _meshes;
    private readonly Dictionary<string, SceneObject> _templates;
    private readonly Dictionary<string, object> _dataAssets;
    private readonly MeshTotals _totals;

    /// <summary>The vertices and triangles of every mesh one build makes, against the per-level limits.</summary>
    private sealed class MeshTotals
    {
        private long _vertices, _triangles;

        /// <summary>
        /// Adds before it checks, so the total in the message includes the mesh that broke the
        /// limit. A total exactly at the limit passes.
        /// </summary>
        public void Add(long vertices, long triangles, in Ctx ctx)
        {
            _vertices += vertices;
            _triangles += triangles;
            if (_vertices > ContentLimits.LevelVertices)
                throw ctx.Fail($"with this mesh the file's meshes hold {_vertices:N0} vertices; a level may have at most {ContentLimits.LevelVertices:N0}");
            if (_triangles > ContentLimits.LevelTriangles)
                throw ctx.Fail($"with this mesh the file's meshes hold {_triangles:N0} triangles; a level may have at most {ContentLimits.LevelTriangles:N0}");
        }
    }

    public ContentBuilder(ContentLibrary lib) : this(lib, new(), new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal), new()) { }

    /// <summary>
    /// Takes the caller's collections by reference, so a builder made here shares its prefab chain,
    /// caches and mesh totals. The field queue is not passed on: each builder has its own and must
    /// run ApplyFields for it.
    /// </summary>
    private ContentBuilder(ContentLibrary lib, List<string> prefabChain, Dictionary<string, Material> materials, Dictionary<string, Mesh> meshes,
        Dictionary<string, SceneObject> templates, Dictionary<string, object> dataAssets, MeshTotals totals)
    {
        _dataAssets = dataAssets;
        _totals = totals;
        _lib = lib;
        _prefabChain = prefabChain;
        _materials = materials;
        _meshes = meshes;
        _templates = templates;
    }

    public IReadOnlyList<SceneObject> BuildScene(string file)
    {
        // Normalized before the Scope is made, so messages show the path in one form however the
        // caller wrote it.
        file = ContentFiles.Normalize(file);
        var root = _lib.Files.Read(file);
        var scope = new Scope(file);
        if (root.ValueKind != JsonValueKind.Object) throw Fail(scope, null, "a scene file must be an object with an \"objects\" list");
        var roots = new List<SceneObject>();
        // An object without any key passes this loop and gives an empty scene.
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "objects") throw Fail(scope, null, $"unknown key '{p.Name}' in a scene file (known: objects)");
            if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(scope, null, "\"objects\" must be a list of objects");
            foreach (var o in p.Value.EnumerateArray()) roots.Add(BuildObject(o, scope, null));
        }
        // Waits until all roots exist, so a field on the first object may refer to an id on the
        // last one.
        ApplyFields();
        // Comes last because an override can still change a scale, the child's or a parent's,
        // after the child was built.
        foreach (var r in roots) CheckFlatColliders(r.transform, scope);
        return roots;
    }

    /// <summary>One detached copy of a prefab or resource file.</summary>
    public SceneObject BuildTemplate(string file)
    {
        // With no outer scope, InstantiatePrefab skips its own existence check and leaves a
        // missing file to be reported by Read.
        var root = InstantiatePrefab(ContentFiles.Normalize(file), null, null, null);
        ApplyFields();
        // This Scope only supplies the file name for the message; its id table stays empty.
        CheckFlatColliders(root.transform, new Scope(ContentFiles.Normalize(file)));
        return root;
    }

    /// <param name="nameOverride">The name a prefab instance gives its root, applied before the prefab's children are
    /// built so that every message already shows the instance's path.</param>
    private SceneObject BuildObject(JsonElement e, Scope scope, Transform? parent, string? nameOverride = null)
    {
        // Must precede TryGetProperty, which throws InvalidOperationException on anything but an
        // object.
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(scope, parent?.sceneObject, $"expected an object, found {Describe(e)}");
        SceneObject obj;
        if (e.TryGetProperty("prefab", out var prefab))
        {
            if (prefab.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(prefab.GetString()))
                throw Fail(scope, parent?.sceneObject, "\"prefab\" must be a prefab file path");
            // The outermost name wins. For {"prefab": "tanker", "name": "T1"}, "T1" travels
            // through InstantiatePrefab into the prefab's own BuildObject, which creates the root
            // as "T1"; the name in the prefab file is then only checked for being a string. A name
            // that is not a string gives null here and is rejected by ReadString in ApplyObject.
            string? name = nameOverride ?? (e.TryGetProperty("name", out var pn) && pn.ValueKind == JsonValueKind.String ? pn.GetString() : null);
            // The prefab is built completely, under its own scope, before the instance's keys are
            // applied on top under the outer scope. Swapping the two would let prefab values
            // overwrite the instance's.
            obj = InstantiatePrefab(PrefabPath(prefab.GetString()!), scope, parent, name);
            ApplyObject(obj, e, scope, prefabInstance: true, nameOverride: name);
        }
        else
        {
            obj = new SceneObject(nameOverride ?? (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object"));
            // Attached before ApplyObject, so a failure inside it is reported with the full path.
            if (parent is not null) obj.transform.SetParent(parent, false);
            ApplyObject(obj, e, scope, prefabInstance: false, nameOverride: nameOverride);
        }
        return obj;
    }

    /// <summary>"tanker" and "prefabs/tanker" both name prefabs/tanker.json; resources and other folders keep their path.</summary>
    private static string PrefabPath(string text)
    {
        // Normalizing first removes a leading "./" or "/", so "./tanker" becomes "tanker.json",
        // has no slash left and gets the prefix: "prefabs/tanker.json".
        var p = ContentFiles.Normalize(text);
        return p.Contains('/') ? p : "prefabs/" + p;
    }

    private SceneObject InstantiatePrefab(string file, Scope? outer, Transform? parent, string? nameOverride)
    {
        // Only files still open count, so the same prefab may appear twice side by side. If a
        // holds b and b holds a, the chain is [a, b] when a comes up again, and the message reads
        // a -> b -> a.
        if (_prefabChain.Contains(file))
        {
            var chain = string.Join(" -> ", _prefabChain.Append(file));
            throw new ContentException(outer?.File ?? file, parent?.sceneObject.path, null, null, $"prefab cycle: {chain}");
        }
        // Read would also report a missing file, but without the parent object's path, which is
        // known here.
        if (outer is not null && !_lib.Files.Exists(file))
            throw new ContentException(outer.File, parent?.sceneObject.path, null, null, $"missing prefab file '{file}'");
        var json = _lib.Files.Read(file, requiredBy: outer?.File);
        _prefabChain.Add(file);
        // The finally block pops the entry even when the build throws, so the chain keeps matching
        // the real nesting.
        try
        {
            // A new Scope per instance lets two copies of one prefab hold the same ids without a
            // duplicate error.
            var inner = new Scope(file);
            if (json.ValueKind != JsonValueKind.Object) throw Fail(inner, null, "a prefab file must hold one object");
            return BuildObject(json, inner, parent, nameOverride);
        }
        finally { _prefabChain.RemoveAt(_prefabChain.Count - 1); }
    }

    /// <summary>
    /// Supplies the text of the unknown-key message; the switch in ApplyObject decides what is
    /// accepted. A new key has to be added to both.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "overrides"];

    /// <summary>Sets an object's own fields, adds its components and builds its children. On a prefab instance
    /// (or a child named in its overrides) components of a type it already has are merged into that one.</summary>
    private void ApplyObject(SceneObject obj, JsonElement e, Scope scope, bool prefabInstance, bool isOverride = false, string? nameOverride = null)
    {
        // These three are held back until the loop ends, so the order of keys in the file does not
        // matter: the object's own values, then components, children and overrides.
        JsonElement? components = null, children = null, overrides = null;
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    // Read even when nameOverride wins, so a name of the wrong kind is still
                    // reported.
                    string written = ReadString(v, scope, obj, "name");
                    if (nameOverride is null) obj.name = written;
                    break;
                // On a prefab instance this is the scope of the file that uses the prefab, so one
                // object can have an id inside its prefab and another one outside.
                case "id": RegisterId(obj, ReadString(v, scope, obj, "id"), scope); break;
                case "tag": obj.tag = ReadString(v, scope, obj, "tag"); break;
                case "layer": obj.layer = ReadLayer(v, scope, obj); break;
                case "active":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(scope, obj, $"\"active\" must be true or false, found {Describe(v)}");
                    obj.SetActive(v.GetBoolean());
                    break;
                case "position": obj.transform.localPosition = ReadObjectVector(v, scope, obj, "position"); break;
                case "rotation": obj.transform.localRotation = MathUtil.Euler(ReadObjectVector(v, scope, obj, "rotation")); break;
                case "scale":
                    // Zero is allowed here (a coin pops up from nothing); a collider may not be flattened, see CheckFlatColliders.
                    obj.transform.localScale = v.ValueKind == JsonValueKind.Number ? new System.Numerics.Vector3(ObjectNumber(v, scope, obj, "scale")) : ReadObjectVector(v, scope, obj, "scale");
                    break;
                case "components": components = v; break;
                case "children": children = v; break;
                case "prefab":
                    // On a normal instance BuildObject has already handled this key, so it is
                    // simply passed over.
                    if (isOverride) throw Fail(scope, obj, "an override cannot replace an object with a prefab");
                    break;
                case "overrides":
                    // An override also arrives with prefabInstance set, hence the second test:
                    // overrides do not nest, and a deeper child is named by its path from the
                    // instance.
                    if (!prefabInstance || isOverride) throw Fail(scope, obj, "\"overrides\" is only allowed on a prefab instance");
                    overrides = v;
                    break;
                default:
                    throw Fail(scope, obj, $"unknown key '{p.Name}' (known: {string.Join(", ", ObjectKeys)})");
            }
        }
        if (components is { } cs)
        {
            if (cs.ValueKind != JsonValueKind.Array) throw Fail(scope, obj, "\"components\" must be a list");
            foreach (var c in cs.EnumerateArray()) AddComponent(obj, c, scope, mergeByType: prefabInstance);
        }
        if (children is { } ch)
        {
            if (ch.ValueKind != JsonValueKind.Array) throw Fail(scope, obj, "\"children\" must be a list");
            // On an instance these are added to the children the prefab already has; they do not
            // replace them.
            foreach (var c in ch.EnumerateArray()) BuildObject(c, scope, obj.transform);
        }
        if (overrides is { } ov)
        {
            if (ov.ValueKind != JsonValueKind.Object) throw Fail(scope, obj, "\"overrides\" must map child paths to overrides");
            foreach (var p in ov.EnumerateObject())
            {
                // Runs after the instance's own children are attached, so those are in the tree
                // too when the path is looked up.
                var child = obj.transform.Find(p.Name);
                if (child is null) throw Fail(scope, obj, $"override of '{p.Name}': the prefab has no child at that path");
                if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(scope, child.sceneObject, $"an override must be an object, found {Describe(p.Value)}");
                // Passing the instance's scope makes ids and references in the override belong to
                // the file that wrote it. prefabInstance: true makes its components merge.
                ApplyObject(child.sceneObject, p.Value, scope, prefabInstance: true, isOverride: true);
            }
        }
    }

    private void AddComponent(SceneObject obj, JsonElement c, Scope scope, bool mergeByType)
    {
        if (c.ValueKind != JsonValueKind.Object) throw Fail(scope, obj, $"a component must be an object with a \"type\", found {Describe(c)}");
        if (!c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(typeEl.GetString()))
            throw Fail(scope, obj, "a component needs a \"type\" naming its class");
        string typeName = typeEl.GetString()!;
        Type type;
        // Lookup failures are rethrown as ContentException, so the author sees the file and object
        // as well as the type name.
        try { type = _lib.Types.Resolve(typeName); }
        catch (KeyNotFoundException ex) { throw new ContentException(scope.File, obj.path, typeName, null, ex.Message); }
        catch (AmbiguousMatchException ex) { throw new ContentException(scope.File, obj.path, typeName, null, ex.Message); }

        // Merging needs the exact same type, so a subclass does not match, and the first match is
        // taken. Fields the entry leaves out keep the prefab's values. Two entries of a type new
        // to the instance also end up in one component, since the second finds the first.
        if (mergeByType)
        {
            Component? existing = null;
            foreach (var k in obj.components) if (k.GetType() == type) { existing = k; break; }
            if (existing is not null) { _fieldSets.Add(new FieldSet(existing, c, scope, typeName)); return; }
        }
        Component comp;
        try { comp = (Component)Activator.CreateInstance(type)!; }
        catch (MissingMethodException) { throw new ContentException(scope.File, obj.path, typeName, null, "the class has no public parameterless constructor"); }
        catch (TargetInvocationException ex) { throw new ContentException(scope.File, obj.path, typeName, null, $"its constructor failed: {ex.InnerException?.Message}", ex.InnerException); }
        // Attached now because ApplyFields reads the target's sceneObject for its error context.
        obj.AddComponent(comp);
        _fieldSets.Add(new FieldSet(comp, c, scope, typeName));
    }

    private void RegisterId(SceneObject obj, string id, Scope scope)
    {
        if (id.Length == 0 || id.Contains('/') || id.StartsWith('#')) throw Fail(scope, obj, $"bad id '{id}': write it without '#' and without '/'");
        // Registering the same id again for the same object is accepted; only a different object
        // is a clash.
        if (scope.Ids.TryGetValue(id, out var other) && !ReferenceEquals(other, obj))
            throw Fail(scope, obj, $"duplicate id '{id}' (already used by '{other.path}')");
        scope.Ids[id] = obj;
    }

    private int ReadLayer(JsonElement v, Scope scope, SceneObject obj)
    {
        // A number that is no whole number or lies outside 0 to 31, such as 2.5 or 32, matches
        // neither test and ends in the error below.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i is >= 0 and <= 31) return i;
        if (v.ValueKind == JsonValueKind.String && _lib.TryGetLayer(v.GetString()!, out int named)) return named;
        string known = string.Join(", ", _lib.Layers.Keys.Order(StringComparer.Ordinal));
        throw Fail(scope, obj, $"bad layer {Describe(v)}: use an index 0-31 or a layer name from build.json ({known})");
    }

    private static string ReadString(JsonElement v, Scope scope, SceneObject obj, string key)
        => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(scope, obj, $"\"{key}\" must be a string, found {Describe(v)}");

    private static System.Numerics.Vector3 ReadObjectVector(JsonElement v, Scope scope, SceneObject obj, string key)
    {
        if (TryReadFloats(v, 3, out var f))
        {
            // The limit applies to both signs and a value exactly at MaxCoordinate passes. The
            // message gives the index of the offending element.
            for (int i = 0; i < 3; i++)
                if (MathF.Abs(f[i]) > MaxCoordinate) throw Fail(scope, obj, $"\"{key}\"[{i}] is {f[i]:G9}; {TooFar}");
            return new System.Numerics.Vector3(f[0], f[1], f[2]);
        }
        // Tried before the general message, so one bad element in a list is named rather than the
        // whole value.
        if (FloatsProblem(v, 3) is { } element) throw Fail(scope, obj, $"\"{key}\"{element}");
        throw Fail(scope, obj, $"\"{key}\" must be a list of 3 numbers{(key == "scale" ? " or one number" : "")}, found {Describe(v)}");
    }

    private static float ObjectNumber(JsonElement v, Scope scope, SceneObject obj, string key)
    {
        if (!TryFloat(v, out float f)) throw Fail(scope, obj, $"\"{key}\" is {Describe(v)}, {NotAFloat}");
        if (MathF.Abs(f) > MaxCoordinate) throw Fail(scope, obj, $"\"{key}\" is {f:G9}; {TooFar}");
        return f;
    }

    /// <summary>
    /// A collider under a zero scale (its own or a parent's) has no extent: physics builds a degenerate shape
    /// from it and contacts turn into NaNs. Other objects may start at zero and grow.
    /// </summary>
    private static void CheckFlatColliders(Transform t, Scope scope)
    {
        // The scale includes the parents': with no rotation, a parent at (1, 0, 1) flattens a
        // child at (2, 2, 2) on Y. The test is for exact zero, so a tiny scale passes.
        var s = t.lossyScale;
        if ((s.X == 0 || s.Y == 0 || s.Z == 0) && t.sceneObject.GetComponent<Collider>() is { } c)
            throw new ContentException(scope.File, t.sceneObject.path, c.GetType().Name, "scale",
                $"the object's scale, with its parents', is zero on an axis ({s.X:G6}, {s.Y:G6}, {s.Z:G6}): a collider must not be flattened to nothing");
        // Goes on below a flat object that has no collider, since a descendant may have one.
        for (int i = 0; i < t.childCount; i++) CheckFlatColliders(t.GetChild(i), scope);
    }

    /// <summary>
    /// Applies the queue in list order. If a prefab sets a field to 5 and its instance to 8, the
    /// member is set twice and ends at 8. The queue is not emptied afterwards, so a second call
    /// would set everything again.
    /// </summary>
    private void ApplyFields()
    {
        // Index loop: reading a prefab template named by a field may not add to this list, but stay safe.
        for (int i = 0; i < _fieldSets.Count; i++)
        {
            var fs = _fieldSets[i];
            var members = AuthoredMembers.Of(fs.Target.GetType());
            foreach (var p in fs.Json.EnumerateObject())
            {
                // Already used by AddComponent to pick the class; it is not a member to set.
                if (p.Name == "type") continue;
                // Uses the entry's own scope, so a bad value in a prefab is reported against the
                // prefab's file, not the scene's.
                var ctx = new Ctx(fs.Scope, fs.Target.sceneObject, fs.TypeName, p.Name);
                if (!members.TryGetValue(p.Name, out var m))
                    throw ctx.Fail($"unknown field (known: {KnownList(members)})");
                SetMember(m, fs.Target, Read(p.Value, m.Type, ctx), ctx);
            }
        }
        // Placed after the loop so that the hooks run on final values, with overrides already
        // merged.
        RunValidateHooks();
    }

    private static void SetMember(AuthoredMember m, object target, object? value, in Ctx ctx)
    {
        if (value is IConvertible n and not string && (m.Min is not null || m.Max is not null))
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            double x = n.ToDouble(inv);
            if (m.Min is { } min && x < min) throw ctx.Fail($"must be at least {min.ToString(inv)}, found {n.ToString(inv)}");
            if (m.Max is { } max && x > max) throw ctx.Fail($"must be at most {max.ToString(inv)}, found {n.ToString(inv)}");
        }
        // A setter that throws under reflection arrives wrapped, so its inner exception holds the
        // useful text. Both cases become a ContentException naming the field.
        try { m.Set(target, value); }
        catch (TargetInvocationException ex) { throw ctx.Fail($"the value was refused: {ex.InnerException?.Message}", ex.InnerException); }
        catch (ArgumentException ex) { throw ctx.Fail($"the value was refused: {ex.Message}", ex); }
    }

    private static string KnownList(Dictionary<string, AuthoredMember> members)
        => members.Count == 0 ? "none" : string.Join(", ", members.Keys.Order(StringComparer.Ordinal));

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static ContentException Fail(Scope scope, SceneObject? obj, string problem)
        => new(scope.File, obj?.path, null, null, problem);
}
