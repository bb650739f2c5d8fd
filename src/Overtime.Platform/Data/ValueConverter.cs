/*
 * Turns parsed scene nodes into boxed .NET values that fit a given field type, and writes them
 * onto objects through reflection. TryConvert picks a branch by type; lists, dictionaries and
 * plain objects call back into it for their contents, and BindMembers matches the keys of a JSON
 * object to members. References cannot be resolved while objects are still being built, so they
 * yield null for now and are queued in Pending with a Slot that can be assigned later. A problem
 * goes to the shared SceneFaults and shows as a false result, and the siblings of a bad value are
 * still converted so that one load reports many faults.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Platform.Data;

/// <summary>Where a converted value is being written, for messages and for references that are filled in later.</summary>
internal readonly record struct ValueContext(Origin Origin, string ObjectPath, string Label, bool InStruct)
{
    /// <summary>
    /// InStruct is sticky: once a struct has been entered it stays on for whatever is nested below,
    /// which TryReference relies on. Labels grow step by step, so "Door" becomes "Door.hinges",
    /// then "Door.hinges[2]" through Element.
    /// </summary>
    public ValueContext Member(string name, bool inStruct) => this with { Label = Label + "." + name, InStruct = InStruct || inStruct };

    public ValueContext Element(int index) => this with { Label = Label + "[" + index.ToString(CultureInfo.InvariantCulture) + "]" };

    public ValueContext Entry(string key) => this with { Label = Label + "[\"" + key + "\"]" };
}

/// <summary>The place a reference is written to once every object exists: a member, a list or array slot, a dictionary entry.</summary>
internal readonly struct Slot
{
    /// <summary>
    /// The object that holds the place, not the value itself. For a struct this is its boxed copy,
    /// which is why references inside structs are refused.
    /// </summary>
    private readonly object _target;
    private readonly MemberBinding? _member;
    private readonly int _index;
    private readonly string? _key;

    /// <summary>
    /// Private so that the three factories decide the combination of fields: a member, a key, or
    /// neither, in which case the index counts.
    /// </summary>
    private Slot(object target, MemberBinding? member, int index, string? key)
    {
        _target = target;
        _member = member;
        _index = index;
        _key = key;
    }

    public static Slot OfMember(object target, MemberBinding member) => new(target, member, 0, null);

    /// <summary>
    /// Arrays fit here too, because a one-dimensional array implements IList. The index must
    /// already exist when Assign runs, so TryList fills the position beforehand.
    /// </summary>
    public static Slot OfIndex(IList list, int index) => new(list, null, index, null);

    public static Slot OfKey(IDictionary dictionary, string key) => new(dictionary, null, 0, key);

    public void Assign(object? value)
    {
        // The order of tests tells the kinds apart. The index cannot serve as a test, since 0 is
        // both a real position and the filler used by the other two kinds.
        if (_member is not null)
        {
            _member.Set(_target, value);
        }
        else if (_key is not null)
        {
            ((IDictionary)_target)[_key] = value;
        }
        else
        {
            ((IList)_target)[_index] = value;
        }
    }
}

/// <summary>A reference by path, resolved after the whole tree is built so that it may point forward.</summary>
internal sealed record PendingReference(
    DataNode Node, ValueContext Context, string Path, Type Target, Type? Component, int Index, bool WithinTemplate, Slot Slot);

/// <summary>
/// Converts scene values into field values of any type: numbers, strings, enums, vectors, colours, layer masks,
/// lists, dictionaries, plain data objects and references. Faults are reported, never thrown.
/// </summary>
internal sealed class ValueConverter
{
    /// <summary>
    /// Checked before an array is allocated or a list filled; exactly 100,000 values still pass.
    /// </summary>
    private const int MaxListLength = 100_000;

    private readonly TypeRegistry _registry;
    private readonly SceneFaults _faults;

    public ValueConverter(TypeRegistry registry, SceneFaults faults)
    {
        _registry = registry;
        _faults = faults;
    }

    /// <summary>
    /// This class only adds entries. They stay queued even if a neighbouring element fails and the
    /// list or object around them is not written to its field.
    /// </summary>
    public List<PendingReference> Pending { get; } = [];

    /// <summary>Converts a value for a slot of the given type. References are queued against the slot.</summary>
    public bool TryConvert(DataNode node, Type type, in ValueContext ctx, Slot slot, out object? value)
    {
        // Stays null on a successful null node and also on a successful reference. The caller then
        // writes that null, and the real object arrives later through the slot, so pending
        // references must be assigned after this write.
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (node.Kind == DataKind.Null)
        {
            // Null suits reference types and Nullable values; a plain value type such as int has
            // no way to hold it.
            if (type.IsValueType && underlying is null)
            {
                return Fail(node, ctx, $"null is not a {Describe(type)}");
            }
            return true;
        }
        // From here int? is treated as int. The boxed int that results can be set on an int? field
        // through reflection.
        type = underlying ?? type;
        if (type == typeof(string))
        {
            if (node.Kind != DataKind.String)
            {
                return Fail(node, ctx, $"expected a string, got {node.Describe()}");
            }
            value = node.Text;
            return true;
        }
        if (type == typeof(bool))
        {
            if (node.Kind != DataKind.Bool)
            {
                return Fail(node, ctx, $"expected true or false, got {node.Describe()}");
            }
            value = node.Bool;
            return true;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            return TryReal(node, type, ctx, out value);
        }
        if (type.IsEnum)
        {
            return TryEnum(node, type, ctx, out value);
        }
        // Enums were taken above, and char, nint and nuint are excluded, so eight integer types
        // remain. TryInteger and IntegerRange depend on this: their last arm stands for ulong.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(nint) && type != typeof(nuint))
        {
            return TryInteger(node, type, ctx, out value);
        }
        if (type == typeof(char))
        {
            if (node.Kind != DataKind.String || node.Text.Length != 1)
            {
                return Fail(node, ctx, $"expected a one-character string, got {node.Describe()}");
            }
            value = node.Text[0];
            return true;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return TryVector(node, type, ctx, out value);
        }
        // Lists and dictionaries must be tested before references, because IList<T> and the like
        // are interfaces and would otherwise be read as references to a component.
        if (ElementTypeOf(type, out var elementType, out bool isArray))
        {
            return TryList(node, type, elementType, isArray, ctx, out value);
        }
        if (DictionaryValueTypeOf(type, out var dictionaryValue))
        {
            return TryDictionary(node, type, dictionaryValue, ctx, out value);
        }
        // An interface field can hold either a component or a data object. An object node with
        // "$type" means data and goes on to TryPlain; anything else is read as a reference.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)
            || (type.IsInterface && !(node.IsObject && node.Get("$type") is not null)))
        {
            return TryReference(node, type, ctx, slot);
        }
        if (IsPlainData(type))
        {
            return TryPlain(node, type, ctx, out value);
        }
        return Fail(node, ctx, $"a field of type {type.Name} cannot be set from scene data");
    }

    /// <summary>Binds the keys of a JSON object onto the members of an existing instance (the scene look, a plain object).</summary>
    public void BindMembers(object target, Type type, DataNode node, in ValueContext ctx)
    {
        // For a struct, target must be the boxed instance: reflection then changes the box in
        // place, and the caller passes on that same box.
        var binding = TypeBinding.For(type);
        foreach (var p in node.Properties)
        {
            // TryPlain has already used this key to choose the class, so it is not a member to
            // look up.
            if (p.Name == "$type")
            {
                continue;
            }
            var member = binding.Find(p.Name);
            var memberCtx = ctx.Member(p.Name, type.IsValueType);
            // An unknown key is reported at the key's own position and the loop goes on. As
            // nothing is returned, a caller that needs the outcome compares the fault count before
            // and after.
            if (member is null)
            {
                _faults.Add(ctx.Origin.File, p.Line, p.Column, ctx.ObjectPath, memberCtx.Label,
                    $"{type.Name} has no field '{p.Name}'{binding.Suggest(p.Name)}");
                continue;
            }
            if (TryConvert(p.Value, member.Type, memberCtx, Slot.OfMember(target, member), out var value))
            {
                TrySet(member, target, value, p.Value, memberCtx);
            }
        }
    }

    /// <summary>Writes a converted value; a property setter that throws becomes a fault.</summary>
    public bool TrySet(MemberBinding member, object target, object? value, DataNode at, in ValueContext ctx)
    {
        // Reflection wraps an exception thrown inside a property setter in
        // TargetInvocationException, so the useful message is the inner one. ArgumentException
        // means the value's type does not match the member.
        try
        {
            member.Set(target, value);
            return true;
        }
        catch (TargetInvocationException ex)
        {
            return Fail(at, ctx, $"setting the value failed: {ex.InnerException?.Message ?? ex.Message}");
        }
        catch (ArgumentException ex)
        {
            return Fail(at, ctx, $"the value does not fit the field: {ex.Message}");
        }
    }

    private bool TryReal(DataNode node, Type type, in ValueContext ctx, out object? value)
    {
        value = null;
        if (node.Kind != DataKind.Number)
        {
            return Fail(node, ctx, $"expected a number, got {node.Describe()}");
        }
        double d = node.Number;
        if (double.IsNaN(d))
        {
            return Fail(node, ctx, $"'{node.Text}' is not a usable number");
        }
        if (type == typeof(float))
        {
            // Tested before the cast, which would turn a number such as 1e39 into infinity. Digits
            // beyond a float's precision are rounded without a fault.
            if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            {
                return Fail(node, ctx, $"the number {Shorten(node.Text)} is too large for a float");
            }
            value = (float)d;
            return true;
        }
        if (!double.IsFinite(d))
        {
            return Fail(node, ctx, $"the number {Shorten(node.Text)} is too large for a double");
        }
        value = d;
        return true;
    }

    private bool TryInteger(DataNode node, Type type, in ValueContext ctx, out object? value)
    {
        value = null;
        // These four types are wide enough for 32 layer bits, so an array given to them is read as
        // a layer mask. For the smaller integer types an array is a fault.
        if (node.IsArray && (type == typeof(int) || type == typeof(uint) || type == typeof(long) || type == typeof(ulong)))
        {
            return TryLayerMask(node, type, ctx, out value);
        }
        if (node.Kind != DataKind.Number)
        {
            return Fail(node, ctx, $"expected a whole number, got {node.Describe()}");
        }
        Int128 n;
        // Parsing the text first keeps large 64-bit values exact: 9007199254740993 would lose its
        // last digit as a double. Spellings such as 1e3 or 2.0 fail this parse and take the route
        // through double below.
        if (!Int128.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n))
        {
            double d = node.Number;
            // The bound of 1e30 lies well inside the range of Int128, so the cast further down
            // cannot overflow; the real limits of the target type are checked after it.
            if (!double.IsFinite(d) || Math.Abs(d) > 1e30)
            {
                return Fail(node, ctx, $"the number {Shorten(node.Text)} is too large for {Describe(type)}");
            }
            // 2.0 passes as 2, while 2.5 is refused rather than rounded.
            if (Math.Floor(d) != d)
            {
                return Fail(node, ctx, $"expected a whole number, got {Shorten(node.Text)}");
            }
            n = (Int128)d;
        }
        var (min, max) = IntegerRange(type);
        if (n < min || n > max)
        {
            return Fail(node, ctx, $"the number {Shorten(node.Text)} is out of range for {Describe(type)} ({min} to {max})");
        }
        // The cast to object in the last arm gives the whole switch the type object, so each arm
        // boxes its own integer type. The casts cannot lose anything after the range check.
        value = type switch
        {
            _ when type == typeof(int) => (int)n,
            _ when type == typeof(long) => (long)n,
            _ when type == typeof(short) => (short)n,
            _ when type == typeof(byte) => (byte)n,
            _ when type == typeof(sbyte) => (sbyte)n,
            _ when type == typeof(ushort) => (ushort)n,
            _ when type == typeof(uint) => (uint)n,
            _ => (object)(ulong)n,
        };
        return true;
    }

    /// <summary>A list of layer numbers becomes the mask with those bits set.</summary>
    private bool TryLayerMask(DataNode node, Type type, in ValueContext ctx, out object? value)
    {
        value = null;
        uint mask = 0;
        for (int i = 0; i < node.Items.Count; i++)
        {
            var item = node.Items[i];
            // NumberStyles.None refuses signs, spaces and decimal points, so a parsed layer is at
            // least 0 and only the upper end needs a test.
            if (item.Kind != DataKind.Number || !int.TryParse(item.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int layer) || layer > 31)
            {
                return Fail(item, ctx.Element(i), $"a layer mask lists layer numbers 0 to 31, got {item.Describe()}");
            }
            // [0, 3] gives 1 | 8 = 9. A repeated layer changes nothing, and an empty list gives 0.
            mask |= 1u << layer;
        }
        value = type == typeof(int) ? (int)mask : type == typeof(uint) ? mask : type == typeof(long) ? (long)mask : (object)(ulong)mask;
        return true;
    }

    /// <summary>
    /// Both ends are inclusive. Int128 covers long.MinValue as well as ulong.MaxValue, so one pair
    /// of bounds serves for signed and unsigned types.
    /// </summary>
    private static (Int128 Min, Int128 Max) IntegerRange(Type type) => type switch
    {
        _ when type == typeof(int) => (int.MinValue, int.MaxValue),
        _ when type == typeof(long) => (long.MinValue, long.MaxValue),
        _ when type == typeof(short) => (short.MinValue, short.MaxValue),
        _ when type == typeof(byte) => (byte.MinValue, byte.MaxValue),
        _ when type == typeof(sbyte) => (sbyte.MinValue, sbyte.MaxValue),
        _ when type == typeof(ushort) => (ushort.MinValue, ushort.MaxValue),
        _ when type == typeof(uint) => (uint.MinValue, uint.MaxValue),
        _ => (ulong.MinValue, ulong.MaxValue),
    };

    private bool TryEnum(DataNode node, Type type, in ValueContext ctx, out object? value)
    {
        value = null;
        if (node.Kind == DataKind.String)
        {
            if (TryEnumName(node.Text, type, out value))
            {
                return true;
            }
            return Fail(node, ctx, $"'{Shorten(node.Text)}' is not a {type.Name}; expected one of {EnumNames(type)}");
        }
        // Only enums marked with Flags take a list. The named values are combined with OR, so
        // values 1 and 4 give 5, and an empty list gives the enum's zero value. A single name
        // needs no list.
        if (node.IsArray && type.IsDefined(typeof(FlagsAttribute), inherit: false))
        {
            ulong bits = 0;
            for (int i = 0; i < node.Items.Count; i++)
            {
                var item = node.Items[i];
                if (item.Kind != DataKind.String || !TryEnumName(item.Text, type, out var flag))
                {
                    return Fail(item, ctx.Element(i), $"expected one of {EnumNames(type)}, got {item.Describe()}");
                }
                bits |= Convert.ToUInt64(flag, CultureInfo.InvariantCulture);
            }
            value = Enum.ToObject(type, bits);
            return true;
        }
        return Fail(node, ctx, $"expected the name of a {type.Name} ({EnumNames(type)}), got {node.Describe()}");
    }

    private static bool TryEnumName(string text, Type type, out object? value)
    {
        value = null;
        // Keys and axes have their own names in InputNames, so they do not go through the enum
        // parser. A name it does not know comes back as null.
        if (type == typeof(Key))
        {
            var key = InputNames.ParseKey(text);
            value = key;
            return key is not null;
        }
        if (type == typeof(Axis))
        {
            var axis = InputNames.ParseAxis(text);
            value = axis;
            return axis is not null;
        }
        // Names only: the parser would also take numbers and comma lists, which hide typing mistakes.
        if (text.Length == 0 || !char.IsLetter(text[0]) && text[0] != '_' || text.Contains(',', StringComparison.Ordinal))
        {
            return false;
        }
        if (Enum.TryParse(type, text, ignoreCase: false, out var parsed) && Enum.IsDefined(type, parsed!))
        {
            value = parsed;
            return true;
        }
        return false;
    }

    private static string EnumNames(Type type)
    {
        var names = Enum.GetNames(type);
        // Long enums are cut after 16 names to keep the fault readable.
        return names.Length <= 16 ? string.Join(", ", names) : string.Join(", ", names[..16]) + ", ...";
    }

    private bool TryVector(DataNode node, Type type, in ValueContext ctx, out object? value)
    {
        value = null;
        // Both types double as colours, so they accept a hex string. Vector3 takes red, green and
        // blue and drops the alpha.
        bool colour = type == typeof(Vector3) || type == typeof(Vector4);
        if (node.Kind == DataKind.String && colour)
        {
            if (!TryHexColour(node.Text, out var rgba))
            {
                return Fail(node, ctx, $"'{Shorten(node.Text)}' is not a colour; write \"#rrggbb\" or \"#rrggbbaa\"");
            }
            value = type == typeof(Vector3) ? new Vector3(rgba.X, rgba.Y, rgba.Z) : rgba;
            return true;
        }
        string shape = type == typeof(Vector2) ? "[x, y]"
            : type == typeof(Vector3) ? "[x, y, z]"
            : type == typeof(Vector4) ? "[x, y, z, w], a colour [r, g, b] or \"#rrggbbaa\""
            : "euler angles in degrees [x, y, z] or a quaternion [x, y, z, w]";
        int count = node.Items.Count;
        // Vector4 accepts three numbers as a colour without alpha. For a Quaternion the count
        // chooses the meaning: three are euler angles, four are the components.
        bool countOk = type == typeof(Vector2) ? count == 2 : type == typeof(Vector3) ? count == 3 : count is 3 or 4;
        if (!node.IsArray || !countOk)
        {
            return Fail(node, ctx, $"expected {shape}, got {node.Describe()}{(node.IsArray ? $" of {count}" : "")}");
        }
        Span<float> v = stackalloc float[4];
        // The fourth component defaults to 1, so [r, g, b] on a Vector4 becomes an opaque colour.
        // With four numbers the loop overwrites it.
        v[3] = 1f;
        for (int i = 0; i < count; i++)
        {
            var item = node.Items[i];
            if (item.Kind != DataKind.Number || !double.IsFinite(item.Number) || Math.Abs(item.Number) > float.MaxValue)
            {
                return Fail(item, ctx.Element(i), $"expected a number that fits a float, got {item.Describe()}");
            }
            v[i] = (float)item.Number;
        }
        if (type == typeof(Vector2))
        {
            value = new Vector2(v[0], v[1]);
        }
        else if (type == typeof(Vector3))
        {
            value = new Vector3(v[0], v[1], v[2]);
        }
        else if (type == typeof(Vector4))
        {
            value = new Vector4(v[0], v[1], v[2], v[3]);
        }
        else if (count == 3)
        {
            value = MathUtil.FromEulerDegrees(new Vector3(v[0], v[1], v[2]));
        }
        else
        {
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            float length = q.Length();
            // Written as a negated comparison so that NaN is caught too. Very large components can
            // overflow the length to infinity, which is refused as well.
            if (!(length > 1e-6f) || !float.IsFinite(length))
            {
                return Fail(node, ctx, "a quaternion needs a length above zero");
            }
            // Hand-written components need not have unit length: [0, 0, 0, 2] becomes [0, 0, 0,
            // 1].
            value = Quaternion.Normalize(q);
        }
        return true;
    }

    /// <summary>"#rrggbb" or "#rrggbbaa", each channel 0..255 mapped to 0..1 as the renderer takes it.</summary>
    private static bool TryHexColour(string text, out Vector4 rgba)
    {
        rgba = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        // Alpha starts at 1 and stays there for the six-digit form, since the loop then runs three
        // times instead of four.
        Span<float> c = [0f, 0f, 0f, 1f];
        for (int i = 0; i < (text.Length - 1) / 2; i++)
        {
            // Channel i starts at character 1 + 2i, after the '#'. "#ff8000" reads ff, 80 and 00,
            // giving about (1, 0.502, 0, 1).
            if (!byte.TryParse(text.AsSpan(1 + (i * 2), 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
            {
                return false;
            }
            c[i] = b / 255f;
        }
        rgba = new Vector4(c[0], c[1], c[2], c[3]);
        return true;
    }

    private bool TryList(DataNode node, Type type, Type elementType, bool isArray, in ValueContext ctx, out object? value)
    {
        value = null;
        if (!node.IsArray)
        {
            return Fail(node, ctx, $"expected an array of {Describe(elementType)}, got {node.Describe()}");
        }
        int count = node.Items.Count;
        if (count > MaxListLength)
        {
            return Fail(node, ctx, $"a list of {count} values is longer than the {MaxListLength} a field takes");
        }
        IList list;
        if (isArray)
        {
            list = Array.CreateInstance(elementType, count);
        }
        else
        {
            // An interface cannot be instantiated, so a field declared as IReadOnlyList<T>, for
            // example, receives a List<T>.
            var listType = type.IsInterface || type.IsAbstract ? typeof(List<>).MakeGenericType(elementType) : type;
            list = (IList)Activator.CreateInstance(listType)!;
        }
        bool ok = true;
        for (int i = 0; i < count; i++)
        {
            if (!isArray)
            {
                // The position is filled with a default first, because a reference converted next
                // queues a slot for index i, and writing to a list index needs an existing
                // element. Arrays already have theirs.
                list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
            }
            if (TryConvert(node.Items[i], elementType, ctx.Element(i), Slot.OfIndex(list, i), out var item))
            {
                list[i] = item;
            }
            else
            {
                // Keeps going after a bad element so the remaining ones are checked too; the false
                // result then stops the caller from storing the partly filled list.
                ok = false;
            }
        }
        value = list;
        return ok;
    }

    private bool TryDictionary(DataNode node, Type type, Type valueType, in ValueContext ctx, out object? value)
    {
        value = null;
        if (!node.IsObject)
        {
            return Fail(node, ctx, $"expected an object of names to {Describe(valueType)}, got {node.Describe()}");
        }
        var dictionaryType = type.IsInterface ? typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType) : type;
        var dictionary = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        bool ok = true;
        foreach (var p in node.Properties)
        {
            // Creates the entry before converting, so the names keep the order of the file and a
            // queued reference later replaces the null. A failed value leaves this default behind,
            // but the result is then false.
            dictionary[p.Name] = valueType.IsValueType ? Activator.CreateInstance(valueType) : null;
            if (TryConvert(p.Value, valueType, ctx.Entry(p.Name), Slot.OfKey(dictionary, p.Name), out var item))
            {
                dictionary[p.Name] = item;
            }
            else
            {
                ok = false;
            }
        }
        value = dictionary;
        return ok;
    }

    /// <summary>
    /// Accepts either a path string or an object with "path" and optional "component" and "index".
    /// Success means the reference is well formed and queued; whether the path leads to an object
    /// is not checked here.
    /// </summary>
    private bool TryReference(DataNode node, Type type, in ValueContext ctx, Slot slot)
    {
        string path;
        string? componentName = null;
        DataNode? componentNode = null;
        int index = 0;
        if (node.Kind == DataKind.String)
        {
            path = node.Text;
        }
        else if (node.IsObject)
        {
            // Looked up ahead of the loop so that a missing path is reported whatever other keys
            // there are.
            var pathNode = node.Get("path");
            if (pathNode is null || pathNode.Kind != DataKind.String)
            {
                return Fail(pathNode ?? node, ctx, "a reference object needs \"path\": the object's path from the scene root");
            }
            path = pathNode.Text;
            foreach (var p in node.Properties)
            {
                switch (p.Name)
                {
                    case "path":
                        break;
                    case "component":
                        if (p.Value.Kind != DataKind.String)
                        {
                            return Fail(p.Value, ctx, $"\"component\" names a component type, got {p.Value.Describe()}");
                        }
                        componentName = p.Value.Text;
                        componentNode = p.Value;
                        break;
                    case "index":
                        // The style refuses signs and fractions, so the index is 0 or more. It
                        // stays 0 when the key is absent.
                        if (p.Value.Kind != DataKind.Number || !int.TryParse(p.Value.Text, NumberStyles.None, CultureInfo.InvariantCulture, out index))
                        {
                            return Fail(p.Value, ctx, $"\"index\" counts components of the type from 0, got {p.Value.Describe()}");
                        }
                        break;
                    default:
                        // Reported at the key rather than at the value, hence the direct call
                        // instead of Fail.
                        _faults.Add(ctx.Origin.File, p.Line, p.Column, ctx.ObjectPath, ctx.Label,
                            $"unknown key \"{p.Name}\" in a reference (known keys: path, component, index)");
                        return false;
                }
            }
        }
        else
        {
            return Fail(node, ctx, $"expected a path to {Describe(type)}, got {node.Describe()}");
        }
        // Setting a struct member copies the value out of its box, so a later write through the
        // slot would reach the box and not the field. A null in a struct is fine, as TryConvert
        // handles it before coming here.
        if (ctx.InStruct)
        {
            return Fail(node, ctx, "references cannot sit inside a struct value; use a class for data that refers to objects");
        }
        bool objectReference = type == typeof(SceneObject) || type == typeof(Transform);
        Type? component = null;
        if (componentName is not null)
        {
            if (objectReference)
            {
                return Fail(componentNode!, ctx, $"the field takes {Describe(type)}, so a component type makes no sense here");
            }
            component = _registry.FindComponent(componentName, out string problem);
            if (component is null)
            {
                return Fail(componentNode!, ctx, problem);
            }
            // The named component must suit the field's type, for instance by deriving from it or
            // implementing its interface; this keeps the mismatch a fault at the name in the file.
            if (!type.IsAssignableFrom(component))
            {
                return Fail(componentNode!, ctx, $"{component.Name} is not {Describe(type)}");
            }
        }
        else if (objectReference && index != 0)
        {
            return Fail(node, ctx, "\"index\" picks among components; an object reference has none");
        }
        // "~" stands for the root of the template the value was written in. A name that merely
        // begins with the sign, such as "~door", is an ordinary path.
        bool withinTemplate = path == "~" || path.StartsWith("~/", StringComparison.Ordinal);
        string absolute = path;
        if (withinTemplate)
        {
            // Both "~" and "~/" leave an empty rest, while "~/Desk/Drawer" leaves "Desk/Drawer".
            string rest = path.Length > 2 ? path[2..] : "";
            var root = ctx.Origin.Root?.Plan;
            if (root is null)
            {
                // Without a template root the path counts from the scene root, so it is queued as
                // an ordinary one.
                withinTemplate = false;
                absolute = rest;
            }
            else
            {
                // With a BuiltPath of "Lobby/Desk", "~/Drawer" becomes "Lobby/Desk/Drawer" and "~"
                // alone becomes "Lobby/Desk". While BuiltPath is null the rest stays relative, and
                // the WithinTemplate flag queued below still marks it.
                absolute = root.BuiltPath is null ? rest : rest.Length == 0 ? root.BuiltPath : root.BuiltPath + "/" + rest;
            }
        }
        if (absolute.Length == 0)
        {
            return Fail(node, ctx, path.Length == 0 ? "empty path; use null for no reference" : "'~' alone is the scene root, which is not an object");
        }
        Pending.Add(new PendingReference(node, ctx, absolute, type, component, index, withinTemplate, slot));
        return true;
    }

    private bool TryPlain(DataNode node, Type type, in ValueContext ctx, out object? value)
    {
        value = null;
        if (!node.IsObject)
        {
            return Fail(node, ctx, $"expected an object with the fields of {type.Name}, got {node.Describe()}");
        }
        // The declared type is used unless "$type" names a more specific one, which the registry
        // requires to be assignable to it.
        var actual = type;
        if (node.Get("$type") is { } typeNode)
        {
            if (typeNode.Kind != DataKind.String)
            {
                return Fail(typeNode, ctx, $"\"$type\" names a class, got {typeNode.Describe()}");
            }
            var found = _registry.Find(typeNode.Text, type, "kind of " + type.Name, out string problem);
            // A component can also implement a data interface, but it must not be created on its
            // own as a value, so it is refused even though the registry found it.
            if (found is null || typeof(Component).IsAssignableFrom(found) || !IsPlainData(found))
            {
                return Fail(typeNode, ctx, found is null ? problem : $"{found.Name} cannot be created as a data value");
            }
            actual = found;
        }
        else if (type.IsAbstract || type.IsInterface)
        {
            return Fail(node, ctx, $"{type.Name} is abstract; name the kind with \"$type\"");
        }
        object instance;
        try
        {
            // Non-public constructors are accepted, so a data class may hide its parameterless
            // one. A struct without a constructor simply starts zeroed.
            instance = Activator.CreateInstance(actual, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            return Fail(node, ctx, $"{actual.Name} has no constructor without parameters");
        }
        catch (TargetInvocationException ex)
        {
            return Fail(node, ctx, $"creating {actual.Name} failed: {ex.InnerException?.Message ?? ex.Message}");
        }
        // BindMembers returns nothing, so a rise in the shared fault count is how a failure in the
        // members, however deeply nested, is noticed.
        int before = _faults.Count;
        BindMembers(instance, actual, node, ctx with { InStruct = ctx.InStruct || actual.IsValueType });
        value = instance;
        return _faults.Count == before;
    }

    /// <summary>
    /// Decides which types may be filled key by key. Types from namespaces beginning with System
    /// are refused, so collections not handled earlier, such as HashSet&lt;T&gt;, end as a fault
    /// instead of being bound member by member.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        !type.IsPointer && !type.IsByRef && !type.IsGenericTypeDefinition && !typeof(Delegate).IsAssignableFrom(type)
        && type != typeof(object) && type != typeof(Type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && type != typeof(Scene) && type != typeof(Engine) && (type.IsClass || type.IsInterface || (type.IsValueType && !type.IsPrimitive));

    private static bool ElementTypeOf(Type type, out Type element, out bool isArray)
    {
        element = typeof(object);
        isArray = false;
        if (type.IsArray)
        {
            // Arrays with several dimensions are not treated as lists: a Slot addresses an element
            // by a single index.
            if (type.GetArrayRank() != 1)
            {
                return false;
            }
            element = type.GetElementType()!;
            isArray = true;
            return true;
        }
        if (!type.IsGenericType)
        {
            return false;
        }
        var definition = type.GetGenericTypeDefinition();
        // Compares the exact generic definition, so a class derived from List<T> is not recognised
        // as a list.
        if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }
        return false;
    }

    private static bool DictionaryValueTypeOf(Type type, out Type valueType)
    {
        valueType = typeof(object);
        if (!type.IsGenericType)
        {
            return false;
        }
        var definition = type.GetGenericTypeDefinition();
        if (definition != typeof(Dictionary<,>) && definition != typeof(IDictionary<,>) && definition != typeof(IReadOnlyDictionary<,>))
        {
            return false;
        }
        var args = type.GetGenericArguments();
        // JSON names are strings, so dictionaries with other key types are not supported.
        if (args[0] != typeof(string))
        {
            return false;
        }
        valueType = args[1];
        return true;
    }

    /// <summary>"a float", "an int", "a SceneObject".</summary>
    public static string Describe(Type type)
    {
        string name = type == typeof(int) ? "int" : type == typeof(float) ? "float" : type == typeof(bool) ? "bool"
            : type == typeof(long) ? "long" : type == typeof(double) ? "double" : type == typeof(string) ? "string"
            : type == typeof(byte) ? "byte" : type == typeof(short) ? "short" : type == typeof(uint) ? "uint" : type.Name;
        return ("aeiouAEIOU".Contains(name[0], StringComparison.Ordinal) ? "an " : "a ") + name;
    }

    /// <summary>
    /// Caps quoted input at 40 characters: 40 are kept as they are, while 41 become the first 37
    /// and three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>
    /// Returns false so that callers can report and leave in one statement. At the fault limit Add
    /// throws FaultLimitReachedException instead, which passes through the converter and ends the
    /// load.
    /// </summary>
    private bool Fail(DataNode at, in ValueContext ctx, string problem)
    {
        _faults.Add(ctx.Origin.File, at, ctx.ObjectPath, ctx.Label, problem);
        return false;
    }
}
