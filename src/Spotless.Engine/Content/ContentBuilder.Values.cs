/*
 * Converts authored JSON into the typed values that fields hold, and reports mismatches as content
 * errors with file, object and field path. Read is the hub: it picks a reader by target type, and
 * lists, dictionaries and plain objects call back into it for their elements. References starting
 * with '#' are looked up in the current scope's ids, so those must be registered before Read runs;
 * other references name prefabs, built as templates by a nested ContentBuilder. Templates and data
 * assets are cached and shared with nested builders, so a repeated name yields the same instance.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Spotless.Engine;

internal sealed partial class ContentBuilder
{
    /// <summary>Where a value is being read, for messages; <see cref="Field"/> grows a suffix inside lists and objects.</summary>
    private readonly record struct Ctx(Scope Scope, SceneObject? Obj, string? Component, string Field)
    {
        /// <summary>
        /// An empty field path is passed on as null, and the object may be null too, as it is for
        /// values read from asset files.
        /// </summary>
        public ContentException Fail(string problem, Exception? inner = null)
            => new(Scope.File, Obj?.path, Component, Field.Length == 0 ? null : Field, problem, inner);
        /// <summary>
        /// Returns a copy, so a caller can derive one context per element from the same parent. At
        /// the root the leading dot is dropped: ".scale" gives "scale", and "[2]" after it gives
        /// "scale[2]".
        /// </summary>
        public Ctx Sub(string suffix) => this with { Field = Field.Length == 0 ? suffix.TrimStart('.') : Field + suffix };
    }

    /// <summary>Converts an authored value to <paramref name="t"/>; every mismatch is a content error.</summary>
    private object? Read(JsonElement v, Type t, in Ctx ctx)
    {
        // For int? this is int; for int itself, and for reference types, it is null.
        var under = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null is settled before any conversion: reference types and nullable values take it,
            // a plain int or struct fails.
            if (!t.IsValueType || under is not null) return null;
            throw ctx.Fail($"null is not a {TypeLabel(t)}");
        }
        // From here int? is read just like int; the boxed result fits either kind of field.
        if (under is not null) t = under;

        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected(ctx, "a string", v);
        if (t == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Expected(ctx, "true or false", v);
        if (t == typeof(float)) return TryFloat(v, out float fl) ? fl : throw Expected(ctx, "a number", v);
        // The kind is tested first because the TryGet methods throw on an element that is not a
        // number. The finite test refuses numbers too large for a double.
        if (t == typeof(double)) return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double db) && double.IsFinite(db) ? db : throw Expected(ctx, "a number", v);
        // The TryGet call also enforces the range, so 3.5 and 3000000000 both fail for an int. The
        // other whole-number types below work the same way.
        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Expected(ctx, "a whole number", v);
        if (t == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw Expected(ctx, "a whole number", v);
        if (t == typeof(uint)) return v.ValueKind == JsonValueKind.Number && v.TryGetUInt32(out uint u) ? u : throw Expected(ctx, "a whole number of 0 or more", v);
        if (t == typeof(short)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt16(out short s) ? s : throw Expected(ctx, "a whole number", v);
        if (t == typeof(byte)) return v.ValueKind == JsonValueKind.Number && v.TryGetByte(out byte b) ? b : throw Expected(ctx, "a whole number from 0 to 255", v);
        if (t.IsEnum) return ReadEnum(v, t, ctx);
        if (t == typeof(Vector2)) { var f = Floats(v, 2, ctx); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(v, 3, ctx); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(v, 4, ctx); return new Vector4(f[0], f[1], f[2], f[3]); }
        // Rotations are authored as three Euler angles, not as the four components of a
        // quaternion.
        if (t == typeof(Quaternion)) { var f = Floats(v, 3, ctx); return MathUtil.Euler(f[0], f[1], f[2]); }
        if (t == typeof(Color)) return ReadColor(v, ctx);
        // Mesh and Material come before the reference test, so a string in such a field is read as
        // a generator or a file, not as an object reference.
        if (t == typeof(Mesh)) return ReadMesh(v, ctx);
        if (t == typeof(Material)) return ReadMaterial(v, ctx);
        if (IsReference(t)) return ReadReference(v, t, ctx);
        if (t.IsArray) return ReadArray(v, t, ctx);
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            // All these interfaces are implemented by List<T>, so one reader serves them and the
            // field receives a List<T>.
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>) || def == typeof(ICollection<>))
                return ReadList(v, t.GetGenericArguments()[0], ctx);
            // JSON keys are strings, so only string-keyed dictionaries are read; any other key
            // type falls through to the failure at the end.
            if ((def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && t.GetGenericArguments()[0] == typeof(string))
                return ReadDictionary(v, t.GetGenericArguments()[1], ctx);
        }
        // Only a string names a shared file. An object written inline in the same field goes on to
        // ReadPlain and gets an instance of its own.
        if (typeof(ISharedAsset).IsAssignableFrom(t) && v.ValueKind == JsonValueKind.String && IsPlainData(t)) return ReadDataAssetFile(v.GetString()!, t, ctx);
        if (IsPlainData(t)) return ReadPlain(v, t, ctx);
        throw ctx.Fail($"fields of type {TypeLabel(t)} cannot be authored");
    }

    /// <summary>
    /// Interfaces count as references because a component can implement them. Enumerable ones are
    /// left out so that IList&lt;T&gt; and its like reach the list readers.
    /// </summary>
    private static bool IsReference(Type t)
        => typeof(EngineObject).IsAssignableFrom(t) || (t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t));

    /// <summary>
    /// Accepts what Activator can create without arguments and whose members can then be filled:
    /// structs, or classes with a public parameterless constructor. System types are refused, so a
    /// DateTime field cannot be authored.
    /// </summary>
    private static bool IsPlainData(Type t)
        => !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object)
           && (t.Namespace is null || !t.Namespace.StartsWith("System", StringComparison.Ordinal))
           && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Enums are written by name, with exact case; a JSON number is refused.
    /// </summary>
    private static object ReadEnum(JsonElement v, Type t, in Ctx ctx)
    {
        var names = Enum.GetNames(t);
        if (v.ValueKind == JsonValueKind.String)
        {
            string text = v.GetString()!;
            // Flags may be combined: "A, B" or "A | B".
            var parts = text.Split([',', '|'], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            bool flags = t.IsDefined(typeof(FlagsAttribute), false);
            // Several names are allowed only for a flags enum, and text with no names in it fails.
            // Checking against the name list first also stops text such as "3", which Enum.Parse
            // would accept as a number.
            if (parts.Length > 0 && (parts.Length == 1 || flags) && parts.All(p => names.Contains(p, StringComparer.Ordinal)))
            {
                ulong bits = 0;
                // The values are joined as bits, so names worth 1 and 2 give 3, and are then
                // turned back into the enum type.
                foreach (var p in parts) bits |= Convert.ToUInt64(Enum.Parse(t, p), System.Globalization.CultureInfo.InvariantCulture);
                return Enum.ToObject(t, bits);
            }
            throw ctx.Fail($"bad {t.Name} name '{text}' (expected one of {string.Join(", ", names)})");
        }
        throw Expected(ctx, $"a {t.Name} name ({string.Join(", ", names)})", v);
    }

    private static Color ReadColor(JsonElement v, in Ctx ctx)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string text = v.GetString()!;
            return Color.TryParseHex(text, out var c) ? c : throw ctx.Fail($"bad colour '{text}': write #rrggbb, #rrggbbaa or a list of 3 or 4 numbers from 0 to 1");
        }
        // A list of three gets an alpha of 1. A list with an unreadable element falls to the
        // general error below.
        if (v.ValueKind == JsonValueKind.Array && (v.GetArrayLength() is 3 or 4) && TryReadFloats(v, v.GetArrayLength(), out var f))
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        throw Expected(ctx, "a colour (#rrggbb, #rrggbbaa or a list of 3 or 4 numbers)", v);
    }

    /// <summary>
    /// Resolves "#tank/Lid:Hinge" in steps: split off the type Hinge, find the object with id tank,
    /// walk to its child Lid, then let Pick choose what the field receives.
    /// </summary>
    private object ReadReference(JsonElement v, Type t, in Ctx ctx)
    {
        if (v.ValueKind != JsonValueKind.String) throw Expected(ctx, $"a reference (\"#id\", \"#id/Child/Path\", with \":Type\" to pick a component) to a {TypeLabel(t)}", v);
        string text = v.GetString()!;
        var (body, typeName) = SplitType(text);
        // The type name is resolved before the target is looked up, so a bad type is reported
        // first, for prefab references as well.
        var picked = typeName is null ? null : ResolvePicked(typeName, t, text, ctx);
        if (!body.StartsWith('#')) return ReadTemplateReference(body, t, text, picked, ctx);
        int slash = body.IndexOf('/');
        // Only the first slash ends the id: "#door/Frame/Hinge" has the id "door" and the child
        // path "Frame/Hinge".
        string id = slash < 0 ? body[1..] : body[1..slash];
        if (!ctx.Scope.Ids.TryGetValue(id, out var target))
            throw ctx.Fail($"dangling reference '{text}': no object in {ctx.Scope.File} has the id '{id}'");
        if (slash >= 0)
        {
            string childPath = body[(slash + 1)..];
            var child = target.transform.Find(childPath);
            if (child is null) throw ctx.Fail($"dangling reference '{text}': '{target.path}' has no child '{childPath}'");
            target = child.sceneObject;
        }
        return Pick(target, t, text, picked, ctx);
    }

    // "#id/Child:TypeName": the suffix after the last segment's ':' names the component to pick.
    private static (string Body, string? TypeName) SplitType(string text)
    {
        int colon = text.LastIndexOf(':');
        // A colon before the last slash belongs to an object's name, so "#a:b/c" has no type while
        // "#a/c:T" has the type T.
        if (colon < 0 || colon < text.LastIndexOf('/')) return (text, null);
        return (text[..colon], text[(colon + 1)..]);
    }

    private Type ResolvePicked(string typeName, Type fieldType, string text, in Ctx ctx)
    {
        Type picked;
        // Unknown and ambiguous names come back as exceptions; their messages are kept, so an
        // ambiguous name still lists its candidates.
        try { picked = _lib.Types.Resolve(typeName); }
        catch (Exception ex) when (ex is KeyNotFoundException or System.Reflection.AmbiguousMatchException) { throw ctx.Fail($"reference '{text}': {ex.Message}"); }
        // Checked here so that whatever Pick finds for the named type can be assigned to the
        // field.
        if (!fieldType.IsAssignableFrom(picked)) throw ctx.Fail($"reference '{text}': a {picked.Name} does not fit a field of type {TypeLabel(fieldType)}");
        return picked;
    }

    /// <summary>The field's type (or the reference's ":Type") picks what a referenced object stands for.</summary>
    private static object Pick(SceneObject target, Type t, string text, Type? picked, in Ctx ctx)
    {
        // A type written in the reference overrides the choice by field type; there is no fallback
        // if the object lacks that component.
        if (picked is not null)
            return target.GetComponent(picked) ?? throw ctx.Fail($"reference '{text}': '{target.path}' has no {picked.Name} component");
        // Comes before the component lookups, so a field whose type the object itself satisfies
        // gets the object rather than one of its components.
        if (t.IsInstanceOfType(target)) return target;
        if (t == typeof(Transform)) return target.transform;
        if (t == typeof(Component))
        {
            // A field that takes any component (a listener's target) means the object's one component besides its transform.
            Component? only = null;
            // An object with a transform and one Door gives the Door; with a Door and a Lock it
            // fails and asks for a type; with nothing else it gives the transform.
            foreach (var c in target.components)
            {
                if (c is Transform) continue;
                if (only is not null)
                    throw ctx.Fail($"reference '{text}': '{target.path}' has several components ({string.Join(", ", target.components.Where(k => k is not Transform).Select(k => k.GetType().Name))}); pick one with '{text}:TypeName'");
                only = c;
            }
            return only ?? (Component)target.transform;
        }
        var comp = target.GetComponent(t);
        if (comp is not null) return comp;
        throw ctx.Fail($"reference '{text}': '{target.path}' has no {TypeLabel(t)} component");
    }

    /// <summary>A reference without '#' names a prefab file; the field gets a detached template built once per load.</summary>
    private object ReadTemplateReference(string text, Type t, string written, Type? picked, in Ctx ctx)
    {
        // Templates fit fields of SceneObject, Component, their subclasses or an interface. A
        // field typed EngineObject says too little to choose by, so it needs an "#id".
        if (t == typeof(EngineObject) || (!typeof(SceneObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) && !t.IsInterface))
            throw ctx.Fail($"bad reference '{text}': write \"#id\" for an object of this file or a prefab path");
        string file = PrefabPath(text);
        if (!_templates.TryGetValue(file, out var template))
        {
            if (!_lib.Files.Exists(file)) throw ctx.Fail($"missing file '{file}' (a reference without '#' names a prefab)");
            // The nested builder works with the same caches and totals, so assets are shared
            // across prefabs and their geometry counts towards the same limits.
            var nested = new ContentBuilder(_lib, _prefabChain, _materials, _meshes, _templates, _dataAssets, _totals);
            template = nested.InstantiatePrefab(file, ctx.Scope, null, null);
            _templates[file] = template; // before its fields, so a prefab may name itself
            nested.ApplyFields();
        }
        // The cache holds the whole template; Pick runs for each reference, so two fields naming
        // one prefab can receive different components of it.
        return Pick(template, t, written, picked, ctx);
    }

    private Array ReadArray(JsonElement v, Type t, in Ctx ctx)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(ctx, "a list", v);
        var et = t.GetElementType()!;
        var arr = Array.CreateInstance(et, v.GetArrayLength());
        int i = 0;
        // The index is used for both the error path and the slot, so it advances only after both.
        foreach (var item in v.EnumerateArray()) { arr.SetValue(Read(item, et, ctx.Sub($"[{i}]")), i); i++; }
        return arr;
    }

    private IList ReadList(JsonElement v, Type et, in Ctx ctx)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(ctx, "a list", v);
        // The length passed here is only the initial capacity; the list starts empty and grows
        // through Add.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(et), v.GetArrayLength())!;
        int i = 0;
        foreach (var item in v.EnumerateArray()) list.Add(Read(item, et, ctx.Sub($"[{i++}]")));
        return list;
    }

    private IDictionary ReadDictionary(JsonElement v, Type vt, in Ctx ctx)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(ctx, "an object", v);
        var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), vt))!;
        // Assigning through the indexer lets the last of two equal keys win, where Add would
        // throw.
        foreach (var p in v.EnumerateObject()) dict[p.Name] = Read(p.Value, vt, ctx.Sub($".{p.Name}"));
        return dict;
    }

    /// <summary>
    /// A settings asset named by its file (<c>"settings/menus"</c>): a plain data class marked
    /// <see cref="ISharedAsset"/>, written in the file as an object of its fields. Every field naming the file
    /// in one load shares one instance, so all its users see one configuration.
    /// </summary>
    private object ReadDataAssetFile(string path, Type t, in Ctx ctx)
    {
        string file = ContentFiles.Normalize(path);
        // The cache is keyed by file alone, so the first field to name a file fixes the class of
        // its instance. A later field of the same or a base type shares it; one of an unrelated
        // type fails.
        if (_dataAssets.TryGetValue(file, out var shared))
            return t.IsInstanceOfType(shared) ? shared : throw ctx.Fail($"'{file}' is a {shared.GetType().Name}, not a {TypeLabel(t)}");
        if (!_lib.Files.Exists(file)) throw ctx.Fail($"missing file '{file}'");
        var json = _lib.Files.Read(file);
        // Errors inside the file are reported against that file and the type's name, not against
        // the field that named it.
        var fileCtx = new Ctx(new Scope(file), null, t.Name, "");
        shared = ReadPlain(json, t, fileCtx);
        _dataAssets[file] = shared;
        return shared;
    }

    /// <summary>
    /// Members the JSON does not mention keep the values the constructor gave them. A UiEvent is
    /// validated last, since its listeners have to be filled in first.
    /// </summary>
    private object ReadPlain(JsonElement v, Type t, in Ctx ctx)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(ctx, $"an object ({TypeLabel(t)})", v);
        var obj = Activator.CreateInstance(t)!; // a struct stays boxed while its fields are set
        FillMembers(obj, v, ctx, skip: null);
        if (obj is UiEvent ev)
        {
            // Bind the listeners now, so a misspelt method fails the load rather than the first click.
            try { ev.Validate(ctx.Field); }
            catch (InvalidOperationException ex) { throw ctx.Fail(ex.Message, ex); }
        }
        return obj;
    }

    /// <summary>Sets the authored members of a plain object from a JSON object's keys.</summary>
    private void FillMembers(object target, JsonElement v, in Ctx ctx, string? skip)
    {
        // Also fills mesh recipes and materials. The JSON keys drive the loop, so an unknown key
        // is an error while a missing one is not.
        var members = AuthoredMembers.Of(target.GetType());
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == skip) continue;
            var sub = ctx.Sub($".{p.Name}");
            if (!members.TryGetValue(p.Name, out var m)) throw sub.Fail($"unknown field of {TypeLabel(target.GetType())} (known: {KnownList(members)})");
            // The extended context goes to both the read and the set, so a failure in either names
            // the nested member.
            SetMember(m, target, Read(p.Value, m.Type, sub), sub);
        }
    }

    /// <summary>
    /// Positions, sizes and scales past this many metres are mistakes, and squaring them (as lengths, areas and
    /// physics do) leaves the float range: a box of 1e38 would turn into infinities and NaNs at run time.
    /// </summary>
    internal const float MaxCoordinate = 1e6f;
    /// <summary>
    /// The limit is written out in this text, so it has to change along with MaxCoordinate.
    /// </summary>
    private const string TooFar = "content numbers for places and sizes must stay within ±1000000";
    private const string NotAFloat = "not a finite number that fits a float";

    /// <summary>
    /// Reads in one pass and looks for the culprit only after a failure: [1, "a", 3] reports
    /// element [1], while a wrong length or a value that is not a list gets the general message.
    /// </summary>
    private static float[] Floats(JsonElement v, int n, in Ctx ctx)
    {
        if (TryReadFloats(v, n, out var f)) return f;
        if (FloatsProblem(v, n) is { } element) throw ctx.Fail($"expected a list of {n} numbers, but element {element}");
        throw Expected(ctx, $"a list of {n} numbers", v);
    }

    /// <summary>For a list of the right length that still does not read, which element is at fault; else null.</summary>
    private static string? FloatsProblem(JsonElement v, int n)
    {
        // Null tells Floats that no single element is to blame.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) return null;
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (!TryFloat(x, out _)) return $"[{i}] is {Describe(x)}, {NotAFloat}";
            i++;
        }
        return null;
    }

    /// <summary>
    /// Needs exactly n elements. On failure f stays empty, so a half-read list never reaches the
    /// caller.
    /// </summary>
    private static bool TryReadFloats(JsonElement v, int n, out float[] f)
    {
        f = [];
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) return false;
        var r = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (!TryFloat(x, out r[i++])) return false;
        }
        f = r;
        return true;
    }

    /// <summary>A JSON number that fits a float; 1e40 does not (it would read as infinity).</summary>
    private static bool TryFloat(JsonElement v, out float f)
    {
        f = 0f;
        // The kind test must come first, since TryGetSingle throws on anything but a number.
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside conditional
    /// expressions.
    /// </summary>
    private static ContentException Expected(in Ctx ctx, string what, JsonElement found) => ctx.Fail($"expected {what}, found {Describe(found)}");

    /// <summary>
    /// Numbers are shown by their raw text, so the author sees 1e40 as written and not a converted
    /// value.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Clip(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps error messages short: 40 characters pass whole, 41 become the first 40 and an
    /// ellipsis.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>
    /// Reflection names a generic type with a backtick and its argument count; cutting there and
    /// labelling the arguments in turn gives List&lt;Single&gt; for a list of floats.
    /// </summary>
    private static string TypeLabel(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeLabel))}>"
        : t.Name;
}
