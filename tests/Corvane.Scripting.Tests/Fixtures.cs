using System.Globalization;
using Corvane.Scripting;
using Corvane.Scripting.Binding;

namespace Corvane.Scripting.Tests;

/// <summary>A bound class that exercises each kind of member the generator binds.</summary>
[Script("Game")]
public sealed class Calculator
{
    [Script]
    public Calculator()
    {
    }

    [Script]
    public Calculator(double start) => Total = start;

    [Script] public static Calculator Shared { get; } = new(100);

    [Script] public static int Created;

    [Script] public double Total { get; set; }

    [Script] public long Big { get; set; }

    [Script] public ulong Unsigned { get; set; }

    [Script] public List<int> Values { get; } = [1, 2, 3];

    [Script] public Dictionary<string, int> Scores { get; } = new() { ["ada"] = 3 };

    [Script] public Action<string>? Message;

    [Script] public Func<int, int>? Map;

    [Script] public Mood Mood { get; set; } = Mood.Calm;

    [Script] public Vector3 Offset { get; set; }

    [Script(Leaf = true)] public Vector3 Position { get; set; }

    [Script(Leaf = true)] public int Steps { get; set; }

    [Script] public event Action<int>? Changed;

    [Script] public static event Action? Reset;

    [Script]
    public int this[int index] => index * 10;

    [Script] public double Add(double a, double b) => a + b;

    [Script] public string Kind(bool value) => "boolean";

    [Script] public string Kind(double value) => "number";

    [Script] public string Kind(long value) => "int64";

    [Script] public string Kind(string value) => "string";

    [Script] public string Kind(Calculator value) => "calculator";

    [Script] public string Kind(int a, int b) => "two";

    [Script]
    public int Divide(int a, int b, out int remainder)
    {
        remainder = a % b;
        return a / b;
    }

    [Script]
    public void Swap(ref int a, ref int b) => (a, b) = (b, a);

    [Script] public int Sum(params int[] values) => values.Sum();

    [Script] public string Greet(string name = "you", int times = 1) => string.Concat(Enumerable.Repeat("hi " + name, times));

    [Script] public void Fire(int value) => Changed?.Invoke(value);

    /// <summary>Booleans on the C API road: it calls a delegate, which might reach a script, so it is no leaf.</summary>
    [Script] public bool Both(bool a, bool b) => both(a, b);

    private static readonly Func<bool, bool, bool> both = (a, b) => a && b;

    [Script] public static void FireReset() => Reset?.Invoke();

    [Script] public void Say(string text) => Message?.Invoke(text);

    [Script] public int Apply(Func<int, int> f, int x) => f(x);

    [Script] public void Fail() => throw new InvalidOperationException("the calculator broke");

    [Script] public byte[] Bytes(int count) => Enumerable.Range(0, count).Select(i => (byte)i).ToArray();

    [Script] public int Length(byte[] bytes) => bytes.Length;

    [Script] public int Letters(string text) => text.Length;

    [Script] public IShape Shape() => new Square();

    [Script] public Type? TypeOf(object value) => value?.GetType();

    [Script] public string TypeName(Type type) => type.Name;

    [Script] public double Mix(Vector3 v, Quaternion q, Color c) => v.X + q.W + c.G;

    [Script] public int Count(int[] values) => values.Length;

    [Script] public object? Echo(object? value) => value;

    [Script] public object? Held { get; set; }

    [Script] public Point At(int x, int y) => new(x, y);

    [Script] public LuaFunction? Keep(LuaFunction? function) => function;

    /// <summary>A format with a script's values, on the road that reads them unboxed when it can.</summary>
    [Script]
    public ReadOnlySpan<char> Format(string format, ScriptArguments args) =>
        args.TryFormat(CultureInfo.InvariantCulture, format, ref formatted, out var length)
            ? formatted.AsSpan(0, length)
            : string.Format(CultureInfo.InvariantCulture, format, args.ToObjects());

    /// <summary>The same values as the host would box them, formatted the plain way.</summary>
    [Script]
    public string FormatBoxed(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>A label whose scripts' strings arrive as characters; <see cref="Sets"/> counts the changes.</summary>
    [Script(TextSetter = nameof(SetLabel))]
    public string Label
    {
        get => label;
        set
        {
            label = value ?? "";
            StringSets++;
        }
    }

    public void SetLabel(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(label))
            return;
        label = value.ToString();
        Sets++;
    }

    public int Sets { get; private set; }

    public int StringSets { get; private set; }

    private string label = "";
    private char[] formatted = new char[4];

    public int Hidden() => 0;
}

[Script("Game")]
public enum Mood
{
    Calm,
    Angry = 5,
}

/// <summary>Bound as an interface: objects of unbound classes that implement it get its members.</summary>
[Script("Game")]
public interface IShape
{
    [Script] double Area { get; }
}

internal sealed class Square : IShape
{
    public double Area => 4;
}

/// <summary>Extensions show up as members of the type they extend.</summary>
public static class CalculatorExtensions
{
    [Script] public static double Double(this Calculator calculator, double value) => value * 2 + calculator.Total * 0;
}

/// <summary>A component for engine tests.</summary>
[Script("Game", AllMembers = true)]
public sealed class Counter : Component
{
    public int Ticks { get; set; }

    public void Tick() => Ticks++;
}

/// <summary>A generic base that is not bound itself: its marked members belong to each bound heir.</summary>
public abstract class Single<T>
    where T : new()
{
    [Script] public static T Instance { get; } = new();

    [Script] public int Generation { get; set; } = 1;
}

[Script("Game")]
public sealed class Registry : Single<Registry>
{
    private string secret = "";

    [Script] public int Count { get; set; }

    /// <summary>Write-only: scripts may set it but not read it.</summary>
    [Script]
    public string Secret
    {
        set => secret = value;
    }

    [Script] public string Peek() => secret;

    [Script] public Point Origin() => new(1, 2);

    [Script] public int SumOf(Point point) => point.X + point.Y;
}

/// <summary>A host struct that is no vector: it crosses as a boxed copy.</summary>
[Script("Game")]
public readonly record struct Point(int X, int Y)
{
    [Script] public int Product => X * Y;
}

/// <summary>Members of numbers and booleans that another assembly may override, so that they take the C API road.</summary>
[Script("Game")]
public class FrameAdder
{
    [Script] public virtual int Count => 2;

    [Script] public virtual double Add(double a, double b) => a + b;

    [Script] public virtual double Pick(bool first, double a, double b) => first ? a : b;

    /// <summary>A NaN with every bit set, as a float NaN read from a file can widen to.</summary>
    [Script] public virtual double Unread => BitConverter.Int64BitsToDouble(-1);
}
