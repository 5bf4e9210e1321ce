/*
 * Converts parsed JSON into values that can be stored in fields by reflection. TryRead runs down a
 * fixed order of type tests and hands over to a reader for that kind of type; arrays, lists and
 * data objects call back into it for their parts, and TryReadField adds the limit declared for a
 * field. A failure is recorded where it is found, through Fail, so callers just pass the false on
 * without reporting it again. Collections and data objects carry on after a bad part, so one pass
 * can report several mistakes. Reflection results are cached per type in static maps shared by the
 * instances.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>Turns one JSON value into a value for a field of a given type; reports what is wrong otherwise.</summary>
internal sealed class FieldValueReader
{
    /// <summary>
    /// Cached maps are handed out by FieldsOf as they are, so callers must not change them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldMaps = new();
    /// <summary>
    /// A null entry is a result too: it records that the type has no usable TryParse and spares a
    /// second search.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MethodInfo?> TryParseMethods = new();
    private static readonly ConcurrentDictionary<Type, bool> DataTypes = new();

    private readonly ContentErrors _errors;
    private readonly TemplateLibrary _templates;
    private readonly AssetRegistry _assets;

    public FieldValueReader(ContentErrors errors, TemplateLibrary templates, AssetRegistry assets)
    {
        _errors = errors;
        _templates = templates;
        _assets = assets;
    }

    /// <summary>The settable fields of a component or data type by name; a field hiding a base one wins.</summary>
    public static Dictionary<string, FieldInfo> FieldsOf(Type type) => FieldMaps.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // The last field listed under a name stays, so the rule about hidden fields rests on the
        // order in which AuthoredFields yields them.
        foreach (var f in ObjectCloner.AuthoredFields(t)) map[f.Name] = f;
        return map;
    });

    /// <summary>Where a value sits, for messages: file, object path and field label.</summary>
    public readonly record struct Where(string File, string Path, string Label)
    {
        /// <summary>
        /// Labels grow as reading descends: Member("items") on "stats" gives "stats.items", and
        /// Item(2) on that gives "stats.items[2]".
        /// </summary>
        public Where Member(string name) => this with { Label = Label + "." + name };
        public Where Item(int index) => this with { Label = Label + "[" + index.ToString(CultureInfo.InvariantCulture) + "]" };
    }

    /// <summary>
    /// True with a null value is a valid result, meaning that the field is to be null. On false the
    /// error is already recorded and value may hold a partly filled array, list or object, so it
    /// should not be used. The current value matters to data types, which are filled in on top of
    /// it. The order of the tests is part of the behaviour, since an enum or a struct with TryParse
    /// would also count as a data type further down.
    /// </summary>
    public bool TryRead(Type type, JsonElement e, IdScope scope, Where at, object? current, out object? value)
    {
        value = null;
        // A registered parser comes before all built-in rules, so it can replace the reading of
        // any type. A null problem means success, and an exception becomes an error on this field.
        if (ValueParsers.TryGet(type, out var custom))
        {
            try
            {
                value = custom(e, out var problem);
                return problem == null || Fail(at, problem);
            }
            catch (Exception ex)
            {
                return Fail(at, $"{type.Name} could not be read: {ex.Message}");
            }
        }

        // For int?, JSON null gives null and 5 gives a boxed 5, which reflection can store in the
        // nullable field.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
            return e.ValueKind == JsonValueKind.Null || TryRead(underlying, e, scope, at, current, out value);

        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
            return e.ValueKind == JsonValueKind.Null || Fail(at, Expected("a string", e));
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
            return Fail(at, Expected("true or false", e));
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) return Fail(at, Expected("a number", e));
            // A number can fit a double and still overflow a float: 1e39 is finite as d but
            // becomes infinite in the cast.
            if (type == typeof(float) && float.IsInfinity((float)d)) return Fail(at, $"{e.GetRawText()} is out of range for a float");
            // Decimals skip this bound and are read again from the JSON text below, not converted
            // from d, so their digits do not pass through binary rounding. One too large for the
            // type, such as 1e30, fails in TryGetDecimal.
            if (type != typeof(decimal) && ContentLimits.CheckNumber(d, ContentLimits.MaxNumber, e.GetRawText()) is { } tooBig) return Fail(at, tooBig);
            if (type == typeof(float)) value = (float)d;
            else if (type == typeof(double)) value = d;
            else if (e.TryGetDecimal(out var m)) value = m;
            else return Fail(at, $"{e.GetRawText()} is out of range for a decimal");
            return true;
        }
        if (type.IsEnum) return ReadEnum(type, e, at, out value);
        if (IsInteger(type)) return ReadInteger(type, e, at, out value);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)) return ReadVector(type, e, at, out value);
        if (type == typeof(Quaternion))
        {
            if (TryRotation(e, out var q, out var problem)) { value = q; return true; }
            // A null problem here means a wrong shape or a quaternion too close to zero; a number
            // out of bounds brings its own message.
            return Fail(at, problem ?? Expected("Euler angles [x, y, z] or a quaternion [x, y, z, w]", e));
        }
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(type, e, scope, at, out value);
        if (type.IsArray) return ReadArray(type, e, scope, at, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(type, e, scope, at, out value);

        var tryParse = TryParseOf(type);
        if (tryParse != null)
        {
            if (e.ValueKind != JsonValueKind.String) return Fail(at, Expected($"a {type.Name} string", e));
            // Invoke writes the out parameter back into the second slot, from where the parsed
            // value is taken.
            var args = new object?[] { e.GetString(), null };
            try
            {
                if ((bool)tryParse.Invoke(null, args)!) { value = args[1]; return true; }
            }
            catch (TargetInvocationException ex) when (ex.InnerException is { } inner and not OutOfMemoryException)
            {
                // A type's own TryParse that throws on text it did not expect still names the field, not just the file.
                return Fail(at, $"'{e.GetString()}' is not a valid {type.Name} ({inner.Message})");
            }
            return Fail(at, $"'{e.GetString()}' is not a valid {type.Name}");
        }
        // Tested before data types so that a class with settable fields can also come from an
        // asset. An object whose single key is "asset" with a string is therefore read as an asset
        // name, whatever fields the type has.
        if (e.ValueKind == JsonValueKind.Object && TrySingle(e, "asset", out var assetName))
            return ReadAsset(type, assetName, at, out value);
        // A struct goes on instead, and null is then reported as not being an object.
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return true;
        if (IsDataType(type))
        {
            if (e.ValueKind != JsonValueKind.Object) return Fail(at, Expected($"an object with the fields of {type.Name}", e));
            return ReadData(type, e, scope, at, current, out value);
        }
        // Both outcomes are errors; a type with a loader gets a message that shows the accepted
        // form.
        if (_assets.HasLoader(type)) return Fail(at, Expected("{\"asset\": \"name\"}", e));
        return Fail(at, $"fields of type {type.Name} cannot be written in a file");
    }

    /// <summary>Reads a value for <paramref name="field"/> and holds it to the field's limit, when it has one.</summary>
    public bool TryReadField(FieldInfo field, JsonElement e, IdScope scope, Where at, object? current, out object? value)
    {
        // The limit is tested on the converted value, so a value that failed to convert is
        // reported once. ReadData reads its members through here, which applies limits at each
        // level of nesting.
        if (!TryRead(field.FieldType, e, scope, at, current, out value)) return false;
        var limit = ContentLimits.Of(field);
        return limit == null || ContentLimits.Check(limit, value) is not { } problem || Fail(at, problem);
    }

    // ---- single values ----

    internal static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private bool ReadInteger(Type type, JsonElement e, Where at, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number) return Fail(at, Expected("an integer", e));
        // Reads as long first and narrows afterwards: 300 for a byte overflows in ChangeType and
        // is reported as out of range. Values above long.MaxValue fit only ulong and take the
        // branch below, while a fraction such as 1.5 fails both.
        if (e.TryGetInt64(out var l))
        {
            try { value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture); return true; }
            catch (OverflowException) { return Fail(at, $"{l} is out of range for {type.Name}"); }
        }
        if (type == typeof(ulong) && e.TryGetUInt64(out var ul)) { value = ul; return true; }
        return Fail(at, Expected("an integer", e));
    }

    private bool ReadEnum(Type type, JsonElement e, Where at, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            // The number is taken whether or not a member has that value, so combined flags can be
            // written this way.
            value = Enum.ToObject(type, n);
            return true;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Enum.TryParse also takes digits in a string; names only, so a typo like "1O" is not silently a number.
            bool looksNumeric = s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-' || s[0] == '+');
            // Names must match in case. TryParse also takes several names separated by commas and
            // combines them.
            if (!looksNumeric && Enum.TryParse(type, s, false, out var parsed)) { value = parsed; return true; }
            return Fail(at, $"'{s}' is not a {type.Name} (one of: {string.Join(", ", Enum.GetNames(type))})");
        }
        return Fail(at, Expected($"a {type.Name} name", e));
    }

    private bool ReadVector(Type type, JsonElement e, Where at, out object? value)
    {
        value = null;
        int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        // Sized for the largest vector. The slice passed on has exactly n places, and TryFloats
        // takes the required array length from it.
        Span<float> f = stackalloc float[4];
        if (!TryFloats(e, f[..n], ContentLimits.MaxCoordinate, out var problem))
            return Fail(at, problem ?? Expected(n == 2 ? "[x, y]" : n == 3 ? "[x, y, z]" : "[x, y, z, w]", e));
        value = n == 2 ? new Vector2(f[0], f[1]) : n == 3 ? new Vector3(f[0], f[1], f[2]) : new Vector4(f[0], f[1], f[2], f[3]);
        return true;
    }

    /// <summary>
    /// Reads an array of exactly <c>into.Length</c> numbers, each finite and within ±<paramref name="max"/>. False
    /// with no problem when the shape is wrong (the caller says what it expected); false with the problem when a
    /// number is out of bounds.
    /// </summary>
    public static bool TryFloats(JsonElement e, Span<float> into, double max, out string? problem)
    {
        problem = null;
        // The kind has to be tested first, because GetArrayLength throws on anything but an array.
        // After a false result the span may be partly filled.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != into.Length) return false;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return false;
            // A number too big for a double (1e999) reads as no number at all.
            string? wrong = item.TryGetDouble(out var d) ? ContentLimits.CheckNumber(d, max, item.GetRawText()) : $"{item.GetRawText()} is not a finite number";
            if (wrong != null)
            {
                // The index tells which number is wrong: [1, 1e999, 3] gives "[1]: 1e999 is not a
                // finite number".
                problem = "[" + i.ToString(CultureInfo.InvariantCulture) + "]: " + wrong;
                return false;
            }
            into[i++] = (float)d;
        }
        return true;
    }

    /// <summary>Euler degrees [x, y, z] (Z, then X, then Y) or a quaternion [x, y, z, w], every number within the coordinate bound.</summary>
    public static bool TryRotation(JsonElement e, out Quaternion rotation, out string? problem)
    {
        rotation = Quaternion.Identity;
        Span<float> f = stackalloc float[4];
        if (TryFloats(e, f[..3], ContentLimits.MaxCoordinate, out problem))
        {
            rotation = MathEx.Euler(f[0], f[1], f[2]);
            return true;
        }
        // A problem from the first attempt means that the array did have three numbers and one was
        // out of bounds, so trying four would lose that message. Without one the shape was wrong,
        // and the quaternion form gets its turn.
        if (problem != null || !TryFloats(e, f, ContentLimits.MaxCoordinate, out problem)) return false;
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        // A length below about 0.000001 gives no dependable direction to normalize. The result is
        // false without a problem, so the caller answers with the expected forms.
        if (q.LengthSquared() < 1e-12f) return false;
        // The file need not give unit length: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        rotation = Quaternion.Normalize(q);
        return true;
    }

    // ---- references, templates, assets ----

    private bool ReadReference(Type type, JsonElement e, IdScope scope, Where at, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind == JsonValueKind.Object && TrySingle(e, "ref", out var id))
        {
            // Looks only at ids already in the scope, so an object has to be registered there
            // before a field that refers to it is read.
            if (!scope.Ids.TryGetValue(id, out var target)) return Fail(at, $"unknown ref id '{id}'");
            return Pick(type, target, $"object '{id}'", at, out value);
        }
        if (e.ValueKind == JsonValueKind.Object && TrySingle(e, "template", out var name))
        {
            var template = _templates.Load(name, _errors, out var problem);
            if (template == null) return Fail(at, problem);
            return Pick(type, template, $"template '{name}'", at, out value);
        }
        return Fail(at, Expected("{\"ref\": \"id\"} or {\"template\": \"Name\"}", e));
    }

    private bool Pick(Type type, SceneObject target, string what, Where at, out object? value)
    {
        // Hands on the object itself, its transform or its component of the field's type, without
        // making a copy. A target that lacks the component is an error, not a null field.
        if (type == typeof(SceneObject)) value = target;
        else if (type == typeof(Transform)) value = target.Transform;
        else value = target.GetComponent(type);
        return value != null || Fail(at, $"{what} has no {type.Name}");
    }

    private bool ReadAsset(Type type, string name, Where at, out object? value)
    {
        if (_assets.TryLoad(type, name, out var asset, out var problem)) { value = asset; return true; }
        value = null;
        // A type without a loader or an unsafe name is a mistake in the scene file and fails the
        // read. Other load failures go on to the soft error below and return true with null, which
        // ReadData then stores over the field's previous value.
        if (!_assets.HasLoader(type) || !SceneNames.IsSafe(name)) return Fail(at, problem);
        // A missing or broken asset file leaves the field empty: the scene still plays, without that sound or image.
        _errors.AddSoft(at.File, at.Path, at.Label, problem + "; left empty");
        return true;
    }

    // ---- collections and plain data ----

    private bool ReadArray(Type type, JsonElement e, IdScope scope, Where at, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (type.GetArrayRank() != 1) return Fail(at, $"fields of type {type.Name} cannot be written in a file");
        if (e.ValueKind != JsonValueKind.Array) return Fail(at, Expected("an array", e));
        // Checked before anything is allocated for the elements.
        if (TooLong(e, at)) return false;
        var elementType = type.GetElementType()!;
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A failed element leaves its slot at the type's default and reading goes on, so later
            // mistakes are reported too. For int elements, [1, "x", 3] yields 1, 0, 3 and false.
            // Elements get no current value, so data objects in them start fresh.
            if (TryRead(elementType, item, scope, at.Item(i), null, out var v)) array.SetValue(v, i);
            else ok = false;
            i++;
        }
        value = array;
        return ok;
    }

    private bool ReadList(Type type, JsonElement e, IdScope scope, Where at, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.Array) return Fail(at, Expected("an array", e));
        if (TooLong(e, at)) return false;
        var elementType = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type, e.GetArrayLength())!;
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Failed items are skipped here, not left as gaps, so [1, "x", 3] yields 1, 3 and
            // false. The index still follows the position in the file, which keeps the labels of
            // later errors right.
            if (TryRead(elementType, item, scope, at.Item(i), null, out var v)) list.Add(v);
            else ok = false;
            i++;
        }
        value = list;
        return ok;
    }

    /// <summary>
    /// True when the array exceeds the limit. Fail returns false, so negating it records the error
    /// and makes the whole expression true; within the limit it is not called.
    /// </summary>
    private bool TooLong(JsonElement e, Where at) =>
        e.GetArrayLength() > ContentLimits.MaxArrayLength
        && !Fail(at, $"{e.GetArrayLength()} elements, more than the {ContentLimits.MaxArrayLength} an array may hold");

    /// <summary>True for a type whose values a file writes as an object of its fields.</summary>
    internal static bool IsDataType(Type type) => DataTypes.GetOrAdd(type, static t =>
        !t.IsPrimitive && !t.IsAbstract && !t.IsInterface && !t.IsPointer && t != typeof(object)
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null));

    /// <summary>
    /// With a class the current object is changed in place, and fields set before a failure stay
    /// set. With a struct, target is a boxed copy, so the change takes effect only once the caller
    /// stores the returned value.
    /// </summary>
    private bool ReadData(Type type, JsonElement e, IdScope scope, Where at, object? current, out object? value)
    {
        // Start from the field's current value so values the file leaves out keep the code's defaults.
        var target = current ?? Activator.CreateInstance(type)!;
        var fields = FieldsOf(type);
        bool ok = true;
        foreach (var p in e.EnumerateObject())
        {
            if (!fields.TryGetValue(p.Name, out var f))
            {
                // An unknown key fails the object but does not stop it, so the remaining keys are
                // still read and checked.
                ok = Fail(at.Member(p.Name), UnknownField(type, fields));
                continue;
            }
            // Passing the member's present value down keeps defaults at deeper levels as well. If
            // the code sets speed 5 and range 10 and the file gives only range 20, the result is
            // speed 5 and range 20.
            if (TryReadField(f, p.Value, scope, at.Member(p.Name), f.GetValue(target), out var v)) f.SetValue(target, v);
            else ok = false;
        }
        value = target;
        return ok;
    }

    public static string UnknownField(Type type, Dictionary<string, FieldInfo> fields) =>
        fields.Count == 0
            ? $"unknown field ({type.Name} has no fields to set)"
            : $"unknown field (fields of {type.Name}: {string.Join(", ", fields.Keys.Order(StringComparer.Ordinal))})";

    // ---- helpers ----

    internal static MethodInfo? TryParseOf(Type type) => TryParseMethods.GetOrAdd(type, static t =>
    {
        // The out parameter is a by-reference type to reflection, hence MakeByRefType. Overloads
        // with other parameters are not matched, and a TryParse that does not return bool is
        // ignored.
        var m = t.GetMethod("TryParse", BindingFlags.Public | BindingFlags.Static, null, [typeof(string), t.MakeByRefType()], null);
        return m != null && m.ReturnType == typeof(bool) ? m : null;
    });

    /// <summary>True when <paramref name="e"/> is exactly <c>{"key": "text"}</c>.</summary>
    private static bool TrySingle(JsonElement e, string key, out string text)
    {
        // Callers must check that the element is an object, as EnumerateObject throws otherwise. A
        // second key of any name makes the count 2 and the answer false, so {"ref": "a", "x": 1}
        // is refused; text may then be set already and should be ignored.
        text = "";
        int count = 0;
        bool found = false;
        foreach (var p in e.EnumerateObject())
        {
            count++;
            if (p.Name == key && p.Value.ValueKind == JsonValueKind.String)
            {
                text = p.Value.GetString()!;
                found = true;
            }
        }
        return found && count == 1;
    }

    public static string Expected(string what, JsonElement e) => $"expected {what}, got {JsonFile.Describe(e)}";

    /// <summary>
    /// The constant false lets a caller record the error and leave in one expression, as in "return
    /// Fail(...)" or "test || Fail(...)".
    /// </summary>
    private bool Fail(Where at, string message)
    {
        _errors.Add(at.File, at.Path, at.Label, message);
        return false;
    }
}
