namespace Corvane.Engine.Assets.Stored;

/// <summary>What a stored value is, as content reads and writes it.</summary>
public enum StoredKind : byte
{
    Bool,
    SByte,
    Byte,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Int64,
    UInt64,
    Single,
    Double,
    String,

    /// <summary>By name, or by number.</summary>
    Enum,
    Vector2,
    Vector3,
    Vector4,

    /// <summary>Euler degrees [x, y, z], applied z, x, y; or the four parts [x, y, z, w].</summary>
    Quaternion,
    Color,
    Color32,
    Rect,
    Bounds,
    Curve,
    Gradient,

    /// <summary>A number, or a list of layer names.</summary>
    LayerMask,

    /// <summary>An object of stored fields, copied deeply.</summary>
    Record,
    Array,
    List,

    /// <summary>A scene object, a component or an asset, in the same file or elsewhere.</summary>
    Reference,

    /// <summary>Calls of methods on other objects that a component raises.</summary>
    Event,

    /// <summary>A type parameter's value, in the form of its type argument.</summary>
    Any,
}

/// <summary>What a described type is to content.</summary>
public enum StoredTypeKind : byte
{
    /// <summary>Plain data inside another object's fields; content never names it.</summary>
    Record,
    Component,
    Asset,

    /// <summary>The scene object itself: described only for the methods that events may call.</summary>
    SceneObject,
}
