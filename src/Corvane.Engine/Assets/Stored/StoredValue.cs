/*
 * Converts stored fields between content nodes, live values and JSON, and copies the kinds that
 * need more than assignment. A Read method takes its field by ref, reports a misfit to the
 * ReadContext instead of throwing, and assigns once the parts are parsed. Record methods hand over
 * to StoredDescription<T>, whose member steps call back into this class, so nested data is walked
 * by mutual recursion. Lists and arrays take a delegate that handles each element. Writing and
 * copying share a depth count for each thread, which Enter raises and its caller must lower. Each
 * Write form has to stay readable by the matching Read.
 */
using System.Globalization;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Assets.Stored;

/// <summary>Reads one value of a list from content, in place.</summary>
public delegate void ValueReader<T>(ContentNode node, ref T value, ReadContext context);

/// <summary>
/// Writes one element of a list as exactly one JSON value. WriteArray and WriteList call it between
/// the brackets, so writing nothing for an element would shift those after it.
/// </summary>
public delegate void ValueWriter<T>(ContentWriter writer, T value);

/// <summary>Makes the copy of a value that a copied object takes; references come back remapped.</summary>
public delegate T ValueCopier<T>(T value, CopyContext context);

/// <summary>
/// The content forms of stored values, which the generated descriptions call. A value that does not fit is reported
/// with its place and leaves the field as it was. The forms are in docs/content.md.
/// </summary>
public static class StoredValue
{
    /// <summary>Deeper than any data that people write; a record that holds itself reaches it at once.</summary>
    private const int MaxRecordDepth = 64;

    /// <summary>
    /// Keeps parsing and conversion independent of the machine's language settings, so content
    /// means the same everywhere.
    /// </summary>
    private static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// The number of records now open in WriteRecord and CopyRecord on this thread. It is per
    /// thread so that work running in parallel does not add to another thread's depth.
    /// </summary>
    [ThreadStatic]
    private static int recordDepth;

    public static void Read(ContentNode node, ref bool value, ReadContext context)
    {
        // Nothing is converted here: 1, 0 and "true" are all reported as misfits.
        if (node.Kind is ContentNodeKind.True or ContentNodeKind.False)
            value = node.Kind == ContentNodeKind.True;
        else
            context.Mismatch(node, "true or false");
    }

    public static void Read(ContentNode node, ref sbyte value, ReadContext context)
    {
        // ReadWhole checks the range before the cast, so the cast cannot wrap: 200 is reported and
        // the field kept, where a bare cast would give -56. The other small integer types rely on
        // the same check.
        if (ReadWhole(node, sbyte.MinValue, sbyte.MaxValue, context) is { } whole)
            value = (sbyte)whole;
    }

    public static void Read(ContentNode node, ref byte value, ReadContext context)
    {
        if (ReadWhole(node, byte.MinValue, byte.MaxValue, context) is { } whole)
            value = (byte)whole;
    }

    public static void Read(ContentNode node, ref short value, ReadContext context)
    {
        if (ReadWhole(node, short.MinValue, short.MaxValue, context) is { } whole)
            value = (short)whole;
    }

    public static void Read(ContentNode node, ref ushort value, ReadContext context)
    {
        if (ReadWhole(node, ushort.MinValue, ushort.MaxValue, context) is { } whole)
            value = (ushort)whole;
    }

    public static void Read(ContentNode node, ref int value, ReadContext context)
    {
        if (ReadWhole(node, int.MinValue, int.MaxValue, context) is { } whole)
            value = (int)whole;
    }

    public static void Read(ContentNode node, ref uint value, ReadContext context)
    {
        // The largest uint still fits in the long that ReadWhole returns. The 64-bit types below
        // parse for themselves, because ulong does not fit and both also accept strings.
        if (ReadWhole(node, uint.MinValue, uint.MaxValue, context) is { } whole)
            value = (uint)whole;
    }

    /// <summary>A number, or a string of digits for values that some JSON tools cannot hold exactly.</summary>
    public static void Read(ContentNode node, ref long value, ReadContext context)
    {
        // Only a leading sign and digits parse, so text such as "1.0", "1e3" or " 5" is reported
        // rather than rounded or trimmed.
        if (IsWholeText(node) && long.TryParse(node.Text, NumberStyles.AllowLeadingSign, invariant, out var whole))
            value = whole;
        else
            context.Mismatch(node, $"a whole number from {long.MinValue} to {long.MaxValue}");
    }

