using System.Runtime.CompilerServices;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Assets.Stored;

/// <summary>One stored member of a type, as the packer checks it and tools list it.</summary>
/// <param name="Name">The member's name in content.</param>
/// <param name="Type">The member's type.</param>
/// <param name="Kind">How content holds the value; for arrays and lists, the kind of the list itself.</param>
/// <param name="DeclaringType">The type that declares the member, which may be a base of the described type.</param>
public sealed record StoredField(string Name, Type Type, StoredKind Kind, Type DeclaringType);

/// <summary>
/// The generated description of a type with stored members: how to read it from content, write it back, copy it
/// with remapped references, and which members it has. One exists per type, made at compile time.
/// </summary>
public abstract class StoredDescription
{
    private protected StoredDescription(Type type, StoredTypeKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public Type Type { get; }

    public StoredTypeKind Kind { get; }

    /// <summary>Every stored member, those of base types first; each level sorted by name.</summary>
    public abstract IReadOnlyList<StoredField> Fields { get; }

    /// <summary>Sets the members named in <paramref name="fields"/>, a content object; faults go to the context.</summary>
    public abstract void ReadBoxed(object target, ContentNode fields, ReadContext context);

    /// <summary>Writes the stored members as one JSON object.</summary>
    public abstract void WriteBoxed(object source, ContentWriter writer);

    /// <summary>Copies the stored members from one object to another of the same type, remapping references.</summary>
    public abstract void CopyBoxed(object source, object target, CopyContext context);

    /// <summary>Adds a component of the type to an object; null for anything but a component type.</summary>
    public virtual Component? AddTo(SceneObject obj) => null;

    /// <summary>A new instance with its initial values: an asset or a plain record. Null for components.</summary>
    public virtual object? Create() => null;

    /// <summary>
    /// Calls a public method of <paramref name="target"/> by name, as stored events do: one that takes nothing, or
    /// one argument that <paramref name="argument"/> converts to. False when the type has no such method.
    /// </summary>
    public virtual bool Invoke(object target, string method, StoredArgument argument) => false;

    /// <summary>Puts the description into the registry, as its type requires.</summary>
    internal abstract void Register();

    // The member steps alone, for the descriptions of derived types in other assemblies, which chain to these.
    public abstract bool ReadMemberBoxed(object target, string name, ContentNode node, ReadContext context);

    public abstract void CompleteBoxed(object target);

    public abstract void WriteMembersBoxed(object source, ContentWriter writer);

    public abstract void CopyMembersBoxed(object source, object target, CopyContext context);
}

/// <summary>The description of <typeparamref name="T"/>, with typed members that copy no boxes.</summary>
public abstract class StoredDescription<T> : StoredDescription
{
    protected StoredDescription(StoredTypeKind kind)
        : base(typeof(T), kind)
    {
    }

    /// <summary>The registered description of <typeparamref name="T"/>, or null for a type with none.</summary>
    public static StoredDescription<T>? Instance
    {
        get
        {
            if (instance is null && !looked)
            {
                // The type's assembly registers its descriptions when it starts; make sure that has happened.
                looked = true;
                RuntimeHelpers.RunModuleConstructor(typeof(T).Module.ModuleHandle);
                if (instance is null && typeof(T).IsConstructedGenericType)
                    StoredTypes.Find(typeof(T));
            }

            return instance;
        }
        internal set => instance = value;
    }

    private static StoredDescription<T>? instance;
    private static bool looked;

    /// <summary>Reads the members, then lets the value rebuild what it derives from them.</summary>
    public void Read(ref T value, ContentNode fields, ReadContext context)
    {
        if (!fields.IsObject)
        {
            context.Mismatch(fields, $"an object of {typeof(T).Name} fields");
            return;
        }

        foreach (var (key, node) in fields.Members)
        {
            if (!ReadMember(ref value, key, node, context))
                context.Error(node, $"{typeof(T).Name} has no stored field \"{key}\"");
        }

        Complete(ref value);
        if (value is not IStoredCallbacks callbacks)
            return;
        try
        {
            callbacks.OnAfterDeserialize();
        }
        catch (Exception e)
        {
            // Such as a stored dictionary that names a key twice: a fault of the content, not of the reader.
            context.Error(fields, $"{typeof(T).Name} does not accept these fields: {e.Message}");
        }
    }

    /// <summary>Lets the value fill its stored form, then writes it as a JSON object.</summary>
    public void Write(in T value, ContentWriter writer)
    {
        if (value is IStoredCallbacks callbacks)
            callbacks.OnBeforeSerialize();
        writer.Json.WriteStartObject();
        WriteMembers(in value, writer);
        writer.Json.WriteEndObject();
    }

    /// <summary>Copies every stored member into <paramref name="target"/>, which then rebuilds its working state.</summary>
    public void Copy(in T source, ref T target, CopyContext context)
    {
        if (source is IStoredCallbacks before)
            before.OnBeforeSerialize();
        CopyMembers(in source, ref target, context);
        if (target is not IStoredCallbacks after)
            return;
        try
        {
            after.OnAfterDeserialize();
        }
        catch (Exception e)
        {
            Log.Exception(e, target as EngineObject);
        }
    }

    public override void ReadBoxed(object target, ContentNode fields, ReadContext context)
    {
        var value = (T)target;
        Read(ref value, fields, context);
    }

    public override void WriteBoxed(object source, ContentWriter writer) => Write((T)source, writer);

    public override void CopyBoxed(object source, object target, CopyContext context)
    {
        var to = (T)target;
        Copy((T)source, ref to, context);
    }

    internal override void Register() => StoredTypes.Register(this);

    public override bool ReadMemberBoxed(object target, string name, ContentNode node, ReadContext context)
    {
        var value = (T)target;
        return ReadMember(ref value, name, node, context);
    }

    public override void CompleteBoxed(object target)
    {
        var value = (T)target;
        Complete(ref value);
    }

    public override void WriteMembersBoxed(object source, ContentWriter writer) => WriteMembers((T)source, writer);

    public override void CopyMembersBoxed(object source, object target, CopyContext context)
    {
        var to = (T)target;
        CopyMembers((T)source, ref to, context);
    }

    /// <summary>Reads one member by its content name; false when the type has no such member.</summary>
    protected abstract bool ReadMember(ref T value, string name, ContentNode node, ReadContext context);

    /// <summary>Gives arrays and lists that content left out their empty value.</summary>
    protected abstract void Complete(ref T value);

    protected abstract void WriteMembers(in T value, ContentWriter writer);

    protected abstract void CopyMembers(in T source, ref T target, CopyContext context);
}
