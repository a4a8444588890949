using System.Runtime.CompilerServices;

namespace Corvane.Scripting.Binding;

/// <summary>
/// The boxes in which host structs cross to a state's scripts. A struct reaches Lua as a copy in a box of its own,
/// which Lua alone holds; once Lua has collected its value the box is filled with the next struct of its type instead
/// of a new one being made, so that a hit, a state or a gesture handed to a script every frame allocates nothing. A box
/// that the host has been given back as an object (a parameter of type object, a table read as one) may be kept by
/// the host, so it leaves the state's care and is never filled again. The spare boxes of a type have room for every
/// box of it that was made, taken as each is made, so that a box coming back allocates nothing either; they are made in
/// doublings.
/// </summary>
internal sealed class StructBoxes
{
    private readonly HashSet<object> owned = new(64, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, Spare> spare = [];

    /// <summary>
    /// Makes a spare box of a bound struct type as the state is made, so that the first of its values that reaches
    /// the scripts in play (a creature's first animator event, say) makes nothing either.
    /// </summary>
    public void Stock(Type type)
    {
        if (!type.IsValueType || type.IsEnum || type.IsByRefLike || type.ContainsGenericParameters
            || Nullable.GetUnderlyingType(type) is not null || spare.ContainsKey(type))
        {
            return;
        }

        var kind = new Spare { Made = 1 };
        kind.Boxes.Push(RuntimeHelpers.GetUninitializedObject(type));
        spare.Add(type, kind);
    }

    /// <summary>A box holding <paramref name="value"/>, for a Lua value that is about to be made for it.</summary>
    public object Box<T>(T value)
    {
        object box;
        if (spare.TryGetValue(typeof(T), out var kind) && kind.Boxes.TryPop(out var reused))
        {
            box = reused;
            Unsafe.As<byte, T>(ref Unsafe.As<BoxLayout>(box).Data) = value;
        }
        else
        {
            box = value!;
            if (kind is null)
            {
                kind = new Spare();
                spare.Add(typeof(T), kind);
            }

            MakeSpares(kind, typeof(T));
        }

        owned.Add(box);
        return box;
    }

    /// <summary>
    /// Makes as many boxes again as a type has, one of them the box being handed out, when its spares have run out.
    /// How many boxes Lua holds at once rises to a peak and falls as each of its collection cycles ends, and a cycle
    /// takes a second or two; grown a box at a time, every higher peak of a script that makes a few structs a frame
    /// allocated in whatever frame it came, while doubled, a peak allocates only when it passes twice the last.
    /// </summary>
    private static void MakeSpares(Spare kind, Type type)
    {
        var more = Math.Max(1, kind.Made);
        kind.Made += more;
        kind.Boxes.EnsureCapacity(kind.Made);
        for (var i = 1; i < more; i++)
            kind.Boxes.Push(RuntimeHelpers.GetUninitializedObject(type));
    }

    /// <summary>Whether <paramref name="obj"/> is a box that only the scripts hold, which they may change in place.</summary>
    public bool Owns(object obj) => owned.Contains(obj);

    /// <summary>The host now holds <paramref name="obj"/> as an object; if it was one of the boxes, it is the host's.</summary>
    public void Escaped(object? obj)
    {
        if (obj is not null && obj.GetType().IsValueType)
            owned.Remove(obj);
    }

    /// <summary>Lua let go of the last value of <paramref name="obj"/>; a box of the state's is free again.</summary>
    public void Freed(object obj)
    {
        if (owned.Remove(obj) && spare.TryGetValue(obj.GetType(), out var kind))
            kind.Boxes.Push(obj);
    }

    public void Clear()
    {
        owned.Clear();
        spare.Clear();
    }

    /// <summary>The spare boxes of one type, and how many of that type were made.</summary>
    private sealed class Spare
    {
        public Stack<object> Boxes { get; } = new();

        public int Made { get; set; }
    }

    /// <summary>A boxed value's layout: the value's bytes start where this class's first field does.</summary>
    private sealed class BoxLayout
    {
        public byte Data;
    }
}
