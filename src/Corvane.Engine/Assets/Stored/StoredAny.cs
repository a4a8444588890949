/*
 * Reads, writes and copies values of type T through three delegates, found by reflection on
 * StoredValue and kept in a static field of each closed generic type. Pick chooses the method
 * names from the kind of T, and FromGeneric binds them as delegates. After that, Read, Write and
 * Copy only call through the field, so the reflection is not repeated for each value.
 */
using System.Reflection;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Assets.Stored;

/// <summary>
/// The content form of a value whose type is a type parameter, such as the keys of a stored dictionary: the right
/// reader, writer and copier are picked once per type, when it is first used.
/// </summary>
public static class StoredAny<T>
{
    /// <summary>
    /// Runs once for each T. If Pick throws, uses of that T fail with a TypeInitializationException
    /// from then on.
    /// </summary>
    private static readonly (ValueReader<T>? Read, ValueWriter<T>? Write, ValueCopier<T> Copy) codec = Pick();

    public static void Read(ContentNode node, ref T value, ReadContext context)
    {
        if (codec.Read is { } read)
            read(node, ref value, context);
        else
            context.Error(node, $"content cannot hold a {typeof(T).Name}");
    }

    public static void Write(ContentWriter writer, T value)
    {
        if (codec.Write is { } write)
            write(writer, value);
        else
            writer.Json.WriteNullValue();
    }

    public static T Copy(T value, CopyContext context) => codec.Copy(value, context);

    private static (ValueReader<T>?, ValueWriter<T>?, ValueCopier<T>) Pick()
    {
        var type = typeof(T);
        if (type.IsEnum)
            return FromGeneric(nameof(StoredValue.ReadEnum), nameof(StoredValue.WriteEnum), null);
        if (typeof(EngineObject).IsAssignableFrom(type))
            return FromGeneric(nameof(StoredValue.ReadReference), nameof(StoredValue.WriteReference), nameof(Remap));
        // Must stand before the general lookup below, which would also find the Read overload for
        // this type but pair it with plain assignment instead of StoredValue.Copy.
        if (type == typeof(Curve))
            return FromGeneric(null, null, nameof(CopyCurve), plainRead: true);
        if (type == typeof(Gradient))
            return FromGeneric(null, null, nameof(CopyGradient), plainRead: true);

        // Looks for a public Read overload that takes T by reference. Types found here are copied
        // by assignment, so a mutable class given such an overload needs a branch of its own
        // above, or original and copy would share one instance.
        var read = typeof(StoredValue).GetMethod(nameof(StoredValue.Read),
            [typeof(ContentNode), type.MakeByRefType(), typeof(ReadContext)]);
        if (read is not null)
            return FromGeneric(null, null, null, plainRead: true);

        // Anything else is a record, which its own description reads, or a fault that reading reports.
        return FromGeneric(nameof(StoredValue.ReadRecord), nameof(StoredValue.WriteRecord), nameof(StoredValue.CopyRecord));
    }

    private static (ValueReader<T>?, ValueWriter<T>?, ValueCopier<T>) FromGeneric(string? readName, string? writeName,
        string? copyName, bool plainRead = false)
    {
        var type = typeof(T);
        ValueReader<T>? read;
        ValueWriter<T>? write;
        // With plainRead the two names are ignored and StoredValue must have both a Read and a
        // Write overload for T; otherwise both names must be given.
        if (plainRead)
        {
            var readMethod = typeof(StoredValue).GetMethod(nameof(StoredValue.Read),
                [typeof(ContentNode), type.MakeByRefType(), typeof(ReadContext)])!;
            var writeMethod = typeof(StoredValue).GetMethod(nameof(StoredValue.Write), [typeof(ContentWriter), type])!;
            read = readMethod.CreateDelegate<ValueReader<T>>();
            write = writeMethod.CreateDelegate<ValueWriter<T>>();
        }
        else
        {
            read = Generic(typeof(StoredValue), readName!).CreateDelegate<ValueReader<T>>();
            write = Generic(typeof(StoredValue), writeName!).CreateDelegate<ValueWriter<T>>();
        }

        // For an enum the name is null and the value itself is the copy. Names other than
        // CopyRecord mean private methods of this class, which already have T filled in and need
        // no MakeGenericMethod.
        ValueCopier<T> copy = copyName switch
        {
            null => static (value, _) => value,
            nameof(StoredValue.CopyRecord) => Generic(typeof(StoredValue), copyName).CreateDelegate<ValueCopier<T>>(),
            _ => typeof(StoredAny<T>).GetMethod(copyName, BindingFlags.NonPublic | BindingFlags.Static)!
                .CreateDelegate<ValueCopier<T>>(),
        };
        return (read, write, copy);
    }

    /// <summary>
    /// Looks up by name alone, so a second public static overload of that name would make GetMethod
    /// throw AmbiguousMatchException.
    /// </summary>
    private static MethodInfo Generic(Type owner, string name) =>
        owner.GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.MakeGenericMethod(typeof(T));

    /// <summary>
    /// The casts go through object because C# allows no direct cast between an unconstrained T and
    /// a class. Null stays null.
    /// </summary>
    private static T Remap(T value, CopyContext context) => (T)(object?)context.Remap((EngineObject?)(object?)value)!;

    private static T CopyCurve(T value, CopyContext context) => (T)(object?)StoredValue.Copy((Curve?)(object?)value)!;

    private static T CopyGradient(T value, CopyContext context) =>
        (T)(object?)StoredValue.Copy((Gradient?)(object?)value)!;
}
