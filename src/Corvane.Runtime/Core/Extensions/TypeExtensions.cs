using System.Reflection;

namespace Corvane.Runtime.Core.Extensions;

public static class TypeExtensions
{
    /// <summary>A value type that is neither a primitive nor an enumeration.</summary>
    public static bool IsStruct(this Type type) => type.IsValueType && !type.IsPrimitive && !type.IsEnum;

    /// <summary>
    /// The type's fields under <paramref name="flags"/>, then those of each base type up to the root object type
    /// that the list does not already hold (the same name and declaring type).
    /// </summary>
    public static FieldInfo[] GetFieldInfosIncludingBaseClasses(this Type type, BindingFlags flags)
    {
        var own = type.GetFields(flags);
        if (type.BaseType == typeof(object))
            return own;
        var fields = new List<FieldInfo>(own);
        for (var b = type.BaseType; b is not null && b != typeof(object); b = b.BaseType)
        {
            foreach (var field in b.GetFields(flags))
            {
                if (!fields.Exists(f => f.Name == field.Name && f.DeclaringType == field.DeclaringType))
                    fields.Add(field);
            }
        }

        return [.. fields];
    }
}
