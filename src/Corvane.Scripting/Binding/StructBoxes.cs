using System.Runtime.CompilerServices;

namespace Corvane.Scripting.Binding;

/// <summary>
/// The boxes in which host structs cross to a state's scripts. A struct reaches Lua as a copy in a box of its own,
/// which Lua alone holds; once Lua has collected its value the box is filled with the next struct of its type instead
/// of a new one being made, so that a hit, a state or a gesture handed to a script every frame allocates nothing. A box
/// that the host has been given back as an object (a parameter of type object, a table read as one) may be kept by
/// the host, so it leaves the state's care and is never filled again.
/// </summary>
internal sealed class StructBoxes
{
    private readonly HashSet<object> owned = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, Stack<object>> spare = [];

    /// <summary>A box holding <paramref name="value"/>, for a Lua value that is about to be made for it.</summary>
    public object Box<T>(T value)
    {
        object box;
        if (spare.TryGetValue(typeof(T), out var boxes) && boxes.TryPop(out var reused))
        {
            box = reused;
            Unsafe.As<byte, T>(ref Unsafe.As<BoxLayout>(box).Data) = value;
        }
        else
        {
            box = value!;
        }

        owned.Add(box);
        return box;
    }

    /// <summary>The host now holds <paramref name="obj"/> as an object; if it was one of the boxes, it is the host's.</summary>
    public void Escaped(object? obj)
    {
        if (obj is not null && obj.GetType().IsValueType)
            owned.Remove(obj);
    }

    /// <summary>Lua let go of the last value of <paramref name="obj"/>; a box of the state's is free again.</summary>
    public void Freed(object obj)
    {
        if (!owned.Remove(obj))
            return;
        var type = obj.GetType();
        if (!spare.TryGetValue(type, out var boxes))
        {
            boxes = new Stack<object>();
            spare.Add(type, boxes);
        }

        boxes.Push(obj);
    }

    public void Clear()
    {
        owned.Clear();
        spare.Clear();
    }

    /// <summary>A boxed value's layout: the value's bytes start where this class's first field does.</summary>
    private sealed class BoxLayout
    {
        public byte Data;
    }
}
