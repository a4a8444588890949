using System.Globalization;

namespace Corvane.Engine.Assets.Stored;

/// <summary>What a stored call passes to its method: nothing, or one value given in content.</summary>
public readonly record struct StoredArgument
{
    private readonly double number;

    private StoredArgument(StoredArgumentKind kind, double number, string? text)
    {
        Kind = kind;
        this.number = number;
        Text = text;
    }

    public StoredArgumentKind Kind { get; }

    /// <summary>The text of a text argument; null for the other kinds.</summary>
    public string? Text { get; }

    public static StoredArgument None => default;

    public static StoredArgument Of(bool value) => new(StoredArgumentKind.Bool, value ? 1 : 0, null);

    public static StoredArgument Of(double value) => new(StoredArgumentKind.Number, value, null);

    public static StoredArgument Of(string value) => new(StoredArgumentKind.Text, 0, value);

    public bool IsNone => Kind == StoredArgumentKind.None;

    public bool TryGet(out bool value)
    {
        value = number != 0;
        return Kind == StoredArgumentKind.Bool;
    }

    /// <summary>A whole number: only a number argument without a fraction converts.</summary>
    public bool TryGet(out int value)
    {
        value = (int)number;
        return Kind == StoredArgumentKind.Number && number == Math.Floor(number) && number is >= int.MinValue and <= int.MaxValue;
    }

    public bool TryGet(out float value)
    {
        value = (float)number;
        return Kind == StoredArgumentKind.Number;
    }

    public bool TryGet(out double value)
    {
        value = number;
        return Kind == StoredArgumentKind.Number;
    }

    public bool TryGet(out string value)
    {
        value = Text ?? "";
        return Kind == StoredArgumentKind.Text;
    }

    public override string ToString() => Kind switch
    {
        StoredArgumentKind.Bool => number != 0 ? "true" : "false",
        StoredArgumentKind.Number => number.ToString(CultureInfo.InvariantCulture),
        StoredArgumentKind.Text => $"\"{Text}\"",
        _ => "",
    };
}

public enum StoredArgumentKind : byte
{
    None,
    Bool,
    Number,
    Text,
}

/// <summary>One call of a stored event: a method of a target, by name, with its argument.</summary>
public sealed record StoredCall(EngineObject? Target, string Method, StoredArgument Argument = default);

/// <summary>
/// Calls that content binds to an event of a component, such as a button's press: each names a target object or
/// component and one of its public methods. Raising the event calls them in order; a missing target is passed over.
/// </summary>
public sealed class StoredEvent
{
    private readonly List<StoredCall> calls = [];

    public IReadOnlyList<StoredCall> Calls => calls;

    public int Count => calls.Count;

    public void Add(EngineObject? target, string method, StoredArgument argument = default) =>
        calls.Add(new StoredCall(target, method, argument));

    public void Clear() => calls.Clear();

    /// <summary>Calls each bound method. A call that fails or names no method is logged, and the others go on.</summary>
    public void Invoke()
    {
        // A call may change the list, such as a handler that rebinds its own button.
        var count = calls.Count;
        for (var i = 0; i < count && i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.Target.IsMissing)
                continue;
            try
            {
                if (!Call(call.Target!, call.Method, call.Argument))
                    Log.Error($"{call.Target!.GetType().Name} has no public method {call.Method}({call.Argument}) to call.", call.Target);
            }
            catch (Exception e)
            {
                Log.Exception(e, call.Target);
            }
        }
    }

    internal void CopyFrom(StoredEvent source, CopyContext context)
    {
        calls.Clear();
        foreach (var call in source.calls)
            calls.Add(call with { Target = context.Remap(call.Target) });
    }

    private static bool Call(EngineObject target, string method, StoredArgument argument)
    {
        if (target is SceneObject obj)
            return CallOnObject(obj, method, argument);
        for (var type = target.GetType(); type is not null && type != typeof(EngineObject); type = type.BaseType)
        {
            if (StoredTypes.Find(type) is { } description && description.Invoke(target, method, argument))
                return true;
        }

        return false;
    }

    /// <summary>What an event may do to a scene object itself.</summary>
    private static bool CallOnObject(SceneObject obj, string method, StoredArgument argument)
    {
        switch (method)
        {
            case nameof(SceneObject.SetActive) when argument.TryGet(out bool active):
                obj.SetActive(active);
                return true;
            case nameof(EngineObject.Destroy) when argument.IsNone:
                EngineObject.Destroy(obj);
                return true;
            default:
                return false;
        }
    }
}
