/*
 * Turns the content nodes of a document into field values and writes them by reflection, recording
 * each mismatch in the builder's error list. ReadFields matches keys to the type's authored fields
 * and passes each value to TryRead, which chooses a reader by the TypeShape of the field. Lists
 * and records recurse: ReadSequence calls TryRead for its elements, and ReadRecord calls
 * ReadFields for its members. The readers here return false only after an error has been recorded,
 * and the caller then leaves the field or element as it was. A Slot travels along with a value so
 * that a reference can still be bound after the read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Content;

internal sealed partial class DocumentBuilder
{
    /// <summary>
    /// CheckKeys takes these as the allowed keys of a vector written as an object, so a "z" given
    /// for a two-dimensional vector is reported as unknown.
    /// </summary>
    private static readonly string[] vector2Keys = { "x", "y" };
    private static readonly string[] vector3Keys = { "x", "y", "z" };

    /// <summary>
    /// Where a value goes, so a name that no resolver can answer yet can be bound later: a field of
    /// a class instance, or an element of a list or array. Values inside struct records have none.
    /// </summary>
    private readonly struct Slot
    {
        /// <summary>
        /// Null in a default Slot, which is how a value says that there is no place to bind it
        /// later.
        /// </summary>
        private readonly object? owner;
        private readonly FieldInfo? field;
        /// <summary>
        /// Read only when field is null; -1 marks a Slot that points at a field.
        /// </summary>
        private readonly int index;

        /// <summary>
        /// The owner must be a class instance. With a boxed struct the binder would write into the
        /// box, and the copy already stored elsewhere would not change.
        /// </summary>
        public Slot(object owner, FieldInfo field)
        {
            this.owner = owner;
            this.field = field;
            index = -1;
        }

        /// <summary>
        /// The list must already have an element at this index, because the binder assigns through
        /// the indexer and never adds. ReadSequence fills a list to its full length before it makes
        /// these.
        /// </summary>
        public Slot(IList owner, int index)
        {
            this.owner = owner;
            field = null;
            this.index = index;
        }

        /// <summary>
        /// Gives an action that writes a later value into the place, or null for a default Slot. A
        /// lambda inside a struct cannot capture its members through this, so they are copied to
        /// locals first; the action then keeps the owner alive, not the Slot.
        /// </summary>
        public Action<object?>? ToBinder()
        {
            var o = owner;
            if (o is null) return null;
            if (field is { } f) return v => f.SetValue(o, v);
            var i = index;
            return v => ((IList)o)[i] = v;
        }
    }

    /// <summary>
    /// Sets the fields that the node names and leaves the others as the constructor made them. Keys
    /// are handled one by one, so a bad one is reported and the rest are still read. Pass
    /// lateBinding as false when the target is a boxed struct; the values then get a default Slot.
    /// </summary>
    private void ReadFields(object target, Type type, ContentNode node, string path, bool lateBinding)
    {
        // Null means that no values are authored, so the target keeps its defaults and no error is
        // recorded. ReadRecord deals with null itself before it calls here.
        if (node.IsNull) return;
        if (node.Kind != ContentNodeKind.Object)
        {
            Wrong(node, path, "an object of field values");
            return;
        }
        var fields = TypeShape.Of(type).Fields;
        foreach (var (key, value) in node.Members)
        {
            var fieldPath = path + "." + key;
            if (!fields.TryGetValue(key, out var field))
            {
                var known = fields.Count == 0 ? "it has no authored fields" : "its authored fields: " + string.Join(", ", fields.Keys);
                Error(value, fieldPath, $"unknown field '{key}' of {TypeName(type)} ({known})");
                continue;
            }
            var slot = lateBinding ? new Slot(target, field) : default;
            // The error is already recorded, so the field just keeps its present value.
            if (!TryRead(value, field.FieldType, fieldPath, slot, out var read)) continue;
            // SetValue throws when a value does not fit the field. The catch turns that into an
            // error at this key, so the remaining fields are still read.
            try
            {
                field.SetValue(target, read);
            }
            catch (Exception e)
            {
                Error(value, fieldPath, $"could not set {TypeName(type)}.{key}: {Inner(e).Message}");
            }
        }
    }

    /// <summary>Reads one value for a field (or element, or argument) of <paramref name="type"/>; false with the error recorded.</summary>
    private bool TryRead(ContentNode node, Type type, string path, Slot slot, out object? value)
    {
        // A true result with a null value is a valid answer: strings, nullables, lists, arrays and
        // class records accept a JSON null, and the field is then set to null over any default.
        value = null;
        var shape = TypeShape.Of(type);
        switch (shape.Kind)
        {
            case ValueKind.Bool:
                if (node.Kind != ContentNodeKind.Bool) return Wrong(node, path, "true or false");
                value = node.BoolValue;
                return true;
            case ValueKind.Char:
                // Length counts UTF-16 units, so a character outside the basic plane, such as most
                // emoji, has length 2 and is refused.
                if (node.Kind != ContentNodeKind.String || node.Text.Length != 1) return Wrong(node, path, "a one-character string");
                value = node.Text[0];
                return true;
            case ValueKind.Integer:
                return ReadInteger(node, type, path, out value);
            case ValueKind.Single:
                if (!ReadSingle(node, path, out var f)) return false;
                value = f;
                return true;
            case ValueKind.Double:
                if (node.Kind != ContentNodeKind.Number) return Wrong(node, path, "a number");
                // Parsing can give infinity for a number that is too large instead of failing, so
                // 1e400 is caught by the IsFinite test.
                if (!double.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return OutOfRange(node, path, type);
                value = d;
                return true;
            case ValueKind.Decimal:
                if (node.Kind != ContentNodeKind.Number) return Wrong(node, path, "a number");
                // Decimal has no infinity, so here an overflow such as 1e29 makes TryParse itself
                // return false.
                if (!decimal.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m)) return OutOfRange(node, path, type);
                value = m;
                return true;
            case ValueKind.String:
                if (node.IsNull) return true;
                if (node.Kind != ContentNodeKind.String) return Wrong(node, path, "a string");
                value = node.Text;
                return true;
            case ValueKind.Enum:
                return ReadEnum(node, shape, path, out value);
            case ValueKind.Nullable:
                if (node.IsNull) return true;
                // The value is read as the underlying type; reflection accepts a boxed int for an
                // int? field, so no wrapping is needed.
                return TryRead(node, shape.ElementType!, path, default, out value);
            case ValueKind.Vector2:
                // The shared reader returns a Vector3; its z is 0 here and is dropped on the next
                // step.
                if (!ReadVector(node, path, 2, 0f, out var v2)) return false;
                value = new Vector2(v2.X, v2.Y);
                return true;
            case ValueKind.Vector3:
                if (!ReadVector(node, path, 3, 0f, out var v3)) return false;
                value = v3;
                return true;
            case ValueKind.Vector4:
                if (!ReadVector4(node, path, out var v4)) return false;
                value = v4;
                return true;
            case ValueKind.Color:
                if (node.Kind != ContentNodeKind.String || !Color.TryParseHex(node.Text, out var color)) return Wrong(node, path, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
                value = color;
                return true;
            case ValueKind.List:
            case ValueKind.Array:
                return ReadSequence(node, shape, path, out value);
            case ValueKind.Record:
                return ReadRecord(node, shape, path, out value);
            case ValueKind.CallList:
                return ReadCallList(node, shape, path, out value);
            case ValueKind.SceneObject:
            case ValueKind.Transform:
            case ValueKind.Component:
            case ValueKind.Interface:
            case ValueKind.DataAsset:
            case ValueKind.AnyObject:
            case ValueKind.Named:
                // The slot is passed on for these kinds alone, since they are the ones that refer
                // to something outside the value itself.
                return ReadReference(node, shape, path, slot, out value);
            // Kinds with no reader end here, such as Unsupported for a delegate or an int[,]
            // field.
            default:
                Error(node, path, $"fields of type {TypeName(type)} cannot be written in a document");
                return false;
        }
    }

    private bool ReadSingle(ContentNode node, string path, out float value)
    {
        value = 0;
        if (node.Kind != ContentNodeKind.Number) return Wrong(node, path, "a number");
        // The finite test matters for values that fit a double but not a float: 1e39 becomes
        // infinity and is reported as out of range.
        if (!float.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value)) return OutOfRange(node, path, typeof(float));
        return true;
    }

    /// <summary>
    /// Reads by way of decimal, which holds the full range of both long and ulong exactly, so one
    /// parse and one comparison serve all the integer types.
    /// </summary>
    private bool ReadInteger(ContentNode node, Type type, string path, out object? value)
    {
        value = null;
        if (node.Kind != ContentNodeKind.Number) return Wrong(node, path, "a whole number");
        if (!node.IsInteger) return Wrong(node, path, "a whole number");
        // Only digits and a sign are allowed. A number with too many digits even for decimal fails
        // here and is reported as out of range, not as a wrong kind.
        if (!decimal.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return OutOfRange(node, path, type);
        var (min, max) = RangeOf(type);
        // For a byte field the range is 0 to 255, so 300 and -1 both stop here and the conversion
        // below cannot overflow.
        if (n < min || n > max) return OutOfRange(node, path, type);
        // The box must hold the exact field type, because reflection does not unbox a decimal into
        // an int field.
        value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// The last return is for byte, the one type of ValueKind.Integer that the tests above it leave
    /// over. A type added to that kind in TypeShape.Classify needs its own line here, or it gets
    /// the range of byte.
    /// </summary>
    private static (decimal Min, decimal Max) RangeOf(Type t)
    {
        if (t == typeof(int)) return (int.MinValue, int.MaxValue);
        if (t == typeof(long)) return (long.MinValue, long.MaxValue);
        if (t == typeof(short)) return (short.MinValue, short.MaxValue);
        if (t == typeof(sbyte)) return (sbyte.MinValue, sbyte.MaxValue);
        if (t == typeof(uint)) return (uint.MinValue, uint.MaxValue);
        if (t == typeof(ulong)) return (ulong.MinValue, ulong.MaxValue);
        if (t == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
        return (byte.MinValue, byte.MaxValue);
    }

    private bool OutOfRange(ContentNode node, string path, Type type)
    {
        Error(node, path, $"{node.Text} is out of range for {TypeName(type)}");
        return false;
    }

    private bool ReadEnum(ContentNode node, TypeShape shape, string path, out object? value)
    {
        value = null;
        var type = shape.Type;
        if (node.Kind == ContentNodeKind.String)
        {
            // Surrounding spaces are dropped, but case must match. For a flags enum the parser
            // also takes a list such as "Read, Write" and combines the values.
            var text = node.Text.Trim();
            // Enum.TryParse also takes digits; a number belongs in a JSON number, not a string.
            if (text.Length > 0 && (char.IsLetter(text[0]) || text[0] == '_')
                && Enum.TryParse(type, text, ignoreCase: false, out var parsed) && (shape.IsFlags || Enum.IsDefined(type, parsed!)))
            {
                value = parsed;
                return true;
            }
            Error(node, path, $"'{node.Text}' is not a {TypeName(type)} (one of: {string.Join(", ", Enum.GetNames(type))})");
            return false;
        }
        if (node.IsInteger && decimal.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= long.MinValue && n <= long.MaxValue)
        {
            var e = Enum.ToObject(type, (long)n);
            // A flags enum may hold a combination without a name of its own: with members 1 and 2,
            // the number 3 is accepted though IsDefined says false. Other enums need a declared
            // value.
            if (shape.IsFlags || Enum.IsDefined(type, e))
            {
                value = e;
                return true;
            }
            Error(node, path, $"{node.Text} is no value of {TypeName(type)}");
            return false;
        }
        return Wrong(node, path, $"a {TypeName(type)} name (or its number)");
    }

    /// <summary>[x, y] or [x, y, z] (z = <paramref name="defaultZ"/> when left out) or {"x": .., "y": .., "z": ..}.</summary>
    private bool ReadVector(ContentNode node, string path, int dimensions, float defaultZ, out Vector3 value)
    {
        value = new Vector3(0, 0, defaultZ);
        var expected = dimensions == 2 ? "[x, y] or {\"x\": .., \"y\": ..}" : "[x, y, z], [x, y] or {\"x\": .., \"y\": .., \"z\": ..}";
        if (node.Kind == ContentNodeKind.Array)
        {
            var count = node.Items.Count;
            // A three-dimensional vector may leave out z, so two items pass for it; any other
            // difference in length is refused before an item is read.
            if (count != dimensions && !(dimensions == 3 && count == 2)) return Wrong(node, path, expected);
            var ok = true;
            Span<float> parts = stackalloc float[3];
            // Set before the loop, so [2, 3] with a defaultZ of 1 gives (2, 3, 1), while a third
            // item overwrites it.
            parts[2] = defaultZ;
            for (var i = 0; i < count; i++)
            {
                // The loop goes on after a bad item so that each one gets its own error with its
                // index in the path.
                if (ReadSingle(node.Items[i], path + "[" + i + "]", out var c)) parts[i] = c;
                else ok = false;
            }
            value = new Vector3(parts[0], parts[1], parts[2]);
            return ok;
        }
        if (node.Kind == ContentNodeKind.Object)
        {
            var keys = dimensions == 2 ? vector2Keys : vector3Keys;
            // Success is judged by whether the error count has grown, which covers an unknown key
            // as well as a bad number.
            var before = errors.Count;
            CheckKeys(node, path, keys, "a vector");
            float x = 0, y = 0, z = defaultZ;
            // A key left out is no error: {"y": 5} gives x 0, y 5 and the default z.
            if (node.Get("x") is { } nx) ReadSingle(nx, path + ".x", out x);
            if (node.Get("y") is { } ny) ReadSingle(ny, path + ".y", out y);
            if (dimensions == 3 && node.Get("z") is { } nz) ReadSingle(nz, path + ".z", out z);
            value = new Vector3(x, y, z);
            return errors.Count == before;
        }
        return Wrong(node, path, expected);
    }

    /// <summary>[x, y, z, w]: four numbers, none left out (a rectangle's four edges, for instance).</summary>
    private bool ReadVector4(ContentNode node, string path, out Vector4 value)
    {
        value = Vector4.Zero;
        if (node.Kind != ContentNodeKind.Array || node.Items.Count != 4) return Wrong(node, path, "[x, y, z, w]");
        // As in ReadVector, a bad number does not end the loop, and the vector is refused once all
        // four have been looked at.
        var ok = true;
        Span<float> parts = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            if (ReadSingle(node.Items[i], path + "[" + i + "]", out var c)) parts[i] = c;
            else ok = false;
        }
        value = new Vector4(parts[0], parts[1], parts[2], parts[3]);
        return ok;
    }

    private bool ReadSequence(ContentNode node, TypeShape shape, string path, out object? value)
    {
        value = null;
        // Null gives a null list, which is different from [] and its empty list.
        if (node.IsNull) return true;
        if (node.Kind != ContentNodeKind.Array) return Wrong(node, path, "a list");
        var element = shape.ElementType!;
        var count = node.Items.Count;
        IList sequence;
        if (shape.Kind == ValueKind.Array) sequence = Array.CreateInstance(element, count);
        else
        {
            sequence = shape.NewList!(count);
            // A list has capacity but no elements yet, so it is filled with defaults up to count.
            // That lets the loop below, and a binder called later, assign by index; value types
            // need a real default because null cannot be added to a list of them.
            var placeholder = element.IsValueType ? Activator.CreateInstance(element) : null;
            for (var i = 0; i < count; i++) sequence.Add(placeholder);
        }
        var ok = true;
        for (var i = 0; i < count; i++)
        {
            if (TryRead(node.Items[i], element, path + "[" + i + "]", new Slot(sequence, i), out var item)) sequence[i] = item;
            else ok = false;
        }
        // One bad element makes the whole result false, so the field keeps its old value instead
        // of a list with gaps.
        value = sequence;
        return ok;
    }

    /// <summary>
    /// Makes a new instance and fills it through ReadFields, so records nest to any depth. Fields
    /// not named in the node keep what the constructor gave them.
    /// </summary>
    private bool ReadRecord(ContentNode node, TypeShape shape, string path, out object? value)
    {
        value = null;
        var type = shape.Type;
        if (node.IsNull)
        {
            // A class record can be null; a struct cannot, so null for it is reported as an error.
            if (!type.IsValueType) return true;
            return Wrong(node, path, $"the fields of {TypeName(type)}");
        }
        if (node.Kind != ContentNodeKind.Object) return Wrong(node, path, $"an object with the fields of {TypeName(type)}");
        if (type.IsAbstract)
        {
            Error(node, path, $"{TypeName(type)} is abstract and cannot be written in a document");
            return false;
        }
        // ReadFields returns nothing, so the count taken here tells afterwards whether the
        // creation or a field at any depth has failed. One bad field refuses the whole record.
        var before = errors.Count;
        var record = Create(shape, node, path);
        if (record is null) return false;
        // A struct is boxed while its fields are set; a later binding into the box would be lost.
        ReadFields(record, type, node, path, lateBinding: !type.IsValueType);
        value = record;
        return errors.Count == before;
    }
}