    public static void Read(ContentNode node, ref ulong value, ReadContext context)
    {
        // NumberStyles.None admits digits alone, so a sign is refused, even in "+5". Values above
        // long.MaxValue are the reason that ReadWhole cannot serve here.
        if (IsWholeText(node) && ulong.TryParse(node.Text, NumberStyles.None, invariant, out var whole))
            value = whole;
        else
            context.Mismatch(node, $"a whole number from 0 to {ulong.MaxValue}");
    }

    public static void Read(ContentNode node, ref float value, ReadContext context)
    {
        if (ReadReal(node, context) is { } real)
            value = (float)real;
    }

    public static void Read(ContentNode node, ref double value, ReadContext context)
    {
        if (ReadReal(node, context) is { } real)
            value = real;
    }

    public static void Read(ContentNode node, ref string? value, ReadContext context)
    {
        // Null is a value for a string and clears the field, which keeps it distinct from the
        // empty string.
        if (node.Kind == ContentNodeKind.String)
            value = node.Text;
        else if (node.IsNull)
            value = null;
        else
            context.Mismatch(node, "a string");
    }

    /// <summary>An enumeration by the name of a member, or by its number.</summary>
    public static void ReadEnum<T>(ContentNode node, ref T value, ReadContext context) where T : struct, Enum
    {
        // Enum.TryParse also accepts digits inside a string. The second test turns away forms such
        // as "3" and "-3", so that a number has to be given as a JSON number. Names must match in
        // case.
        if (node.Kind == ContentNodeKind.String && Enum.TryParse<T>(node.Text, ignoreCase: false, out var named)
            && !char.IsAsciiDigit(node.Text.TrimStart('-').FirstOrDefault()))
            value = named;
        else if (node.Kind == ContentNodeKind.Number && long.TryParse(node.Text, NumberStyles.AllowLeadingSign, invariant, out var number))
            value = (T)Enum.ToObject(typeof(T), number);
        else
            context.Mismatch(node, $"a {typeof(T).Name}: one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    public static void Read(ContentNode node, ref Vector2 value, ReadContext context)
    {
        Span<float> parts = stackalloc float[2];
        // ReadTuple has already reported the fault when it returns false, so the vector methods
        // just leave the field alone.
        if (ReadTuple(node, parts, 2, "[x, y]", context))
            value = new Vector2(parts[0], parts[1]);
    }

    public static void Read(ContentNode node, ref Vector3 value, ReadContext context)
    {
        Span<float> parts = stackalloc float[3];
        if (ReadTuple(node, parts, 3, "[x, y, z]", context))
            value = new Vector3(parts[0], parts[1], parts[2]);
    }

    public static void Read(ContentNode node, ref Vector4 value, ReadContext context)
    {
        Span<float> parts = stackalloc float[4];
        if (ReadTuple(node, parts, 4, "[x, y, z, w]", context))
            value = new Vector4(parts[0], parts[1], parts[2], parts[3]);
    }

    /// <summary>Euler degrees [x, y, z], applied z, x, y; or the four parts [x, y, z, w].</summary>
    public static void Read(ContentNode node, ref Quaternion value, ReadContext context)
    {
        // Four places, because either form may arrive; ReadTuple fills as many as the list holds.
        Span<float> parts = stackalloc float[4];
        if (!ReadTuple(node, parts, 3, "Euler degrees [x, y, z] or [x, y, z, w]", context, longest: 4))
            return;
        // The length of the list alone decides its meaning: [0, 90, 0] is a turn of 90 degrees
        // about y, while four items are taken as raw parts. The fourth place is not used for the
        // Euler form.
        value = node.Count == 3
            ? Quaternion.FromEuler(parts[0], parts[1], parts[2])
            : new Quaternion(parts[0], parts[1], parts[2], parts[3]);
    }

    /// <summary>[r, g, b] or [r, g, b, a] from 0 to 1, or "#RRGGBB" and "#RRGGBBAA".</summary>
    public static void Read(ContentNode node, ref Color value, ReadContext context)
    {
        // Any string is taken as the hex form, so a bad one is reported here and does not go on to
        // the list form.
        if (node.Kind == ContentNodeKind.String)
        {
            if (Color.TryParseHex(node.Text, out var hex))
                value = hex;
            else
                context.Mismatch(node, "a colour such as \"#FF8000\" or [1, 0.5, 0, 1]");
            return;
        }

        Span<float> parts = stackalloc float[4];
        // Alpha is set beforehand because a list of three leaves this place untouched: [1, 0.5, 0]
        // becomes an opaque colour. A fourth item overwrites it.
        parts[3] = 1f;
        if (ReadTuple(node, parts, 3, "a colour [r, g, b] or [r, g, b, a]", context, longest: 4))
            value = new Color(parts[0], parts[1], parts[2], parts[3]);
    }

    public static void Read(ContentNode node, ref Color32 value, ReadContext context)
    {
        Span<float> parts = stackalloc float[4];
        if (!ReadTuple(node, parts, 4, "a colour of bytes [r, g, b, a]", context))
            return;
        foreach (var part in parts)
        {
            // A float holds 0 to 255 exactly, so comparing with the floor finds fractions: 127.5
            // is refused. NaN passes the range test but is unequal to itself, so the second test
            // refuses it. One bad part rejects the whole colour.
            if (part is < 0 or > 255 || part != MathF.Floor(part))
            {
                context.Mismatch(node, "a colour of bytes [r, g, b, a], each a whole number from 0 to 255");
                return;
            }
        }

        value = new Color32((byte)parts[0], (byte)parts[1], (byte)parts[2], (byte)parts[3]);
    }

    /// <summary>[x, y, width, height].</summary>
    public static void Read(ContentNode node, ref Rect value, ReadContext context)
    {
        Span<float> parts = stackalloc float[4];
        if (ReadTuple(node, parts, 4, "a rectangle [x, y, width, height]", context))
            value = new Rect(parts[0], parts[1], parts[2], parts[3]);
    }

    /// <summary>{"center": [x, y, z], "extents": [x, y, z]}, the extents being half the size.</summary>
    public static void Read(ContentNode node, ref Bounds value, ReadContext context)
    {
        if (!ExpectMembers(node, "a box {\"center\": [x, y, z], \"extents\": [x, y, z]}", context, "center", "extents"))
            return;
        // Starting from the present value lets content give one member alone: {"center": [1, 2,
        // 3]} moves the box and keeps its extents. A member that fails to read keeps its old half
        // in the same way.
        var center = value.Center;
        var extents = value.Extents;
        if (node.Member("center") is { } c)
            Read(c, ref center, context);
        if (node.Member("extents") is { } e)
            Read(e, ref extents, context);
        value = new Bounds { Center = center, Extents = extents };
    }

    /// <summary>A number, or a list of layer names.</summary>
    public static void Read(ContentNode node, ref LayerMask value, ReadContext context)
    {
        if (node.Kind == ContentNodeKind.Number)
        {
            // The range runs from the lowest int to the highest uint so that a mask using the top
            // bit can be given either way: 4294967295 and -1 both set all 32 bits. The unchecked
            // cast keeps the bit pattern.
            if (ReadWhole(node, int.MinValue, uint.MaxValue, context) is { } bits)
                value = new LayerMask(unchecked((int)bits));
            return;
        }

        if (!node.IsArray)
        {
            context.Mismatch(node, "a layer mask: a number, or a list of layer names");
            return;
        }

        // Starts from zero, not from the field's mask, so a list replaces the old layers and an
        // empty list selects none.
        var mask = 0;
        foreach (var item in node.Items)
        {
            // An item that is not a string gets -1 and so shares the report for an unknown name.
            var layer = item.Kind == ContentNodeKind.String ? Layers.NameToLayer(item.Text) : -1;
            // A bad name is reported and skipped while the others still count. Layers 0 and 3 give
            // 1 | 8 = 9.
            if (layer < 0)
                context.Error(item, $"no layer is named {item}");
            else
                mask |= 1 << layer;
        }

        value = new LayerMask(mask);
    }

    /// <summary>{"keys": [[time, value, in, out], ...], "preWrap": "Clamp", "postWrap": "Clamp"}.</summary>
    public static void Read(ContentNode node, ref Curve? value, ReadContext context)
    {
        if (node.IsNull)
        {
            value = null;
            return;
        }

        if (!ExpectMembers(node, "a curve {\"keys\": [[time, value, in, out], ...]}", context, "keys", "preWrap", "postWrap"))
            return;
        // Built apart from the field's present curve, so a member that content leaves out takes
        // its default here, not the value of the old curve.
        var curve = new Curve();
        if (node.Member("keys") is { } keys)
        {
            if (!keys.IsArray)
                context.Mismatch(keys, "a list of keys [time, value, in, out]");
            var parsed = new List<Keyframe>(keys.Count);
            // Allocated once outside the loop, since stackalloc memory is not released until the
            // method returns and would otherwise grow with each key.
            Span<float> parts = stackalloc float[4];
            foreach (var key in keys.Items)
            {
                // A short key fills just two places. Without the clear, [1, 5] after [0, 1, 2, 2]
                // would inherit the tangents 2 and 2 instead of 0 and 0.
                parts.Clear();
                // A key that does not fit is reported and dropped; the remaining keys still make
                // the curve.
                if (ReadTuple(key, parts, 2, "a key [time, value] or [time, value, in, out]", context, longest: 4))
                    parsed.Add(new Keyframe(parts[0], parts[1], parts[2], parts[3]));
            }

            curve.Keys = [.. parsed];
        }

        var wrap = CurveWrap.Clamp;
        if (node.Member("preWrap") is { } pre)
            ReadEnum(pre, ref wrap, context);
        curve.PreWrap = wrap;
        // Reset because the variable still holds preWrap's mode, and ReadEnum leaves it unchanged
        // on a misfit; a missing or bad postWrap would otherwise copy preWrap.
        wrap = CurveWrap.Clamp;
        if (node.Member("postWrap") is { } post)
            ReadEnum(post, ref wrap, context);
        curve.PostWrap = wrap;
        value = curve;
    }

    /// <summary>{"mode": "Blend", "colors": [[r, g, b, time], ...], "alphas": [[alpha, time], ...]}.</summary>
    public static void Read(ContentNode node, ref Gradient? value, ReadContext context)
    {
        if (node.IsNull)
        {
            value = null;
            return;
        }

        const string form = "a gradient {\"colors\": [[r, g, b, time], ...], \"alphas\": [[alpha, time], ...]}";
        if (!ExpectMembers(node, form, context, "mode", "colors", "alphas"))
            return;
        // As with curves, a new object is filled and assigned last. Colour or alpha keys that
        // content leaves out stay as the constructor set them.
        var gradient = new Gradient();
        var mode = GradientMode.Blend;
        if (node.Member("mode") is { } modeNode)
            ReadEnum(modeNode, ref mode, context);
        gradient.Mode = mode;

        // Shared by both loops without clearing, because each key form has a fixed length and
        // ReadTuple fills every place that is then used.
        Span<float> parts = stackalloc float[4];
        if (node.Member("colors") is { } colors)
        {
            var keys = new List<GradientColorKey>(colors.Count);
            foreach (var key in colors.Items)
            {
                // The fourth number is the time, not an alpha; alpha has keys and times of its
                // own.
                if (ReadTuple(key, parts, 4, "a colour key [r, g, b, time]", context))
                    keys.Add(new GradientColorKey(new Color(parts[0], parts[1], parts[2]), parts[3]));
            }

            gradient.ColorKeys = [.. keys];
        }

        if (node.Member("alphas") is { } alphas)
        {
            var keys = new List<GradientAlphaKey>(alphas.Count);
            foreach (var key in alphas.Items)
            {
                if (ReadTuple(key, parts, 2, "an alpha key [alpha, time]", context))
                    keys.Add(new GradientAlphaKey(parts[0], parts[1]));
            }

            gradient.AlphaKeys = [.. keys];
        }

        value = gradient;
    }

    /// <summary>A list of calls {"target": reference, "method": name, "argument": value}; the argument may be left out.</summary>
    public static void Read(ContentNode node, ref StoredEvent? value, ReadContext context)
    {
        // Null is refused here, unlike for curves and gradients. An event without calls is an
        // empty list.
        if (!node.IsArray)
        {
            context.Mismatch(node, "a list of calls {\"target\": reference, \"method\": name}");
            return;
        }

        // An existing event object is refilled, so code that already holds it sees the new calls.
        // Clearing it first makes content replace the calls instead of adding to them.
        var stored = value ?? new StoredEvent();
        stored.Clear();
        foreach (var call in node.Items)
        {
            if (!ExpectMembers(call, "a call {\"target\": reference, \"method\": name}", context, "target", "method", "argument"))
                continue;
            EngineObject? target = null;
            // The result is not checked: the call is stored even if the reference fails, and
            // StoredEvent.Invoke passes over a call whose target is missing.
            if (call.Member("target") is { } targetNode)
                context.TryReadReference(targetNode, typeof(EngineObject), out target);
            var method = call.Member("method");
            // Only the form of the name is checked. Whether the target has such a method shows
            // when the event is raised. The fault is placed at the member, or at the call if the
            // member is absent.
            if (method is null || method.Kind != ContentNodeKind.String || method.Text.Length == 0)
            {
                context.Mismatch(method ?? call, "a method name");
                continue;
            }

            stored.Add(target, method.Text, ReadArgument(call.Member("argument"), context));
        }

        value = stored;
    }

    public static void ReadReference<T>(ContentNode node, ref T? value, ReadContext context) where T : EngineObject
    {
        // A failed lookup leaves the field as it was, while a successful one that yields null
        // clears it. Passing typeof(T) tells the context which type the cast needs.
        if (context.TryReadReference(node, typeof(T), out var found))
            value = (T?)found;
    }

    /// <summary>An object of the record's stored fields; a missing record is made first.</summary>
    public static void ReadRecord<T>(ContentNode node, ref T value, ReadContext context)
    {
        // The first use of Instance for a type may run its assembly's module constructor, so a
        // missing description here means that registration has already been tried.
        if (StoredDescription<T>.Instance is not { } description)
        {
            context.Error(node, $"{typeof(T).Name} has no stored description");
            return;
        }

        // Only a class record can be null. For a struct, null goes on to description.Read, which
        // reports it as not being an object.
        if (node.IsNull && !typeof(T).IsValueType)
        {
            value = default!;
            return;
        }

        // A record is made only where the field is empty. An existing one is filled in place, so
        // members that content does not name keep their values.
        if (value is null && description.Create() is T made)
            value = made;
        if (value is null)
            context.Error(node, $"{typeof(T).Name} cannot be made from content: it needs a constructor without parameters");
        else
            description.Read(ref value, node, context);
    }

    public static void ReadArray<T>(ContentNode node, ref T[]? value, ReadContext context, ValueReader<T> read)
    {
        if (!node.IsArray)
        {
            context.Mismatch(node, "a list");
            return;
        }

        // A new array is filled and then assigned, so other holders of the old one are unaffected.
        // An element that fails keeps its default and its place.
        var items = new T[node.Count];
        for (var i = 0; i < items.Length; i++)
            read(node[i], ref items[i], context);
        value = items;
    }

    public static void ReadList<T>(ContentNode node, ref List<T>? value, ReadContext context, ValueReader<T> read)
    {
        if (!node.IsArray)
        {
            context.Mismatch(node, "a list");
            return;
        }

        // An existing list is kept and refilled, unlike an array, so other holders of it see the
        // new elements. The old ones are dropped, not merged.
        var list = value ?? new List<T>(node.Count);
        list.Clear();
        foreach (var item in node.Items)
        {
            // A fresh default for each item stops a failed one from taking its neighbour's value.
            // It is added all the same to keep positions: [1, "x", 3] read as ints gives 1, 0, 3.
            var element = default(T)!;
            read(item, ref element, context);
            list.Add(element);
        }

        value = list;
    }

    public static void Write(ContentWriter writer, bool value) => writer.Json.WriteBooleanValue(value);

    public static void Write(ContentWriter writer, sbyte value) => writer.Json.WriteNumberValue(value);

    public static void Write(ContentWriter writer, byte value) => writer.Json.WriteNumberValue(value);

    public static void Write(ContentWriter writer, short value) => writer.Json.WriteNumberValue(value);

    public static void Write(ContentWriter writer, ushort value) => writer.Json.WriteNumberValue(value);

    public static void Write(ContentWriter writer, int value) => writer.Json.WriteNumberValue(value);

    public static void Write(ContentWriter writer, uint value) => writer.Json.WriteNumberValue(value);

    public static void Write(ContentWriter writer, long value) => writer.Json.WriteNumberValue(value);

    public static void Write(ContentWriter writer, ulong value) => writer.Json.WriteNumberValue(value);

    /// <summary>
    /// Reals go through the ContentWriter because the JSON writer's own number call throws on NaN
    /// and the infinities, which ReadReal accepts as strings.
    /// </summary>
    public static void Write(ContentWriter writer, float value) => writer.WriteSingle(value);

    public static void Write(ContentWriter writer, double value) => writer.WriteDouble(value);

    public static void Write(ContentWriter writer, string? value)
    {
        if (value is null)
            writer.Json.WriteNullValue();
        else
            writer.Json.WriteStringValue(value);
    }

    /// <summary>
    /// The number form is what ReadEnum takes back: flags 1 and 2 together, with no member for 3,
    /// are written as 3.
    /// </summary>
    public static void WriteEnum<T>(ContentWriter writer, T value) where T : struct, Enum
    {
        // A value with no name, such as a combination of flags, is written as its number.
        if (Enum.IsDefined(value))
            writer.Json.WriteStringValue(value.ToString());
        else
            writer.Json.WriteNumberValue(Convert.ToInt64(value, invariant));
    }

    public static void Write(ContentWriter writer, Vector2 value) => WriteTuple(writer, [value.X, value.Y]);

    public static void Write(ContentWriter writer, Vector3 value) => WriteTuple(writer, [value.X, value.Y, value.Z]);

    public static void Write(ContentWriter writer, Vector4 value) =>
        WriteTuple(writer, [value.X, value.Y, value.Z, value.W]);

    /// <summary>The four parts, which read back exactly; Euler angles would not.</summary>
    public static void Write(ContentWriter writer, Quaternion value) =>
        WriteTuple(writer, [value.X, value.Y, value.Z, value.W]);

    public static void Write(ContentWriter writer, Color value) => WriteTuple(writer, [value.R, value.G, value.B, value.A]);

    /// <summary>
    /// The bytes widen to floats without loss, so they read back as whole numbers and pass the
    /// check in Read.
    /// </summary>
    public static void Write(ContentWriter writer, Color32 value) => WriteTuple(writer, [value.R, value.G, value.B, value.A]);

    public static void Write(ContentWriter writer, Rect value) =>
        WriteTuple(writer, [value.X, value.Y, value.Width, value.Height]);

    public static void Write(ContentWriter writer, Bounds value)
    {
        // The object forms here write their members in alphabetical order. Reading looks them up
        // by name, so the order matters only for stable output.
        writer.Json.WriteStartObject();
        writer.Json.WritePropertyName("center");
        Write(writer, value.Center);
        writer.Json.WritePropertyName("extents");
        Write(writer, value.Extents);
        writer.Json.WriteEndObject();
    }

    /// <summary>
    /// Layer names are not written: a mask that was read from a list of names comes out as a
    /// number.
    /// </summary>
    public static void Write(ContentWriter writer, LayerMask value) => writer.Json.WriteNumberValue(value.Value);

    public static void Write(ContentWriter writer, Curve? value)
    {
        if (value is null)
        {
            writer.Json.WriteNullValue();
            return;
        }

        writer.Json.WriteStartObject();
        writer.Json.WriteStartArray("keys");
        // All four numbers are written, even when the tangents are zero, in the order that Read
        // passes to Keyframe.
        foreach (var key in value.Keys)
            WriteTuple(writer, [key.Time, key.Value, key.InTangent, key.OutTangent]);
        writer.Json.WriteEndArray();
        writer.Json.WriteString("postWrap", value.PostWrap.ToString());
        writer.Json.WriteString("preWrap", value.PreWrap.ToString());
        writer.Json.WriteEndObject();
    }

    public static void Write(ContentWriter writer, Gradient? value)
    {
        if (value is null)
        {
            writer.Json.WriteNullValue();
            return;
        }

        writer.Json.WriteStartObject();
        writer.Json.WriteStartArray("alphas");
        foreach (var key in value.AlphaKeys)
            WriteTuple(writer, [key.Alpha, key.Time]);
        writer.Json.WriteEndArray();
        writer.Json.WriteStartArray("colors");
        // The colour's alpha is not written, as Read builds key colours from three parts.
        foreach (var key in value.ColorKeys)
            WriteTuple(writer, [key.Color.R, key.Color.G, key.Color.B, key.Time]);
        writer.Json.WriteEndArray();
        writer.Json.WriteString("mode", value.Mode.ToString());
        writer.Json.WriteEndObject();
    }

    public static void Write(ContentWriter writer, StoredEvent? value)
    {
        // A missing event is written as [], since Read refuses null; it comes back as an event
        // without calls.
        writer.Json.WriteStartArray();
        if (value is not null)
        {
            foreach (var call in value.Calls)
            {
                writer.Json.WriteStartObject();
                // Writes both the name and the value of the member, or nothing at all, so it must
                // be called inside the open object.
                WriteArgument(writer, call.Argument);
                writer.Json.WriteString("method", call.Method);
                writer.Json.WritePropertyName("target");
                writer.WriteReference(call.Target);
                writer.Json.WriteEndObject();
            }
        }

        writer.Json.WriteEndArray();
    }

    public static void WriteReference<T>(ContentWriter writer, T? value) where T : EngineObject =>
        writer.WriteReference(value);

    public static void WriteRecord<T>(ContentWriter writer, T value)
    {
        // Enter comes last because it raises the depth: when an earlier test fails, there is
        // nothing to lower. Null is written on failure because the caller expects one value in
        // this place.
        if (value is null || StoredDescription<T>.Instance is not { } description || !Enter(value))
        {
            writer.Json.WriteNullValue();
            return;
        }

        try
        {
            description.Write(in value, writer);
        }
        finally
        {
            // Lowered even when writing throws; otherwise each failure would cost this thread one
            // level of depth for good.
            recordDepth--;
        }
    }

    public static void WriteArray<T>(ContentWriter writer, T[]? value, ValueWriter<T> write)
    {
        // A null array is written as [] and so reads back as an empty one. WriteList does the
        // same.
        writer.Json.WriteStartArray();
        if (value is not null)
        {
            foreach (var item in value)
                write(writer, item);
        }

        writer.Json.WriteEndArray();
    }

    public static void WriteList<T>(ContentWriter writer, List<T>? value, ValueWriter<T> write)
    {
        writer.Json.WriteStartArray();
        if (value is not null)
        {
            foreach (var item in value)
                write(writer, item);
        }

        writer.Json.WriteEndArray();
    }

    /// <summary>
    /// Carries over the keys and both wrap modes, the same data that Read and Write handle; a
    /// further stored property of a curve has to be added in all three.
    /// </summary>
    public static Curve? Copy(Curve? value) =>
        value is null ? null : new Curve(value.Keys) { PreWrap = value.PreWrap, PostWrap = value.PostWrap };

    public static Gradient? Copy(Gradient? value)
    {
        if (value is null)
            return null;
        var copy = new Gradient { Mode = value.Mode };
        copy.SetKeys(value.ColorKeys, value.AlphaKeys);
        return copy;
    }

    public static StoredEvent? Copy(StoredEvent? value, CopyContext context)
    {
        if (value is null)
            return null;
        var copy = new StoredEvent();
        // CopyFrom passes each call's target through the context, which is why this copy needs one
        // and those of curves and gradients do not.
        copy.CopyFrom(value, context);
        return copy;
    }

    /// <summary>A class record becomes a new record; a struct is copied member by member, deeply.</summary>
    public static T CopyRecord<T>(T value, CopyContext context)
    {
        // Without a description there is nothing to copy by, so the value itself is returned; for
        // a class, both owners then share one instance.
        if (value is null || StoredDescription<T>.Instance is not { } description)
            return value;
        // A struct starts as a full copy, so its unstored members carry over. A class record
        // starts from Create with initial values, and only its stored members are then taken from
        // the source.
        var copy = typeof(T).IsValueType ? value : (T)description.Create()!;
        // The null test precedes Enter so that the depth is raised only when the finally below
        // will lower it.
        if (copy is null || !Enter(value))
            return value;
        try
        {
            description.Copy(in value, ref copy, context);
        }
        finally
        {
            recordDepth--;
        }

        return copy;
    }

    /// <summary>
    /// Counts how deeply records nest while one is written or copied. Content cannot make a record hold itself, but
    /// code can, and without a limit that would never end.
    /// </summary>
    private static bool Enter<T>(T value)
    {
        // Up to 64 records can be open at once. One that holds itself is entered 64 times, and the
        // next attempt is logged and refused. Only records count; the lists between them do not.
        if (recordDepth >= MaxRecordDepth)
        {
            Log.Error($"Records nest more than {MaxRecordDepth} deep at a {typeof(T).Name}; does one hold itself? It is left out.");
            return false;
        }

        // After true, the caller must lower the count in a finally; after false it must not.
        recordDepth++;
        return true;
    }

    public static T[]? CopyArray<T>(T[]? value, CopyContext context, ValueCopier<T> copy)
    {
        // Null stays null when copied, though it is written as an empty list.
        if (value is null)
            return null;
        var result = new T[value.Length];
        // The delegate decides how deep the copy goes, such as CopyRecord for records or a remap
        // for references.
        for (var i = 0; i < value.Length; i++)
            result[i] = copy(value[i], context);
        return result;
    }

    public static List<T>? CopyList<T>(List<T>? value, CopyContext context, ValueCopier<T> copy)
    {
        if (value is null)
            return null;
        var result = new List<T>(value.Count);
        foreach (var item in value)
            result.Add(copy(item, context));
        return result;
    }

    private static void WriteArgument(ContentWriter writer, StoredArgument argument)
    {
        // The type of the out variable picks the overload, and the result tells whether the kind
        // matches, not what the flag is. Numbers are asked for as double, since the int form
        // refuses fractions. An argument of no kind writes no member.
        if (argument.TryGet(out bool flag))
            writer.Json.WriteBoolean("argument", flag);
        else if (argument.TryGet(out double number))
        {
            writer.Json.WritePropertyName("argument");
            writer.WriteDouble(number);
        }
        else if (argument.TryGet(out string text))
            writer.Json.WriteString("argument", text);
    }

    private static StoredArgument ReadArgument(ContentNode? node, ReadContext context)
    {
        switch (node?.Kind)
        {
            // A member that is left out and one that is null both mean a call without an argument.
            case null or ContentNodeKind.Null:
                return StoredArgument.None;
            case ContentNodeKind.True or ContentNodeKind.False:
                return StoredArgument.Of(node.Kind == ContentNodeKind.True);
            case ContentNodeKind.String:
                return StoredArgument.Of(node.Text);
            case ContentNodeKind.Number when node.TryGetDouble(out var number):
                return StoredArgument.Of(number);
            default:
                // Reached by lists, objects and numbers that do not convert to a double. The
                // caller still stores the call, then with no argument.
                context.Mismatch(node, "an argument: a boolean, a number or a string");
                return StoredArgument.None;
        }
    }

    private static void WriteTuple(ContentWriter writer, ReadOnlySpan<float> parts)
    {
        writer.Json.WriteStartArray();
        foreach (var part in parts)
            writer.WriteSingle(part);
        writer.Json.WriteEndArray();
    }

    /// <summary>
    /// Returns false only when the node is not an object. Unknown names are reported, yet the known
    /// members are still read; missing ones are left for the caller to judge.
    /// </summary>
    private static bool ExpectMembers(ContentNode node, string form, ReadContext context, params ReadOnlySpan<string> known)
    {
        if (!node.IsObject)
        {
            context.Mismatch(node, form);
            return false;
        }

        foreach (var (key, value) in node.Members)
        {
            if (!known.Contains(key))
                context.Error(value, $"unknown member \"{key}\" in {form}");
        }

        return true;
    }

    /// <summary>
    /// Reads a list of numbers into the caller's buffer, which must have room for the longest form.
    /// Places beyond the list's end keep what the caller put there, and after false the buffer may
    /// be partly filled.
    /// </summary>
    private static bool ReadTuple(ContentNode node, Span<float> parts, int shortest, string form, ReadContext context,
        int longest = 0)
    {
        // With longest left at 0, the shortest length becomes the only one allowed: 2 accepts just
        // pairs, while 3 with longest 4 accepts three or four items.
        longest = Math.Max(longest, shortest);
        if (!node.IsArray || node.Count < shortest || node.Count > longest)
        {
            context.Mismatch(node, form);
            return false;
        }

        for (var i = 0; i < node.Count; i++)
        {
            // ReadReal has reported the item at its own place, so the list as a whole is not
            // reported again.
            if (ReadReal(node[i], context) is not { } part)
                return false;
            parts[i] = (float)part;
        }

        return true;
    }

    /// <summary>
    /// Null means that the fault has already been reported, so callers only skip their assignment.
    /// </summary>
    private static double? ReadReal(ContentNode node, ReadContext context)
    {
        if (node.TryGetDouble(out var number))
            return number;

        // JSON has no literals for these, so content spells them.
        if (node.Kind == ContentNodeKind.String)
        {
            // Just these three spellings count, in this case; a number in quotes such as "1.5" is
            // a misfit.
            switch (node.Text)
            {
                case "NaN":
                    return double.NaN;
                case "Infinity":
                    return double.PositiveInfinity;
                case "-Infinity":
                    return double.NegativeInfinity;
            }
        }

        context.Mismatch(node, "a number");
        return null;
    }

    /// <summary>
    /// Parses the text instead of going through a double, which would lose digits above 2^53:
    /// 9007199254740993 would change. Both limits are included, and null means that the fault is
    /// already reported.
    /// </summary>
    private static long? ReadWhole(ContentNode node, long least, long most, ReadContext context)
    {
        if (node.Kind == ContentNodeKind.Number
            && long.TryParse(node.Text, NumberStyles.AllowLeadingSign, invariant, out var whole)
            && whole >= least && whole <= most)
            return whole;
        context.Mismatch(node, $"a whole number from {least} to {most}");
        return null;
    }

    /// <summary>
    /// The pattern binds before the &amp;&amp;, so the length test applies to numbers and strings
    /// alike. It does not check for digits; the parse that follows does.
    /// </summary>
    private static bool IsWholeText(ContentNode node) =>
        node.Kind is ContentNodeKind.Number or ContentNodeKind.String && node.Text.Length > 0;
}
